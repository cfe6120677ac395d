using System.Numerics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// What a static holder's waiting move is compared with step after step (see PhysicsWorld.FarStaticSlides).
/// Kept apart from the holder, so that the fields every step reads of a moving body lie close together.
/// </summary>
internal sealed class WaitNotes
{
    /// <summary>The version of the node's ancestors when the wait began.</summary>
    public long Ancestors;

    public long Stamp;

    public Quaternion LocalRotation;

    public Vector3 LocalScale;

    /// <summary>The node's world rotation when the wait began.</summary>
    public Quaternion Rotation;

    public bool HasTrigger;

    public JBoundingBox Box;

    /// <summary>The wait's bounds grown by what may come no nearer, and the library's position of the body meanwhile.</summary>
    public JBoundingBox Reach;

    public JVector LibraryPosition;

    /// <summary>The parent's world matrix when the wait began: its ancestors stay as they were while it waits.</summary>
    public Matrix4x4 ParentMatrix;
}
