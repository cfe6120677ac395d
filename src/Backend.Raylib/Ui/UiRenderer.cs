using System.Numerics;
using System.Text;
using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Wobble.Backend;

/// <summary>
/// Draws the canvases' commands after the 3D pass: rounded rectangles, partial fills, radial sectors
/// and rings, textures, and text placed glyph by glyph with the engine's own advances (so the window
/// shows exactly the headless layout), clipped by scissor rectangles.
/// </summary>
public sealed partial class UiRenderer : IDrawLayer
{
    // Textures not drawn for this many frames are released (downloaded pictures come and go).
    private const int TextureIdleFrames = 600;

    private readonly Dictionary<string, UiFontAtlas?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<UiTexture, LoadedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UiTexture, (Task<Image> Work, long Started)> _decoding = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(string Text, int Size)> _scanned = new(new ScanKeyComparer());
    private readonly List<UiTexture> _idle = new();
    private AssetStore? _assets;
    private long _frame;
    private bool _clipOn;
    private RectF _clip;
    private float _scale = 1;

    /// <summary>The packaged tables whose characters are put in the atlas before the first frame.</summary>
    public const string TextTablesFolder = "Localization";

    /// <summary>Which files of <see cref="TextTablesFolder"/> are read.</summary>
    public const string TextTablesPattern = "*.csv";

    public void Load(AssetStore assets)
    {
        _assets = assets;
        var atlas = Atlas(UiFont.DefaultPath);
        if (atlas is null)
        {
            return;
        }
        // Characters of the packaged language tables (CJK among them) are known before the first frame.
        foreach (var file in assets.List(TextTablesFolder, TextTablesPattern))
        {
            foreach (var rune in (assets.LoadText(file) ?? string.Empty).EnumerateRunes())
            {
                atlas.AddForRunningText(rune.Value);
            }
        }
    }

    /// <summary>Loading reads the language tables and the fonts' names; the atlases rasterise in memory first.</summary>
    public bool LoadsWithoutWindow => true;

    /// <summary>Compiles the driver's variants of the interface's fills, texts and pictures (see <see cref="UiDrawWarmup"/>).</summary>
    public void WarmBeforeHandOver() => UiDrawWarmup.Run();

    /// <summary>Rasterises the font sizes the texts of <paramref name="list"/> need, ready for their upload at drawing.</summary>
    public void Prepare(DrawList list, int windowWidth, int windowHeight)
    {
        if (list.UiCommands.Count > 0)
        {
            _scale = list.UiLayoutSize.X > 0 ? windowWidth / list.UiLayoutSize.X : 1;
            CollectCodepoints(list.UiCommands);
        }
    }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        _frame++;
        var commands = list.UiCommands;
        if (commands.Count == 0)
        {
            return;
        }
        _scale = list.UiLayoutSize.X > 0 ? windowWidth / list.UiLayoutSize.X : 1;
        CollectCodepoints(commands);
        var scaled = MathF.Abs(_scale - 1) > 1e-4f;
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(_scale, _scale, 1);
        }
        _clipOn = false;
        foreach (var command in commands)
        {
            SetClip(command);
            var turned = command.Rotation != 0;
            if (turned)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(command.Origin.X, command.Origin.Y, 0);
                Rlgl.Rotatef(command.Rotation, 0, 0, 1);
                Rlgl.Translatef(-command.Origin.X, -command.Origin.Y, 0);
            }
            switch (command.Kind)
            {
                case UiDrawKind.Rectangle:
                    DrawRectangle(command, turned);
                    break;
                case UiDrawKind.Texture:
                    DrawTexture(command);
                    break;
                case UiDrawKind.Text:
                    DrawText(command);
                    break;
            }
            if (turned)
            {
                Rlgl.PopMatrix();
            }
        }
        if (_clipOn)
        {
            Raylib.EndScissorMode();
        }
        if (scaled)
        {
            Rlgl.PopMatrix();
        }
        ReleaseIdleTextures();
    }

    public void Unload()
    {
        foreach (var atlas in _fonts.Values)
        {
            atlas?.Unload();
        }
        _fonts.Clear();
        foreach (var loaded in _textures.Values)
        {
            Unload(loaded.Texture);
        }
        _textures.Clear();
        DropDecodes(all: true);
    }

    private UiFontAtlas? Atlas(string assetPath)
    {
        if (!_fonts.TryGetValue(assetPath, out var atlas))
        {
            var path = _assets?.Resolve(assetPath);
            atlas = path is null || !File.Exists(path) ? null : new UiFontAtlas(path);
            _fonts[assetPath] = atlas;
        }
        return atlas;
    }

    private void CollectCodepoints(List<UiDrawCommand> commands)
    {
        if (_scanned.Count > 4096)
        {
            _scanned.Clear();
        }
        foreach (var command in commands)
        {
            if (command.Kind != UiDrawKind.Text || command.Text is not { } text || command.Font is not { } font)
            {
                continue;
            }
            // Labels keep their string while the text stays the same; each is scanned once per size.
            var size = command.FontSize * _scale;
            if (!_scanned.Add((text, UiFontAtlas.IndexOf(size))))
            {
                continue;
            }
            var atlas = Atlas(font.AssetPath);
            if (atlas is null)
            {
                continue;
            }
            foreach (var rune in text.EnumerateRunes())
            {
                atlas.Add(rune.Value, size);
            }
            if (atlas.NeedsRasterising(size) && !Listed(atlas, size))
            {
                _toRasterise.Add((atlas, size));
            }
        }
        // The sizes this frame's new texts need are rasterised side by side (the first frame needs
        // eight, some 25 ms one after another); drawing then only uploads them.
        if (_toRasterise.Count > 1)
        {
            Parallel.For(0, _toRasterise.Count, i => _toRasterise[i].Atlas.RasteriseAhead(_toRasterise[i].Size));
            // The workers' scratch memory (each thread has a malloc arena of its own) goes back to the system: some 2 MB.
            Wobble.Engine.Platform.NativeHeap.Trim();
        }
        _toRasterise.Clear();
    }

    private readonly List<(UiFontAtlas Atlas, float Size)> _toRasterise = new();


    private bool Listed(UiFontAtlas atlas, float size)
    {
        foreach (var (listed, listedSize) in _toRasterise)
        {
            if (listed == atlas && UiFontAtlas.IndexOf(listedSize) == UiFontAtlas.IndexOf(size))
            {
                return true;
            }
        }
        return false;
    }

    private void SetClip(in UiDrawCommand command)
    {
        if (command.HasClip == _clipOn && (!_clipOn || command.Clip == _clip))
        {
            return;
        }
        if (_clipOn)
        {
            Raylib.EndScissorMode();
        }
        _clipOn = command.HasClip;
        _clip = command.Clip;
        if (_clipOn)
        {
            BeginScissor(_clip);
        }
    }

    private void BeginScissor(RectF r)
    {
        var left = (int)MathF.Floor(r.X * _scale);
        var top = (int)MathF.Floor(r.Y * _scale);
        var right = (int)MathF.Ceiling(r.Right * _scale);
        var bottom = (int)MathF.Ceiling(r.Bottom * _scale);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private void DrawRectangle(in UiDrawCommand command, bool turned)
    {
        var color = Convert.ToRaylib(command.Color);
        if (command.Fill == UiFillMethod.Radial360)
        {
            DrawRadial(command, color);
            return;
        }
        var full = command.Fill is UiFillMethod.Horizontal or UiFillMethod.Vertical ? command.FillRect : command.Rect;
        if (command.CornerRadius <= 0.5f)
        {
            Raylib.DrawRectangleRec(ToRaylib(full), color);
            return;
        }
        if (full != command.Rect && !turned)
        {
            // A partly filled rounded bar keeps its rounded ends: draw it whole, cut by a scissor.
            var cut = _clipOn ? Intersect(_clip, full) : full;
            BeginScissor(cut);
            DrawRounded(command.Rect, command.CornerRadius, color);
            Raylib.EndScissorMode();
            if (_clipOn)
            {
                BeginScissor(_clip);
            }
            return;
        }
        DrawRounded(full, command.CornerRadius, color);
    }

    private static void DrawRounded(RectF rect, float radius, Color color)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (shortSide <= 0)
        {
            return;
        }
        Raylib.DrawRectangleRounded(ToRaylib(rect), Math.Clamp(radius / (shortSide / 2), 0, 1), 0, color);
    }

    private static void DrawRadial(in UiDrawCommand command, Color color)
    {
        var rect = command.Rect;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var outer = MathF.Min(rect.Width, rect.Height) / 2;
        var segments = Math.Max(8, (int)((command.EndAngle - command.StartAngle) / 4));
        if (command.RingThickness > 0)
        {
            Raylib.DrawRing(centre, MathF.Max(0, outer - command.RingThickness), outer, command.StartAngle, command.EndAngle, segments, color);
        }
        else
        {
            Raylib.DrawCircleSector(centre, outer, command.StartAngle, command.EndAngle, segments, color);
        }
    }

    private void DrawText(in UiDrawCommand command)
    {
        if (command.Text is not { } text || command.Font is not { } font || Atlas(font.AssetPath) is not { } atlas)
        {
            return;
        }
        var raylibFont = atlas.For(command.FontSize * _scale);
        var color = Convert.ToRaylib(command.Color);
        var squeezed = MathF.Abs(command.GlyphScaleX - 1) > 1e-3f;
        var origin = new Vector2(command.Rect.X, command.Rect.Y);
        if (squeezed)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0);
            Rlgl.Scalef(command.GlyphScaleX, 1, 1);
            Rlgl.Translatef(-origin.X, -origin.Y, 0);
        }
        var x = origin.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint > ' ' && !Rune.IsWhiteSpace(rune))
            {
                Raylib.DrawTextCodepoint(raylibFont, codepoint, new Vector2(x, origin.Y), command.FontSize, color);
            }
            // The engine's advances, not the atlas's rounded ones, so lines end where the layout says.
            x += font.Advance(codepoint, command.FontSize);
        }
        if (squeezed)
        {
            Rlgl.PopMatrix();
        }
    }

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RectF Intersect(RectF a, RectF b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    /// <summary>A text is the same text while its string is the same object; each size scans it once.</summary>
    private sealed class ScanKeyComparer : IEqualityComparer<(string Text, int Size)>
    {
        public bool Equals((string Text, int Size) x, (string Text, int Size) y) => ReferenceEquals(x.Text, y.Text) && x.Size == y.Size;

        public int GetHashCode((string Text, int Size) key) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Text) * 4 + key.Size;
    }
}
