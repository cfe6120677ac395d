using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Movement;
using Wobble.Game.Templates;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// On the platform parent: on the level's first frame, hazards, markers and decoration are set to
/// turn see-through where they would cover the score, the level bar or the figure; the platforms
/// (and what they carry), the figure, the step guide and the ground below stay solid.
/// </summary>
public sealed class FadeInView : Component
{
    protected override void OnFirstFrame()
    {
        foreach (var visual in Runtime.FindAll<MeshVisual>())
        {
            var solid = visual.Owner.Name == WorldBelow.NAME;
            for (var n = visual.Node; n is not null && !solid; n = n.Parent)
            {
                solid = n == Node || n.Owner.GetComponent<WalkController>() is not null || n.Owner.GetComponent<StepGuide>() is not null;
            }
            visual.FadesInView = !solid;
        }
    }
}
