/*
 * Draws sky, meshes and particles in one pass in list order, without culling or sorting. Raylib's
 * shape calls make their vertices anew on each call, so there is nothing to load, keep or unload.
 * Each mesh is a unit shape at the origin, placed by a matrix pushed around its call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

/// <summary>
/// Draws the 3D list with Raylib's own shape calls, flat-coloured, with no lighting, shadows or fog:
/// the plainest way to put the same shapes on screen, which the drawing benchmark compares the
/// scene renderer with.
/// </summary>
public sealed class ShapeReferenceLayer : IDrawLayer
{
    public void Load(AssetStore assets) { }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        var light = list.Lighting;
        Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, Convert.ToRaylib(light.SkyTop), Convert.ToRaylib(light.SkyBottom));
        // Without a camera the frame ends with the sky.
        if (list.Camera is not { } view)
        {
            return;
        }
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        foreach (ref readonly var mesh in CollectionsMarshal.AsSpan(list.Meshes))
        {
            Rlgl.PushMatrix();
            // Raylib wants the translation in the last column, System.Numerics has it in the last
            // row. The push and pop around it keep one mesh's matrix from multiplying into the
            // next.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(mesh.World));
            var color = Convert.ToRaylib(mesh.Color);
            switch (mesh.Kind)
            {
                case MeshKind.Box:
                    Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, color);
                    break;
                case MeshKind.Sphere:
                    Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 16, 24, color);
                    break;
                case MeshKind.Capsule:
                    // The ends at ±0.5 are the centres of the caps, so with the radius the capsule
                    // reaches from −1 to 1, as high as the cylinder below.
                    Raylib.DrawCapsule(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 24, 7, color);
                    break;
                case MeshKind.Cylinder:
                    Raylib.DrawCylinderEx(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f, 0.5f, 32, color);
                    break;
                case MeshKind.Quad:
                    Raylib.DrawPlane(Vector3.Zero, Vector2.One, color);
                    break;
            }
            Rlgl.PopMatrix();
        }
        foreach (ref readonly var particle in CollectionsMarshal.AsSpan(list.Particles))
        {
            // Sprites become cubes too, and rotation is ignored.
            Raylib.DrawCube(particle.Position, particle.Size, particle.Size, particle.Size, Convert.ToRaylib(particle.Color));
        }
        Raylib.EndMode3D();
    }

    public void Unload() { }
}
