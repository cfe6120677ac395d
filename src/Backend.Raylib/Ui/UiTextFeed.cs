using Raylib_cs;
using Wobble.Engine.Input;

namespace Wobble.Backend;

/// <summary>Feeds typed characters, editing keys (with their repeats) and the mouse wheel to the interface.</summary>
public static class UiTextFeed
{
    /// <summary>Call once per frame, before the frame runs.</summary>
    public static void Feed(InputState input)
    {
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            input.QueueChar(codepoint);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.QueueChar(0x08);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressedRepeat(KeyboardKey.Delete))
        {
            input.QueueChar(0x7F);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            input.QueueChar('\r');
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.QueueWheel(wheel);
        }
    }
}
