using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Input;

namespace Wobble.Backend;

// Files dropped onto the window and the clipboard: the game asks and is told through its input
// events; every call into the window's library happens here, in the frame's input feed.
public sealed partial class RaylibHost
{
    private bool _pasteWanted;
    private string? _clipboardOut;

    private void ConnectExchange()
    {
        _runtime.Input.PasteRequested += () => _pasteWanted = true;
        _runtime.Input.ClipboardWritten += text => _clipboardOut = text;
    }

    private unsafe void FeedExchange(InputState input)
    {
        if (_clipboardOut is { } text)
        {
            _clipboardOut = null;
            Raylib.SetClipboardText(text);
        }
        if (_pasteWanted)
        {
            _pasteWanted = false;
            input.QueuePaste(Raylib.GetClipboardText_() ?? string.Empty);
        }
        if (!Raylib.IsFileDropped())
        {
            return;
        }
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path)
                {
                    input.QueueFileDrop(path);
                }
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }
}
