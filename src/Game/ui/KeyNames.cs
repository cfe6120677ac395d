using Wobble.Engine.Input;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// A key's name as the settings and the start hint show it, in the current language: named keys
/// from the language tables ("ui.key.NAME"), letters, digits and function keys as printed on the key,
/// punctuation as its sign.
/// </summary>
public static class KeyNames
{
    /// <summary>The table key of the keypad's name; "{0}" in its text stands for the digit.</summary>
    public const string NUMPAD_KEY = "ui.key.numpad";

    /// <summary>The table key of a key's name, or null for a key named by what is printed on it.</summary>
    public static string? TableKey(Key key) => key switch
    {
        Key.Space => "ui.key.space",
        Key.Enter => "ui.key.enter",
        Key.Tab => "ui.key.tab",
        Key.Backspace => "ui.key.backspace",
        Key.Insert => "ui.key.insert",
        Key.Delete => "ui.key.delete",
        Key.Home => "ui.key.home",
        Key.End => "ui.key.end",
        Key.PageUp => "ui.key.pageup",
        Key.PageDown => "ui.key.pagedown",
        Key.Up => "ui.key.up",
        Key.Down => "ui.key.down",
        Key.Left => "ui.key.left",
        Key.Right => "ui.key.right",
        Key.LeftShift or Key.RightShift => "ui.key.shift",
        Key.LeftControl or Key.RightControl => "ui.key.ctrl",
        Key.LeftAlt or Key.RightAlt => "ui.key.alt",
        _ => null,
    };

    /// <summary>The key's name in the current language, upper-cased as every caption is.</summary>
    public static string For(Key key)
    {
        if (TableKey(key) is { } tableKey)
        {
            return LocalizationService.Instance.GetTextByKey(tableKey);
        }
        return key switch
        {
            >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
            >= Key.Keypad0 and <= Key.Keypad9 => LocalizationService.Instance.GetTextByKey(NUMPAD_KEY)
                .Replace("{0}", ((char)('0' + (key - Key.Keypad0))).ToString(), StringComparison.Ordinal),
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Semicolon => ";",
            Key.Apostrophe => "'",
            Key.Minus => "-",
            Key.Equal => "=",
            Key.LeftBracket => "[",
            Key.RightBracket => "]",
            Key.Backslash => "\\",
            Key.Grave => "`",
            _ => key.ToString().ToUpperInvariant(),
        };
    }
}
