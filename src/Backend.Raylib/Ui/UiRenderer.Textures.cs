/*
 * Turns a texture draw command into Raylib calls, with `Texture` as the gate: it hands back a GPU
 * texture, or null when there is nothing to draw yet or at all. Encoded pictures pass through
 * `_decoding` while a worker decodes them, then move to `_textures`; asset files and raw pixels
 * are uploaded on the spot. Both tables are stamped with `_frame`, which lets
 * `ReleaseIdleTextures` drop entries that have gone unused. Decoding touches no GL, but uploads,
 * updates and unloads do, so they belong on the thread that owns the context.
 */
using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Wobble.Backend;

/// <summary>The interface's pictures: packaged and downloaded textures, uploaded when first drawn and released when idle.</summary>
public sealed partial class UiRenderer
{
    private void DrawTexture(in UiDrawCommand command)
    {
        // Asking for the texture is also what starts its load, so a picture still being decoded is
        // skipped this time and picked up by a later draw.
        if (command.Texture is not { } source || Texture(source) is not Texture2D texture)
        {
            return;
        }
        var color = Convert.ToRaylib(command.Color);
        if (command.Fill == UiFillMethod.Radial360)
        {
            DrawTexturedSector(texture, command, color);
            return;
        }
        var uv = command.FillUv;
        // Raylib takes the source in texels, so the 0 to 1 UVs are scaled by the texture's size: x
        // 0.25 and width 0.5 of a 256-wide texture become 64 and 128.
        var src = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, src, ToRaylib(command.FillRect), Vector2.Zero, 0, color);
    }

    /// <summary>A radial fill of a texture: a fan of triangles from the centre over the sector.</summary>
    private static void DrawTexturedSector(Texture2D texture, in UiDrawCommand command, Color color)
    {
        var rect = command.Rect;
        var uv = command.Uv;
        // One triangle for about every 4 degrees, and at least four: a full turn gets 90, a
        // 10-degree sliver gets 4 rather than 2.
        var steps = Math.Max(4, (int)((command.EndAngle - command.StartAngle) / 4));
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = SquarePoint(rect, command.StartAngle);
        for (var i = 1; i <= steps; i++)
        {
            var next = SquarePoint(rect, command.StartAngle + (command.EndAngle - command.StartAngle) * i / steps);
            // Angles grow clockwise on screen because y points down, so going centre, next,
            // previous winds counter-clockwise, the side Raylib's default culling keeps.
            Vertex(centre, rect, uv);
            Vertex(next, rect, uv);
            Vertex(previous, rect, uv);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The point where a ray from the centre at a screen angle leaves the rectangle.
    private static Vector2 SquarePoint(RectF rect, float degrees)
    {
        var radians = degrees * Rotations.DegToRad;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var half = new Vector2(rect.Width / 2, rect.Height / 2);
        // The nearer of the vertical and horizontal edges along the ray. In a 100 by 50 rectangle
        // at 45 degrees the distances are about 70.7 and 35.4, so the ray leaves through the
        // bottom at (75, 50). The 1e-6 floor keeps an axis-aligned ray from dividing by zero.
        var t = MathF.Min(half.X / MathF.Max(1e-6f, MathF.Abs(direction.X)), half.Y / MathF.Max(1e-6f, MathF.Abs(direction.Y)));
        return new Vector2(rect.X, rect.Y) + half + direction * t;
    }

    private static void Vertex(Vector2 point, RectF rect, RectF uv)
    {
        Rlgl.TexCoord2f(uv.X + (point.X - rect.X) / rect.Width * uv.Width, uv.Y + (point.Y - rect.Y) / rect.Height * uv.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    private Texture2D? Texture(UiTexture source)
    {
        if (_textures.TryGetValue(source, out var loaded))
        {
            if (loaded.Texture.Id != 0)
            {
                // Changed raw pixels are written into the existing texture, keeping its id,
                // instead of making a new one.
                if (loaded.Version != source.Version && source.Pixels is not null)
                {
                    Upload(source, loaded.Texture);
                    loaded = loaded with { Version = source.Version };
                }
                _textures[source] = loaded with { LastUsed = _frame };
                return loaded.Texture;
            }
            if (loaded.Version == source.Version)
            {
                // Refreshing the stamp keeps the failure on record while the picture is still
                // being drawn; once idle it is forgotten, and a later draw tries again.
                _textures[source] = loaded with { LastUsed = _frame };
                return null;
            }
            // New pixels for a picture that had none: try again.
            _textures.Remove(source);
        }
        Texture2D? texture;
        if (source.AssetPath is null && source.Encoded is { } encoded)
        {
            // Decoded on a worker, so no frame waits for it; uploaded here once done.
            if (!_decoding.TryGetValue(source, out var decoding))
            {
                if (Decodable(source))
                {
                    _decoding[source] = (Task.Run(() => Decode(encoded)), _frame);
                    return null;
                }
                texture = null;
            }
            else if (!decoding.Work.IsCompleted)
            {
                return null;
            }
            else
            {
                // Taken out of the table before the upload, which frees the image, so
                // `DropDecodes` cannot free it a second time.
                _decoding.Remove(source);
                texture = Upload(decoding.Work.Result);
            }
        }
        else
        {
            texture = Create(source);
        }
        if (texture is null)
        {
            // Kept as a texture of none: a picture that cannot be decoded is not tried again every frame.
            _textures[source] = new LoadedTexture(default, source.Version, _frame);
            return null;
        }
        Raylib.SetTextureFilter(texture.Value, TextureFilter.Bilinear);
        // An upload that Raylib refused has id 0 and is stored as well, so the next draw treats it
        // like a failed decode.
        _textures[source] = new LoadedTexture(texture.Value, source.Version, _frame);
        return texture;
    }

    /// <summary>
    /// The first source present wins: asset path, then encoded bytes, then raw pixels. A missing
    /// asset file gives null, which the caller records as a failure.
    /// </summary>
    private Texture2D? Create(UiTexture source)
    {
        if (source.AssetPath is { } path)
        {
            var full = _assets?.Resolve(path);
            return full is null || !File.Exists(full) ? null : Raylib.LoadTexture(full);
        }
        if (source.Encoded is { } encoded)
        {
            return Decodable(source) ? Upload(Decode(encoded)) : null;
        }
        if (source.Pixels is { } pixels && source.Width > 0 && source.Height > 0)
        {
            return FromPixels(pixels, source.Width, source.Height, source.Format);
        }
        return null;
    }

    /// <summary>
    /// Whether a downloaded picture may be decoded: the size in the header the decoder reads, within
    /// the web layer's caps, so a file that lies cannot make the decoder take gigabytes.
    /// </summary>
    private static bool Decodable(UiTexture source) =>
        source.Width is > 0 and <= WebLimits.ImageMaxSide && source.Height is > 0 and <= WebLimits.ImageMaxSide &&
        (long)source.Width * source.Height <= WebLimits.ImageMaxPixels;

    /// <summary>
    /// Raylib picks its decoder by extension; JPEG data starts with 0xFF, and everything else is
    /// tried as PNG. Runs on a worker, so it must stay free of GL calls.
    /// </summary>
    private static Image Decode(byte[] encoded) =>
        Raylib.LoadImageFromMemory(encoded.Length > 1 && encoded[0] == 0xFF ? ".jpg" : ".png", encoded);

    /// <summary>The decoded image as a texture (none when decoding failed); the image is freed.</summary>
    private static Texture2D? Upload(Image image)
    {
        // A width of 0 marks a failed decode, which left no pixels to free.
        if (image.Width == 0)
        {
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>Frees the decoded images of pictures no longer drawn, and with <paramref name="all"/> every one, waiting for them.</summary>
    private void DropDecodes(bool all)
    {
        _idle.Clear();
        foreach (var (source, decoding) in _decoding)
        {
            if (all || (decoding.Work.IsCompleted && _frame - decoding.Started > TextureIdleFrames))
            {
                _idle.Add(source);
            }
        }
        foreach (var source in _idle)
        {
            // Blocks only when everything is dropped; otherwise just finished work was collected
            // above.
            var image = _decoding[source].Work.GetAwaiter().GetResult();
            if (image.Width != 0)
            {
                Raylib.UnloadImage(image);
            }
            _decoding.Remove(source);
        }
        // `ReleaseIdleTextures` fills this shared list next without clearing it, so a source left
        // here would be looked up in `_textures`, where it may not exist.
        _idle.Clear();
    }

    private static unsafe Texture2D FromPixels(byte[] pixels, int width, int height, UiPixelFormat format)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format == UiPixelFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8,
            };
            // The pin need only last for this call, as the upload copies the pixels. The image is
            // not unloaded because its memory belongs to the managed array.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static unsafe void Upload(UiTexture source, Texture2D texture)
    {
        var expected = source.Format == UiPixelFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8;
        // The update reads as many bytes as the texture's own size and format call for, so a
        // mismatch could run past the end of the array.
        if (texture.Format != expected || texture.Width != source.Width || texture.Height != source.Height)
        {
            return;
        }
        fixed (byte* data = source.Pixels)
        {
            Raylib.UpdateTexture(texture, data);
        }
    }

    private void ReleaseIdleTextures()
    {
        // Sweeps on every 60th frame only, so an entry can outlive its idle limit by up to 59
        // frames.
        if (_frame % 60 != 0)
        {
            return;
        }
        DropDecodes(all: false);
        foreach (var (source, loaded) in _textures)
        {
            if (_frame - loaded.LastUsed > TextureIdleFrames)
            {
                _idle.Add(source);
            }
        }
        foreach (var source in _idle)
        {
            Unload(_textures[source].Texture);
            _textures.Remove(source);
        }
    }

    private static void Unload(Texture2D texture)
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }
    }

    /// <summary>
    /// An id of 0 in `Texture` means the source gave no picture at that `Version`; `LastUsed` is
    /// the frame of its latest request.
    /// </summary>
    private readonly record struct LoadedTexture(Texture2D Texture, int Version, long LastUsed);
}
