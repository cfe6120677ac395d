using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweening;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// A checkpoint: the first figure part tagged "Player" to enter makes it the respawn point. In the
/// level view it shows as a cyan wire sphere.
/// </summary>
public sealed class RespawnPoint : Component, IEditorGizmos
{
    public const float GIZMO_RADIUS = 0.3f;

    public SceneObject? flag;
    public MeshVisual? rend;
    public bool isActive;

    protected override void OnTriggerEntered(Volume other)
    {
        if (isActive || other.Owner.Tag != "Player")
        {
            return;
        }
        var level = LevelController.Instance;
        if (level is null)
        {
            return;
        }
        level.SetPlayerSpawn(Node);
        isActive = true;
        rend?.Materials[0].SetColor("_Color", new Color(0, 1, 0, 1));
        if (level.checkPoint is not null)
        {
            Runtime.Sound.PlaySound(level.checkPoint);
        }
        if (flag is not null)
        {
            Runtime.Tweens.RotateLocal(flag.Node, new Vector3(-90, 0, 0), 0.5f).SetEase(Ease.Spring);
        }
    }

    public void DrawGizmos(DrawList draw) => draw.AddWireSphere(Node.Position, GIZMO_RADIUS, Color.Cyan);
}
