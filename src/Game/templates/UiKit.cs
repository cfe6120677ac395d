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

    public static string T(string key) => LocalizationService.Instance.GetTextByKey(key);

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
        var label = UiFactory.CreateText(parent, name, text, fontSize, color ?? Color.White);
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
        Display(label);
        return button;
    }

    /// <summary>A round badge holding a number (the level circles).</summary>
    public static UiText NumberCircle(Node parent, string name, Vector2 position, float diameter, Color fill, Color text)
    {
        // A white rim with the coloured disc inside it: children draw over their parent.
        var rim = Box(parent, name, Centre, position, new Vector2(diameter + 16), Color.White, (diameter + 16) / 2);
        var disc = UiFactory.CreateImage(rim.Node, "Disc", fill, diameter / 2);
        disc.Rect.Stretch(8, 8, 8, 8);
        disc.RaycastTarget = false;
        var label = Display(UiFactory.CreateText(rim.Node, "Number", "1", diameter * 0.45f, text));
        label.Rect.Stretch();
        return label;
    }
}
