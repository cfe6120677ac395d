using System.Numerics;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// Copies drawn together leave the list's order; where that order can show, it is kept.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Where two opaque meshes touch (their bounds within the depth buffer's step of each other, and a
    /// margin), the one drawn later wins a pixel of equal depth: a mesh whose group would be drawn
    /// before such a mesh that came earlier in the list is drawn alone, in its own place, instead.
    /// </summary>
    private void KeepTouchingOrder(ReadOnlySpan<MeshDraw> meshes, int opaque)
    {
        var pairs = 0;
        for (var k = 0; k < opaque; k++)
        {
            var i = _opaque[k];
            var bounds = meshes[i].Bounds;
            var distance = Vector3.Distance(bounds.Center, _eye);
            var margin = new Vector3(0.05f + 1e-6f * distance * distance);
            var min = bounds.Min - margin;
            var max = bounds.Max + margin;
            for (var l = k + 1; l < opaque; l++)
            {
                var other = meshes[_opaque[l]].Bounds;
                if (other.Min.X <= max.X && other.Max.X >= min.X && other.Min.Y <= max.Y && other.Max.Y >= min.Y &&
                    other.Min.Z <= max.Z && other.Max.Z >= min.Z)
                {
                    if (pairs == _touching.Length)
                    {
                        Array.Resize(ref _touching, pairs * 2);
                    }
                    _touching[pairs++] = k << 16 | l;
                }
            }
        }
        var changed = pairs > 0;
        while (changed)
        {
            changed = false;
            for (var g = 0; g < _groups; g++)
            {
                _groupFirst[g] = int.MaxValue;
            }
            for (var k = 0; k < opaque; k++)
            {
                var g = _group[_opaque[k]];
                if (g >= 0 && !_alone[_opaque[k]] && _groupFirst[g] == int.MaxValue)
                {
                    _groupFirst[g] = _opaque[k];
                }
            }
            for (var p = 0; p < pairs && !changed; p++)
            {
                var i = _opaque[_touching[p] >> 16];
                var j = _opaque[_touching[p] & 0xFFFF];
                var gi = _alone[i] ? -1 : _group[i];
                var gj = _alone[j] ? -1 : _group[j];
                if (gj < 0 || gi == gj)
                {
                    continue;
                }
                var drawnI = gi >= 0 ? _groupFirst[gi] : i;
                if (_groupFirst[gj] < drawnI)
                {
                    _groupCount[gj]--;
                    _alone[j] = true;
                    changed = true;
                }
            }
        }
    }
}
