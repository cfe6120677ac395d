using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// Shadows: each caster finds its receiver among the boxes in a grid of cells along z, so the pass
// costs what the casters cost, however far the scene reaches along z; receivers' inverse
// matrices are worked out only when a caster looks at them.
public sealed partial class SceneRenderer
{
    // Length along z of one cell of the receivers' grid, in metres.
    private const float CellLength = 2f;
    private const int MaxCells = 4096;

    private int[] _cellStart = new int[64];
    private int[] _cellItems = new int[64];
    private byte[] _inverseState = new byte[64];
    private float _gridStart;
    private float _cellLength = CellLength;
    private int _cells;
    private float _lowestTop;

    /// <summary>
    /// Each caster is flattened along the light onto the top of the highest box below it, and drawn
    /// there as that top without most of its direct light.
    /// </summary>
    private void DrawShadows(LitProgram program, ReadOnlySpan<MeshDraw> meshes, Vector3 lightDirection, float fogDensity)
    {
        if (!BuildReceiverGrid(meshes))
        {
            return;
        }

        // A light skimming the horizon would throw shadows to infinity.
        var d = lightDirection;
        if (d.Y > -0.2f)
        {
            d = Vector3.Normalize(new Vector3(d.X, -0.2f, d.Z));
        }
        var begun = false;
        for (var c = 0; c < meshes.Length; c++)
        {
            ref readonly var caster = ref meshes[c];
            if (!caster.CastsShadow || caster.Alpha < 0.5f)
            {
                continue;
            }
            if (FarShortcuts && !ShadowMayShow(caster.Bounds, d, fogDensity))
            {
                continue;
            }
            var receiver = FindReceiver(meshes, c, d);
            // A shadow is clipped to its receiver's top: off screen, it shows nowhere, and on a top
            // the fog has wholly taken it would be drawn in the fog colour the top already has.
            if (receiver < 0 || !_visible[receiver] || _fogged[receiver])
            {
                continue;
            }
            if (!begun)
            {
                // Minimum blending: where shadows overlap, the surface is not darkened twice.
                begun = true;
                Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
                Raylib.BeginBlendMode(BlendMode.Custom);
                Rlgl.DisableDepthMask();
                RecordState("blendmin", 1f);
                RecordState("depthmask", 0f);
            }
            ref readonly var top = ref meshes[receiver];
            var topColor = top.HasAccent ? top.AccentColor : top.Color;
            var topMetal = top.HasAccent ? top.AccentMetallic : top.Metallic;
            program.SetSurface(topColor, topMetal, topColor, topMetal, false, caster.Kind, caster.World);
            program.SetReceiver(in Inverse(meshes, receiver));
            Submit(program, true, caster.Kind, caster.World * Flatten(d, top.Bounds.Max.Y + ShadowLift));
        }
        if (begun)
        {
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            RecordState("depthmask", 1f);
            RecordState("blendmin", 0f);
        }
    }

    /// <summary>
    /// False when wherever the caster's shadow could fall is out of view or wholly taken by the fog:
    /// such casters are passed over before their receiver is looked for, so the far part of a long
    /// scene costs nothing here.
    /// </summary>
    private bool ShadowMayShow(in Bounds caster, Vector3 d, float fogDensity)
    {
        // The flattened caster lies on a top from the lowest one up to a little over its own bottom
        // (see FindReceiver): the caster's box slid along the light between those heights holds it.
        var up = (0.1f + ShadowLift + 0.01f) / d.Y;
        var down = (caster.Max.Y - _lowestTop + 0.01f) / -d.Y;
        if (!(down >= 0f))
        {
            return true;
        }
        var a = d * up;
        var b = d * down;
        var swept = new Bounds(caster.Min + Vector3.Min(a, b), caster.Max + Vector3.Max(a, b));
        return InView(swept) && !FarDetail.FullyFogged(swept, _eye, fogDensity);
    }

    /// <summary>The highest box under the caster's centre along the light whose top is not above the caster's bottom; −1 for none.</summary>
    /// <remarks>Only the boxes in the grid cells the light's line crosses are looked at; of equal tops the first box wins.</remarks>
    private int FindReceiver(ReadOnlySpan<MeshDraw> meshes, int caster, Vector3 d)
    {
        var bounds = meshes[caster].Bounds;
        var center = bounds.Center;
        var highest = bounds.Min.Y + 0.1f;
        // Where the line from the centre along the light is, along z, between the lowest top and the highest allowed.
        var zHigh = center.Z - d.Z * ((center.Y - highest) / d.Y);
        var zLow = center.Z - d.Z * ((center.Y - _lowestTop) / d.Y);
        var first = CellOf(MathF.Min(zHigh, zLow));
        var last = CellOf(MathF.Max(zHigh, zLow));
        var best = -1;
        var bestTop = float.NegativeInfinity;
        for (var cell = first; cell <= last; cell++)
        {
            for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
            {
                var i = _cellItems[k];
                if (i == caster)
                {
                    continue;
                }
                var top = meshes[i].Bounds.Max.Y;
                if (top > highest || top < bestTop || (top == bestTop && i > best))
                {
                    continue;
                }
                ref readonly var inverse = ref Inverse(meshes, i);
                if (inverse.M44 == 0f)
                {
                    continue;
                }
                var hit = center - d * ((center.Y - top) / d.Y);
                var local = Vector3.Transform(hit, inverse);
                if (MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f)
                {
                    best = i;
                    bestTop = top;
                }
            }
        }
        return best;
    }

    /// <summary>Projects points along <paramref name="d"/> onto the plane y = <paramref name="height"/> (nearly: a sliver of height keeps it invertible).</summary>
    private static Matrix4x4 Flatten(Vector3 d, float height)
    {
        const float Keep = 0.001f;
        var sx = -d.X / d.Y;
        var sz = -d.Z / d.Y;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            sx, Keep, sz, 0f,
            0f, 0f, 1f, 0f,
            -sx * height, height * (1f - Keep), -sz * height, 1f);
    }

    /// <summary>Sorts the boxes into cells by the z range they cover; false when there are none.</summary>
    private bool BuildReceiverGrid(ReadOnlySpan<MeshDraw> meshes)
    {
        if (_inverse.Length < meshes.Length)
        {
            _inverse = new Matrix4x4[Math.Max(meshes.Length, _inverse.Length * 2)];
            _inverseState = new byte[_inverse.Length];
        }
        Array.Clear(_inverseState, 0, meshes.Length);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        _lowestTop = float.MaxValue;
        var boxes = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Kind == MeshKind.Box)
            {
                boxes++;
                minZ = MathF.Min(minZ, meshes[i].Bounds.Min.Z);
                maxZ = MathF.Max(maxZ, meshes[i].Bounds.Max.Z);
                _lowestTop = MathF.Min(_lowestTop, meshes[i].Bounds.Max.Y);
            }
        }
        if (boxes == 0 || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
        {
            return false;
        }
        _gridStart = minZ;
        _cellLength = MathF.Max(CellLength, (maxZ - minZ) / (MaxCells - 1));
        _cells = Math.Min(MaxCells, (int)((maxZ - minZ) / _cellLength) + 1);
        if (_cellStart.Length < _cells + 2)
        {
            _cellStart = new int[Math.Max(_cells + 2, _cellStart.Length * 2)];
        }
        Array.Clear(_cellStart, 0, _cells + 2);
        var entries = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Kind == MeshKind.Box)
            {
                for (int c = CellOf(meshes[i].Bounds.Min.Z), end = CellOf(meshes[i].Bounds.Max.Z); c <= end; c++)
                {
                    _cellStart[c + 2]++;
                    entries++;
                }
            }
        }
        if (_cellItems.Length < entries)
        {
            _cellItems = new int[Math.Max(entries, _cellItems.Length * 2)];
        }
        for (var c = 2; c < _cells + 2; c++)
        {
            _cellStart[c] += _cellStart[c - 1];
        }
        // _cellStart[c + 1] is now where cell c's items go; filling moves it to where they end.
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Kind == MeshKind.Box)
            {
                for (int c = CellOf(meshes[i].Bounds.Min.Z), end = CellOf(meshes[i].Bounds.Max.Z); c <= end; c++)
                {
                    _cellItems[_cellStart[c + 1]++] = i;
                }
            }
        }
        return true;
    }

    private int CellOf(float z) => Math.Clamp((int)MathF.Floor((z - _gridStart) / _cellLength), 0, _cells - 1);

    /// <summary>The box's inverse world matrix, worked out on first use this frame (all zero when it has none).</summary>
    private ref readonly Matrix4x4 Inverse(ReadOnlySpan<MeshDraw> meshes, int i)
    {
        if (_inverseState[i] == 0)
        {
            _inverseState[i] = 1;
            if (!Matrix4x4.Invert(meshes[i].World, out _inverse[i]))
            {
                _inverse[i] = default;
            }
        }
        return ref _inverse[i];
    }
}
