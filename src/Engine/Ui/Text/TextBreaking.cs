namespace Wobble.Engine.Ui;

/// <summary>Which characters are wide and where a line may break (between CJK characters, after spaces).</summary>
internal static class TextBreaking
{
    /// <summary>Ideographs, kana, Hangul and full-width forms: a line may break before or after any of them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
            or >= 0x2E80 and <= 0x303E
            or >= 0x3041 and <= 0x33FF
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Closing punctuation that must not begin a line (it stays with the character before).</summary>
    public static bool NoLineStart(int cp) =>
        cp is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》'
            or '・' or 'ー' or '…' or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}';

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;
}
