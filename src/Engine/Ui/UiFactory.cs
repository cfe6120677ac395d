using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// Builds common elements in code: each call makes a named object under a parent node with a
/// <see cref="UiRect"/> (centred, 100 × 100 unless placed otherwise) and the components it needs.
/// </summary>
public static class UiFactory
{
    /// <summary>A top-level object with a canvas (reference 1080 × 1920 unless given).</summary>
    public static Canvas CreateCanvas(Runtime runtime, string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var canvas = runtime.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (referenceResolution is Vector2 reference)
        {
            canvas.ReferenceResolution = reference;
        }
        return canvas;
    }

    /// <summary>An empty element (a panel to group others).</summary>
    public static UiRect CreateRect(Node parent, string name) =>
        parent.Owner.Runtime.CreateObject(name, parent).AddComponent<UiRect>();

    /// <summary>A plain coloured rectangle, rounded by <paramref name="cornerRadius"/> canvas units.</summary>
    public static UiImage CreateImage(Node parent, string name, Color color, float cornerRadius = 0)
    {
        var image = CreateRect(parent, name).AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A label, centred in its box, that lets the pointer through to what is beneath.</summary>
    public static UiText CreateText(Node parent, string name, string text, float fontSize = 40, Color? color = null)
    {
        var label = CreateRect(parent, name).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A button: a rounded image that takes the pointer and tints, with a child label named "Label"
    /// filling it. Wire it with <c>button.Clicked.AddListener(...)</c>; the label is
    /// <c>button.Owner.GetComponentInChildren&lt;UiText&gt;()</c> or <paramref name="labelText"/>.
    /// </summary>
    public static UiButton CreateButton(Node parent, string name, string label, out UiText labelText,
        Color? color = null, Color? labelColor = null, float fontSize = 48, float cornerRadius = 24)
    {
        var image = CreateImage(parent, name, color ?? Color.FromBytes(70, 160, 240), cornerRadius);
        image.Rect.SizeDelta = new Vector2(400, 120);
        var button = image.AddComponent<UiButton>();
        labelText = CreateText(image.Node, "Label", label, fontSize, labelColor ?? Color.White);
        labelText.Rect.Stretch();
        return button;
    }

    /// <summary>A button as <see cref="CreateButton(Node, string, string, out UiText, Color?, Color?, float, float)"/>, without the label out.</summary>
    public static UiButton CreateButton(Node parent, string name, string label) => CreateButton(parent, name, label, out _);

    /// <summary>
    /// A single-line text field: a white rounded box with a "Text" label and a grey "Placeholder" label,
    /// both inset by 20 units and left aligned.
    /// </summary>
    public static UiTextInput CreateTextInput(Node parent, string name, string placeholder = "", float fontSize = 44)
    {
        var box = CreateImage(parent, name, Color.White, 16);
        box.Rect.SizeDelta = new Vector2(600, 100);
        var field = box.AddComponent<UiTextInput>();
        var text = CreateText(box.Node, "Text", string.Empty, fontSize, Color.Black);
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.Wrap = false;
        text.Rect.Stretch(20, 0, 20, 0);
        var hint = CreateText(box.Node, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f));
        hint.HorizontalAlignment = HorizontalAlignment.Left;
        hint.Wrap = false;
        hint.Rect.Stretch(20, 0, 20, 0);
        field.Label = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A scroll view for long text: a clear viewport that takes the pointer and clips, holding a
    /// top-anchored, full-width label whose height follows the text.
    /// </summary>
    public static UiScrollView CreateScrollText(Node parent, string name, string text, out UiText label, float fontSize = 40, Color? color = null)
    {
        var viewport = CreateImage(parent, name, Color.Clear);
        viewport.Rect.SizeDelta = new Vector2(800, 600);
        var view = viewport.AddComponent<UiScrollView>();
        label = CreateText(viewport.Node, "Content", text, fontSize, color ?? Color.White);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.FitHeight = true;
        var rect = label.Rect;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 0);
        rect.AnchoredPosition = Vector2.Zero;
        view.Content = rect;
        return view;
    }
}
