namespace Wobble.Engine.Ui;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded by its corner radius, or a radial sector or ring.</summary>
    Rectangle,

    /// <summary>A texture stretched over the rectangle (its UV range, fills as for rectangles).</summary>
    Texture,

    /// <summary>One line of text whose top left is the rectangle's top left.</summary>
    Text,
}
