using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Draws one of the built-in shapes at its node with its own materials. With two materials the
/// first colours the body and the second the top surface and a strip round its upper edge (a
/// platform's accent). Registers with <see cref="RenderSystem"/> while enabled on an active object.
/// </summary>
public sealed class MeshVisual : Component
{
    private readonly List<Material> _materials = [new Material()];

    /// <summary>The shape; a box by default.</summary>
    public MeshKind Kind { get; set; } = MeshKind.Box;

    /// <summary>Drawn when true (and enabled on an active object); true by default.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Throws a shadow on the box below it; true by default.</summary>
    public bool CastsShadow { get; set; } = true;

    /// <summary>
    /// Turns see-through while it covers the interface's kept-clear rectangles or the camera's focus
    /// (see <see cref="ViewFade"/>); false by default.
    /// </summary>
    public bool FadesInView { get; set; }

    /// <summary>This visual's present opacity from <see cref="ViewFade"/>, 1 when not faded.</summary>
    public float ViewAlpha { get; internal set; } = 1f;

    /// <summary>
    /// This visual's own materials, at least one. Assigning copies every material given, so the
    /// visual never shares a material with anything else; an empty list leaves one white material.
    /// </summary>
    public IReadOnlyList<Material> Materials
    {
        get => _materials;
        set
        {
            _materials.Clear();
            foreach (var material in value)
            {
                _materials.Add(material.Clone());
            }
            if (_materials.Count == 0)
            {
                _materials.Add(new Material());
            }
        }
    }

    /// <summary>The first material (the body); assigning copies the one given.</summary>
    public Material Material
    {
        get => _materials[0];
        set => _materials[0] = value.Clone();
    }

    /// <summary>Replaces the material at <paramref name="index"/> with a copy, or appends one at index <see cref="Materials"/>.Count.</summary>
    public void SetMaterial(int index, Material material)
    {
        if (index == _materials.Count)
        {
            _materials.Add(material.Clone());
            return;
        }
        _materials[index] = material.Clone();
    }

    /// <summary>
    /// The world-space box round the shape, from its extents through the node's world matrix:
    /// exact for boxes, quads, spheres, capsules and cylinders under any rotation and scale.
    /// </summary>
    public Bounds WorldBounds => ComputeBounds(Kind, Node.WorldMatrix);

    /// <summary>The world box of a shape of <paramref name="kind"/> placed by <paramref name="world"/>.</summary>
    public static Bounds ComputeBounds(MeshKind kind, in Matrix4x4 world)
    {
        // Rows 1–3 of the matrix are where the local axes go; each shape's box is the sum of its parts.
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        var center = world.Translation;
        Vector3 extents;
        switch (kind)
        {
            case MeshKind.Box:
                extents = (Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az)) * 0.5f;
                break;
            case MeshKind.Quad:
                extents = (Vector3.Abs(ax) + Vector3.Abs(az)) * 0.5f;
                break;
            case MeshKind.Sphere:
                extents = Ellipsoid(ax, ay, az) * 0.5f;
                break;
            case MeshKind.Capsule:
                // A segment of half-length 0.5 swept by a ball of radius 0.5.
                extents = Vector3.Abs(ay) * 0.5f + Ellipsoid(ax, ay, az) * 0.5f;
                break;
            case MeshKind.Cylinder:
                // A segment of half-length 1 swept by a disc of radius 0.5 in the local x–z plane.
                extents = Vector3.Abs(ay) + Vector3.SquareRoot(ax * ax + az * az) * 0.5f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        return Bounds.FromCenter(center, extents);
    }

    private static Vector3 Ellipsoid(Vector3 ax, Vector3 ay, Vector3 az) => Vector3.SquareRoot(ax * ax + ay * ay + az * az);

    protected internal override void OnEnabled() => Runtime.Rendering.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Remove(this);
}
