using System.Numerics;
using Raylib_cs;

namespace Wobble.Backend.Scene;

/// <summary>
/// Builds the GPU meshes of the engine's shapes at local scale 1, centred: box 1 × 1 × 1, sphere of
/// diameter 1, capsule and cylinder of diameter 1 and height 2 along y, quad 1 × 1 facing +y.
/// </summary>
internal static class MeshFactory
{
    public static Mesh Box() => Raylib.GenMeshCube(1f, 1f, 1f);

    public static Mesh Quad() => Raylib.GenMeshPlane(1f, 1f, 1, 1);

    public static Mesh Sphere(int slices, int rings) => Capsule(0.5f, 0f, slices, rings);

    /// <summary><see cref="Sphere"/> stored slice by slice (<see cref="CapsuleBySlices"/>).</summary>
    public static Mesh SphereBySlices(int slices, int rings) => CapsuleBySlices(0.5f, 0f, slices, rings);

    /// <summary>Two hemispheres of <paramref name="radius"/> joined by a tube of half-length <paramref name="halfLength"/>.</summary>
    public static Mesh Capsule(float radius, float halfLength, int slices, int rings)
    {
        // Latitude rings from the top pole down; the equator ring is doubled so the tube between
        // the hemispheres gets its own quads.
        var half = Math.Max(2, rings / 2);
        var ringCount = (half + 1) * 2;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r < ringCount; r++)
        {
            var top = r <= half;
            var step = top ? r : r - 1;
            var latitude = MathF.PI / 2f - MathF.PI * step / (2 * half);
            var offset = top ? halfLength : -halfLength;
            for (var s = 0; s <= slices; s++)
            {
                var angle = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Cos(angle), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(angle));
                positions.Add(n * radius + new Vector3(0f, offset, 0f));
                normals.Add(n);
                uvs.Add(new Vector2((float)s / slices, (float)r / (ringCount - 1)));
            }
        }
        var indices = new List<int>();
        var stride = slices + 1;
        for (var r = 0; r < ringCount - 1; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = r * stride + s;
                var b = a + stride;
                AddTriangle(indices, positions, normals, a, b, a + 1);
                AddTriangle(indices, positions, normals, a + 1, b, b + 1);
            }
        }
        return Upload(positions, normals, uvs, indices);
    }

    /// <summary>
    /// <see cref="Capsule"/>'s very triangles, stored slice by slice round the axis, over vertices stored
    /// column by column and once more after the seam (<see cref="RoundColumns"/>): any run of slices,
    /// also one across the seam, uses one unbroken range of vertices.
    /// </summary>
    public static Mesh CapsuleBySlices(float radius, float halfLength, int slices, int rings)
    {
        // Latitude rings from the top pole down; the equator ring is doubled so the tube between
        // the hemispheres gets its own quads.
        var half = Math.Max(2, rings / 2);
        var ringCount = (half + 1) * 2;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var column = 0; column < RoundColumns(slices); column++)
        {
            // Past the seam the columns repeat from the first, value for value.
            var s = column <= slices ? column : column - slices - 1;
            var angle = MathF.Tau * s / slices;
            for (var r = 0; r < ringCount; r++)
            {
                var top = r <= half;
                var step = top ? r : r - 1;
                var latitude = MathF.PI / 2f - MathF.PI * step / (2 * half);
                var offset = top ? halfLength : -halfLength;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Cos(angle), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(angle));
                positions.Add(n * radius + new Vector3(0f, offset, 0f));
                normals.Add(n);
                uvs.Add(new Vector2((float)s / slices, (float)r / (ringCount - 1)));
            }
        }
        var indices = new List<int>();
        for (var s = 0; s < slices; s++)
        {
            for (var r = 0; r < ringCount - 1; r++)
            {
                var a = s * ringCount + r;
                var b = a + 1;
                AddTriangle(indices, positions, normals, a, b, a + ringCount);
                AddTriangle(indices, positions, normals, a + ringCount, b, b + ringCount);
            }
        }
        return Upload(positions, normals, uvs, indices);
    }

    /// <summary>
    /// Columns of vertices in a sphere or capsule of <paramref name="slices"/>: the slices' edges with the
    /// seam, then the same again, so a slice's copy past the seam is its own triangles shifted by half
    /// the vertices.
    /// </summary>
    public static int RoundColumns(int slices) => (slices + 1) * 2;

    /// <summary>A closed cylinder of <paramref name="radius"/> from y = −<paramref name="halfHeight"/> to +<paramref name="halfHeight"/>.</summary>
    public static Mesh Cylinder(float radius, float halfHeight, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var s = 0; s <= slices; s++)
        {
            var angle = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            positions.Add(n * radius + new Vector3(0f, halfHeight, 0f));
            positions.Add(n * radius - new Vector3(0f, halfHeight, 0f));
            normals.Add(n);
            normals.Add(n);
            uvs.Add(new Vector2((float)s / slices, 0f));
            uvs.Add(new Vector2((float)s / slices, 1f));
        }
        for (var s = 0; s < slices; s++)
        {
            var a = s * 2;
            AddTriangle(indices, positions, normals, a, a + 1, a + 2);
            AddTriangle(indices, positions, normals, a + 2, a + 1, a + 3);
        }
        foreach (var y in (ReadOnlySpan<float>)[halfHeight, -halfHeight])
        {
            var up = new Vector3(0f, MathF.Sign(y), 0f);
            var center = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(up);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= slices; s++)
            {
                var angle = MathF.Tau * s / slices;
                positions.Add(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius));
                normals.Add(up);
                uvs.Add(new Vector2(0.5f + 0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle)));
            }
            for (var s = 0; s < slices; s++)
            {
                AddTriangle(indices, positions, normals, center, center + 1 + s, center + 2 + s);
            }
        }
        return Upload(positions, normals, uvs, indices);
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from outside (the side its normals point to).</summary>
    private static void AddTriangle(List<int> indices, List<Vector3> positions, List<Vector3> normals, int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            // The rows at a pole collapse to a point: nothing to draw.
            return;
        }
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        if (positions.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException("mesh too detailed for 16-bit indices");
        }
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var meshNormals = mesh.NormalsAs<Vector3>();
        var texCoords = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < positions.Count; i++)
        {
            vertices[i] = positions[i];
            meshNormals[i] = normals[i];
            texCoords[i] = uvs[i];
        }
        var meshIndices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++)
        {
            meshIndices[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
