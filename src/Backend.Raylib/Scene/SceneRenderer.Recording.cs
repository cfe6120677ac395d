/*
 * Puts a frame's setup into a FrameRecording, then appends state changes and instance matrices
 * through the _recording field. BeginRecording writes shaders, meshes, sky and camera and hands
 * the recording to each loaded program; the later helpers do nothing while _recording is null.
 * Draw entries refer to meshes by name only, so both sides must take names from MeshName or
 * DetailName.
 */
using System.Numerics;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// The frame written down for the benchmark's library-alone replay: the programs, the meshes, and
// every state switch and draw as it is made.
public sealed partial class SceneRenderer
{
    private void BeginRecording(FrameRecording recording, DrawList list, int windowWidth, int windowHeight)
    {
        recording.Line("window", windowWidth, windowHeight);
        foreach (var program in (ReadOnlySpan<LitProgram?>)[_lit, _shadow, _instanced, _sprites, _fog, _copies])
        {
            if (program is null)
            {
                continue;
            }
            recording.Shader(program.Name + "-vs", program.Vertex);
            recording.Shader(program.Name + "-fs", program.Fragment);
            program.Recording = recording;
        }
        recording.Shader("sky-vs", SkyVertex);
        recording.Shader("sky-fs", SkyFragment);
        // One index walks both arrays, so _shadowMeshes needs an entry for each one in _meshes.
        for (var k = 0; k < _meshes.Length; k++)
        {
            recording.Mesh(MeshName(false, (MeshKind)k), _meshes[k]);
            recording.Mesh(MeshName(true, (MeshKind)k), _shadowMeshes[k]);
        }
        RecordDetailMeshes(recording);
        // A null Scale fails the pattern, so the line appears only for a scale under 0.999 with a
        // camera present.
        if (Scale?.Current is < 0.999f and var scale && list.Camera is not null)
        {
            recording.Line("target", ScaledSize(windowWidth, scale), ScaledSize(windowHeight, scale));
        }
        var light = list.Lighting;
        var top = light.SkyTop;
        var bottom = light.SkyBottom;
        recording.Line("sky", top.R, top.G, top.B, top.A, bottom.R, bottom.G, bottom.B, bottom.A);
        if (list.Camera is { } c)
        {
            recording.Line("camera", c.Position.X, c.Position.Y, c.Position.Z, c.Target.X, c.Target.Y, c.Target.Z, c.Up.X, c.Up.Y, c.Up.Z,
                c.FieldOfView, c.NearClip, c.FarClip);
        }
    }

    /// <summary>
    /// Kind value 2 gives "m2", or "s2" for its shadow mesh.
    /// </summary>
    private static string MeshName(bool shadow, MeshKind kind) => (shadow ? "s" : "m") + (int)kind;

    private void RecordState(string state, float value) => _recording?.Line(state, value);

    private void RecordInstances(LitProgram program, MeshKind kind, Matrix4x4[] matrices, int count)
    {
        if (_recording is null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            // The 1 marks the batch's last matrix: a count of 3 writes 0, 0, 1.
            _recording.Matrix($"instance {program.Name} {MeshName(false, kind)}", i == count - 1 ? 1f : 0f, matrices[i]);
        }
    }
}
