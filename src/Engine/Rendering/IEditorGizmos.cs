using Wobble.Engine.Drawing;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A component that shows itself with helper drawings (wire spheres) while the scene is being edited
/// (<see cref="Core.Runtime.IsPlaying"/> false). The runtime asks every live one in the draw stage; in play it never does.
/// </summary>
public interface IEditorGizmos
{
    /// <summary>Adds this frame's gizmos, such as <see cref="DrawList.AddWireSphere"/>.</summary>
    void DrawGizmos(DrawList draw);
}
