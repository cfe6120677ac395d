using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Game.Tests.Ui;

/// <summary>Presses keys and pad buttons the way a player does, by name: "Down Enter Pad:A Shift+Tab".</summary>
internal static class KeyInput
{
    /// <summary>Each token pressed for a frame and released for one; a few frames between tokens.</summary>
    public static void Send(Runtime runtime, string keys, int framesBetween = 2)
    {
        var input = runtime.Input;
        foreach (var token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var shift = token.StartsWith("Shift+", StringComparison.Ordinal);
            var name = shift ? token["Shift+".Length..] : token;
            if (shift)
            {
                input.QueueKey(Key.LeftShift, true);
            }
            Queue(input, name, true);
            runtime.Step();
            Queue(input, name, false);
            if (shift)
            {
                input.QueueKey(Key.LeftShift, false);
            }
            runtime.Step(framesBetween);
        }
    }

    public static void Queue(InputState input, string name, bool down)
    {
        if (name.StartsWith("Pad:", StringComparison.Ordinal))
        {
            input.QueuePad(Enum.Parse<PadButton>(name["Pad:".Length..]), down);
        }
        else
        {
            input.QueueKey(Enum.Parse<Key>(name), down);
        }
    }
}
