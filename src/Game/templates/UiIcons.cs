using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Game.Templates;

/// <summary>
/// The screens' icons, drawn in code: each is a signed distance shape rasterised once into a white,
/// smoothly edged texture that an image tints.
/// </summary>
public static class UiIcons
{
    public enum Icon
    {
        Close,
        Play,
        Restart,
        Star,
        Back,
        Forward,
    }

    /// <summary>Texture side in pixels: enough for a 200-unit icon on a 1080-wide canvas at full scale.</summary>
    public const int SIZE = 128;

    private static readonly Dictionary<Icon, UiTexture> Cache = new();
    private static readonly Lock CacheLock = new();

    public static UiTexture Texture(Icon icon)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(icon, out var texture))
            {
                texture = UiTexture.FromPixels(SIZE, SIZE, Rasterise(icon, SIZE));
                Cache[icon] = texture;
            }
            return texture;
        }
    }

    /// <summary>An icon image centred in <paramref name="parent"/> (it does not take the pointer).</summary>
    public static UiImage Add(Node parent, Icon icon, Vector2 position, float size, Color color)
    {
        var image = UiFactory.CreateImage(parent, icon + "Icon", color);
        image.Texture = Texture(icon);
        image.RaycastTarget = false;
        image.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size));
        return image;
    }

    /// <summary>RGBA rows from the top: white, the alpha the shape's coverage.</summary>
    public static byte[] Rasterise(Icon icon, int size)
    {
        var pixels = new byte[size * size * 4];
        var pixel = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Icon space runs from -1 to 1 with y up.
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                var coverage = Math.Clamp(0.5f - Distance(icon, p) / pixel, 0f, 1f);
                var at = (y * size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)MathF.Round(coverage * 255);
            }
        }
        return pixels;
    }

    /// <summary>The signed distance from a point of icon space to the icon's shape (negative inside).</summary>
    public static float Distance(Icon icon, Vector2 p) => icon switch
    {
        Icon.Close => MathF.Min(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f)), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f))) - 0.14f,
        Icon.Play => Polygon(p, PlayShape) - 0.08f,
        Icon.Restart => MathF.Min(Arc(p, 0.52f, 0.13f, 40f, 330f), Polygon(p, RestartHead) - 0.03f),
        Icon.Star => Polygon(p, StarShape) - 0.05f,
        Icon.Back => MathF.Min(Segment(p, new(0.22f, 0.55f), new(-0.3f, 0f)), Segment(p, new(-0.3f, 0f), new(0.22f, -0.55f))) - 0.14f,
        _ => MathF.Min(Segment(p, new(-0.22f, 0.55f), new(0.3f, 0f)), Segment(p, new(0.3f, 0f), new(-0.22f, -0.55f))) - 0.14f,
    };

    private static readonly Vector2[] PlayShape = [new(-0.38f, 0.58f), new(-0.38f, -0.58f), new(0.6f, 0f)];

    // The arrow head sits on the arc's open end at 40 degrees, pointing along the turn (anticlockwise).
    private static readonly Vector2[] RestartHead = ArrowHead(0.52f, 40f);

    private static readonly Vector2[] StarShape = Star(0.88f, 0.4f);

    private static Vector2[] ArrowHead(float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var foot = along * radius;
        return [foot + along * 0.3f, foot - along * 0.3f, foot + tangent * 0.34f];
    }

    private static Vector2[] Star(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        return points;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>A ring of <paramref name="radius"/> and half-thickness <paramref name="half"/> from one angle to another, anticlockwise, round-ended.</summary>
    private static float Arc(Vector2 p, float radius, float half, float fromDegrees, float toDegrees)
    {
        var angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        if (angle < 0)
        {
            angle += 360f;
        }
        if (angle >= fromDegrees && angle <= toDegrees)
        {
            return MathF.Abs(p.Length() - radius) - half;
        }
        var from = fromDegrees * MathF.PI / 180f;
        var to = toDegrees * MathF.PI / 180f;
        var ends = MathF.Min(
            (p - new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius).Length(),
            (p - new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius).Length());
        return ends - half;
    }

    /// <summary>Signed distance to a closed polygon (any winding, convex or not).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }
        return sign * MathF.Sqrt(d);
    }
}
