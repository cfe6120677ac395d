using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Services;
using Wobble.Game.Ui;
using Zell.Localization;

namespace Wobble.Game.Templates;

/// <summary>The look of the screens: colours, and small builders for their recurring pieces.</summary>
internal static class UiKit
{
    public static readonly Color Green = Color.FromHex("#2BD46A");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Blue = Color.FromHex("#3D8BFF");
    public static readonly Color Red = Color.FromHex("#FF4D5E");
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Ink = Color.FromHex("#23283A");
    public static readonly Color Panel = new(0, 0, 0, 0.35f);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The rounded bold face of titles, scores and big buttons.</summary>
    public const string DISPLAY_FONT = "fonts/Comfortaa-Bold.ttf";

    /// <summary>The corner radius of every panel; buttons and chips are pills (half their height).</summary>
    public const float RADIUS_PANEL = 60;

    /// <summary>How far a label may shrink below its designed size to fit its box in a long language.</summary>
    public const float FIT_FLOOR = 0.6f;

    public static string T(string key) => LocalizationService.Instance.GetTextByKey(key);

    /// <summary>
    /// Makes a label fit its box: in a language with longer words it shrinks (down to
    /// <see cref="FIT_FLOOR"/> of its size) rather than breaking a word or running out of its box.
    /// </summary>
    public static UiText Fit(UiText label)
    {
        label.MinFontSize = label.FontSize * FIT_FLOOR;
        return label;
    }

    /// <summary>Makes the label follow the language: it shows the text of <paramref name="key"/> from now on.</summary>
    public static UiText Localized(UiText label, string key)
    {
        label.AddComponent<UILocalization>()._key = key;
        return label;
    }

    /// <summary>
    /// Gives a label the display face while its text is in letters the face has (a language it lacks
    /// keeps the body face); <see cref="DisplayFace"/> follows the text as it changes.
    /// </summary>
    public static UiText Display(UiText label)
    {
        var face = label.AddComponent<DisplayFace>();
        face.label = label;
        face.display = UiFont.Load(label.Runtime.Assets, DISPLAY_FONT, label.Runtime.Logger);
        face.Apply();
        return label;
    }

    /// <summary>
    /// A canvas laid out as the game's screens are: scaled by the window's shorter side (never under
    /// 1500 units tall), its layout a portrait column centred in the window; backdrops made with
    /// <see cref="FillWindow{T}"/> still cover the window.
    /// </summary>
    public static Canvas ColumnCanvas(Runtime runtime, string name, int sortOrder)
    {
        var canvas = UiFactory.CreateCanvas(runtime, name, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        canvas.ColumnWidth = canvas.ReferenceResolution.X;
        return canvas;
    }

    /// <summary>Makes a backdrop or press area cover the whole window, past the interface's column.</summary>
    public static T FillWindow<T>(T graphic) where T : UiGraphic
    {
        graphic.Rect.Stretch();
        graphic.Rect.FillsWindow = true;
        return graphic;
    }

    /// <summary>A full-screen root for a screen.</summary>
    public static UiRect ScreenRoot(Runtime runtime, string name, Node? parent)
    {
        var rect = runtime.CreateObject(name, parent).AddComponent<UiRect>();
        rect.Stretch();
        return rect;
    }

    public static UiImage Box(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0)
    {
        var image = UiFactory.CreateImage(parent, name, color, radius);
        image.Rect.Place(anchor, Centre, position, size);
        return image;
    }

    public static UiText Label(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var label = Fit(UiFactory.CreateText(parent, name, text, fontSize, color ?? Color.White));
        label.Rect.Place(anchor, Centre, position, size);
        return label;
    }

    /// <summary>A display-face label with the game's dark outline and shadow (<see cref="TextShadow"/>), so it reads over any sky.</summary>
    public static UiText ShadowLabel(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null) =>
        Display(TextShadow.Apply(Label(parent, name, text, anchor, position, size, fontSize, color)));

    public static UiButton Button(Node parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, out UiText label, float fontSize = 72)
    {
        // The button's own graphic is a darker lip under a raised face: a bold, pressable look.
        var button = UiFactory.CreateButton(parent, name, caption, out label, Color.Lerp(color, Color.Black, 0.28f), Color.White, fontSize, size.Y / 2);
        button.GetComponent<UiRect>()!.Place(anchor, Centre, position, size);
        var face = UiFactory.CreateImage(button.Node, "Face", color, size.Y / 2);
        face.Rect.Stretch(0, 0, 0, 12);
        face.RaycastTarget = false;
        face.Node.SetAsFirstSibling();
        button.TargetGraphic = face;
        label.Rect.Stretch(0, 0, 0, 12);
        Fit(label);
        Display(label);
        return button;
    }

    /// <summary>
    /// An icon beside a button's caption: the caption's box is narrowed on both sides (so it stays
    /// centred) to end before the icon, and a long caption shrinks there instead of running over it.
    /// </summary>
    public static UiImage CaptionIcon(UiButton button, UiText caption, UiIcons.Icon icon, Vector2 position, float size)
    {
        var image = UiIcons.Add(button.Node, icon, position, size, Color.White);
        var width = button.GetComponent<UiRect>()!.SizeDelta.X;
        var inset = MathF.Max(0, width / 2 - (MathF.Abs(position.X) - size / 2) + 8);
        caption.Rect.Stretch(inset, 0, inset, 12);
        return image;
    }

    /// <summary>The line over a level panel that names one of the player's own level files (hidden until one is played); the circles it stands for are hidden then.</summary>
    public static UiText LevelNameLine(Node panel)
    {
        var name = TextShadow.Apply(Label(panel, "LevelName", string.Empty, Centre, new Vector2(0, 90), new Vector2(820, 64), 48, Color.White));
        name.Owner.SetActive(false);
        return name;
    }

    /// <summary>A round badge holding a number (the level circles).</summary>
    public static UiText NumberCircle(Node parent, string name, Vector2 position, float diameter, Color fill, Color text)
    {
        // A white rim with the coloured disc inside it: children draw over their parent.
        var rim = Box(parent, name, Centre, position, new Vector2(diameter + 16), Color.White, (diameter + 16) / 2);
        var disc = UiFactory.CreateImage(rim.Node, "Disc", fill, diameter / 2);
        disc.Rect.Stretch(8, 8, 8, 8);
        disc.RaycastTarget = false;
        var label = Display(Fit(UiFactory.CreateText(rim.Node, "Number", "1", diameter * 0.45f, text)));
        label.Rect.Stretch();
        return label;
    }
}
