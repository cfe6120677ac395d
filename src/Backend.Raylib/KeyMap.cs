/*
 * Pairs Raylib's keys and pad buttons with the engine's; RaylibHost.FeedInput walks the tables and
 * queues a press or release for each pair whose state changed.
 */
using Raylib_cs;
using Wobble.Engine.Input;

namespace Wobble.Backend;

/// <summary>Raylib's key codes for the keys the engine knows.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key without a row here is not queued by FeedInput. Enter and KpEnter both feed Key.Enter,
    /// each queuing its own press and release.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.LeftShift, Key.LeftShift),
    ];

    /// <summary>
    /// Polled on gamepad 0, and only while it is available.
    /// </summary>
    public static readonly (GamepadButton Raylib, PadButton Engine)[] Pad =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];
}
