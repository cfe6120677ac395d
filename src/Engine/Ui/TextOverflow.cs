namespace Wobble.Engine.Ui;

/// <summary>What happens to lines that do not fit the box's height.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn past the box.</summary>
    Overflow,

    /// <summary>They are left out.</summary>
    Truncate,
}
