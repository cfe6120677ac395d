using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wobble.Backend.Scene;

// The mesh the fully fogged copies are written into each frame, already placed: its buffers are made
// once at load and refilled, and a frame with more copies than it holds draws it more than once.
public sealed partial class SceneRenderer
{
    // Vertices and indices a fog draw holds: about a ×20 course's far copies in one draw, 288 KiB in all.
    private const int MergedVertices = 16384;
    private const int MergedIndices = 3 * 16384;
    private const int GlFloat = 0x1406;

    private readonly uint[] _mergedBuffers = new uint[2];
    private unsafe float* _mergedPositions;
    private unsafe ushort* _mergedIndices;
    private uint _mergedArray;

    private unsafe void LoadMerged()
    {
        _mergedPositions = (float*)NativeMemory.AllocZeroed(MergedVertices * 3, sizeof(float));
        _mergedIndices = (ushort*)NativeMemory.AllocZeroed(MergedIndices, sizeof(ushort));
        _mergedArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_mergedArray);
        _mergedBuffers[0] = Rlgl.LoadVertexBuffer(_mergedPositions, MergedVertices * 3 * sizeof(float), true);
        // The slot the library gives a mesh's positions.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        _mergedBuffers[1] = Rlgl.LoadVertexBufferElement(_mergedIndices, MergedIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private unsafe void UnloadMerged()
    {
        if (_mergedArray == 0)
        {
            return;
        }
        Rlgl.UnloadVertexArray(_mergedArray);
        Rlgl.UnloadVertexBuffer(_mergedBuffers[0]);
        Rlgl.UnloadVertexBuffer(_mergedBuffers[1]);
        NativeMemory.Free(_mergedPositions);
        NativeMemory.Free(_mergedIndices);
        _mergedArray = 0;
        _mergedPositions = null;
        _mergedIndices = null;
    }
}
