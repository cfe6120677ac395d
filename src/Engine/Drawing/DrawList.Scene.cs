using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Drawing;

public sealed partial class DrawList
{
    /// <summary>The main camera of this frame; null when no camera is enabled (only the sky is drawn).</summary>
    public CameraDraw? Camera { get; set; }

    /// <summary>The scene's light and sky for this frame.</summary>
    public LightingDraw Lighting { get; set; }

    /// <summary>One record per visible mesh, in the order the visuals were enabled.</summary>
    public List<MeshDraw> Meshes { get; } = new();

    /// <summary>One record per live particle.</summary>
    public List<ParticleDraw> Particles { get; } = new();

    /// <summary>Editor gizmos: wire spheres drawn over the scene, unlit and without shadows.</summary>
    public List<WireSphereDraw> WireSpheres { get; } = new();

    /// <summary>Adds a wire sphere of <paramref name="radius"/> metres round <paramref name="center"/> (world).</summary>
    public void AddWireSphere(Vector3 center, float radius, Color color) => WireSpheres.Add(new WireSphereDraw(center, radius, color));

    /// <summary>Editor gizmos: unturned wire boxes drawn over the scene, unlit and without shadows.</summary>
    public List<WireBoxDraw> WireBoxes { get; } = new();

    /// <summary>Adds a wire box of <paramref name="size"/> metres round <paramref name="center"/> (world).</summary>
    public void AddWireBox(Vector3 center, Vector3 size, Color color) => WireBoxes.Add(new WireBoxDraw(center, size, color));

    partial void ClearScene()
    {
        Camera = null;
        Meshes.Clear();
        Particles.Clear();
        WireSpheres.Clear();
        WireBoxes.Clear();
    }
}
