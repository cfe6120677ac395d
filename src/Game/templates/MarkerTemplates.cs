/*
 * Assembles the two kinds of level marker from boxes and cylinders. A build method creates a root
 * object at the given position, gives it a trigger box, hangs the visible parts below it at local
 * offsets, and adds the behaviour component last, once the parts it needs exist. The two methods
 * share no state. The caller gets that component back, not the object, and nothing here starts the
 * flag turn or the confetti.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Templates;

/// <summary>Checkpoints and the finish: a post with a flag, and an arch with confetti.</summary>
public static class MarkerTemplates
{
    public static RespawnPoint BuildCheckpoint(Runtime runtime, Vector3 position, int index)
    {
        // The number is padded to two digits, so index 3 gives "Checkpoint03".
        var marker = runtime.CreateObject($"Checkpoint{index:00}");
        marker.Node.Position = position;
        var trigger = marker.AddComponent<BoxVolume>();
        trigger.IsTrigger = true;
        // With its centre at y = 1.5 the 3 m high box starts at the marker's own height and ends 3
        // m above it, so the position passed in has to be the ground point.
        trigger.Size = new Vector3(3f, 3f, 0.3f);
        trigger.Center = new Vector3(0, 1.5f, 0);

        var post = runtime.CreateObject("Post", marker.Node);
        post.Node.LocalPosition = new Vector3(-0.9f, 0.7f, 0);
        // The cylinder mesh is two units tall, so a scale of 0.7 gives a 1.4 m post. Centred at
        // 0.7, it runs from 0 to 1.4, where the flag mount sits.
        post.Node.LocalScale = new Vector3(0.07f, 0.7f, 0.07f);
        var postVisual = post.AddComponent<MeshVisual>();
        postVisual.Kind = MeshKind.Cylinder;
        postVisual.Material = new Material("Post", Color.FromHex("#F2F2F2"), 0.2f);

        // The reached checkpoint turns its flag by -90° about x. The cloth lies in the mount's y–z plane, so
        // that turn swings it from hanging down the post to flying forward from its top, never edge-on
        // as a slab in the air; the mount is turned towards the camera so the cloth shows its face.
        var mount = runtime.CreateObject("FlagMount", marker.Node);
        mount.Node.LocalPosition = new Vector3(-0.9f, 1.4f, 0);
        mount.Node.LocalEulerAngles = new Vector3(0, -50f, 0);
        // An empty pivot at the post's top. The cloth hangs off it at an offset, so turning the
        // pivot swings the cloth instead of spinning it in place.
        var flag = runtime.CreateObject("Flag", mount.Node);
        var cloth = runtime.CreateObject("Cloth", flag.Node);
        // Together with the scale below, the cloth covers y from -0.58 to -0.02 and z from -0.35
        // to -0.01 around the pivot, so it hangs just clear of it.
        cloth.Node.LocalPosition = new Vector3(0, -0.3f, -0.18f);
        cloth.Node.LocalScale = new Vector3(0.03f, 0.56f, 0.34f);
        var clothVisual = cloth.AddComponent<MeshVisual>();
        clothVisual.Kind = MeshKind.Box;
        clothVisual.Material = new Material("Flag", Color.FromHex("#FF3B5C"), 0.1f);

        var point = marker.AddComponent<RespawnPoint>();
        // The component gets the pivot to turn and the cloth's visual, not the cloth object.
        // Passing the cloth as the flag would lose the swing.
        point.flag = flag;
        point.rend = clothVisual;
        return point;
    }

    public static FinishPoint BuildFinish(Runtime runtime, Vector3 position)
    {
        var marker = runtime.CreateObject("Finish");
        marker.Node.Position = position;
        var trigger = marker.AddComponent<BoxVolume>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 3f, 0.4f);
        trigger.Center = new Vector3(0, 1.5f, 0);

        foreach (var x in (float[])[-1.1f, 1.1f])
        {
            var pillar = runtime.CreateObject("Pillar", marker.Node);
            // A 2.2 m box centred at 1.1 stands on the ground and ends at 2.2, the banner's centre
            // line. The outer faces at x = ±1.18 stay just inside the 2.4 m banner.
            pillar.Node.LocalPosition = new Vector3(x, 1.1f, 0);
            pillar.Node.LocalScale = new Vector3(0.16f, 2.2f, 0.16f);
            var visual = pillar.AddComponent<MeshVisual>();
            visual.Kind = MeshKind.Box;
            visual.Material = new Material("Pillar", Color.FromHex("#FFFFFF"), 0.3f);
        }
        var banner = runtime.CreateObject("Banner", marker.Node);
        banner.Node.LocalPosition = new Vector3(0, 2.2f, 0);
        banner.Node.LocalScale = new Vector3(2.4f, 0.35f, 0.1f);
        var bannerVisual = banner.AddComponent<MeshVisual>();
        bannerVisual.Kind = MeshKind.Box;
        bannerVisual.Material = new Material("Banner", Color.FromHex("#FFD23F"), 0.5f);

        var confetti = runtime.CreateObject("Confetti", marker.Node);
        confetti.Node.LocalPosition = new Vector3(0, 2.3f, 0);
        var particles = confetti.AddComponent<ParticleEffect>();
        particles.StartColor = Color.FromHex("#FF4FA3");
        particles.EndColor = Color.FromHex("#4FC3FF");
        particles.BurstCount = 120;
        particles.Lifetime = 1.5f;
        particles.StartSpeed = 6f;
        particles.Spread = 60f;
        particles.StartSize = 0.09f;
        particles.Gravity = 4f;
        // Set up fully and then switched off, so nothing bursts when the level is built. The
        // finish component receives this object, not the particle effect on it.
        confetti.SetActive(false);

        var finish = marker.AddComponent<FinishPoint>();
        finish.particle = confetti;
        return finish;
    }
}
