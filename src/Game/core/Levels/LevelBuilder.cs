using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Audio;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Templates;
using Wobble.Game.Ui;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// Turns a level file into the scene its components expect: one LevelSettings with the spawn point,
/// one FinishPoint, one LevelController over the platform parent, the main camera with CameraFollow,
/// and the screen manager with its screens.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The camera's place relative to the spawn point: behind, above, looking down the course.</summary>
    public static readonly Vector3 CameraOffset = new(1.1f, 3.2f, -4.6f);

    /// <param name="runName">The name its runs and counts are kept under; the file's name without extension when null.</param>
    public static void Build(Runtime runtime, LevelData level, string? runName = null)
    {
        runtime.CreateObject("Managers").AddComponent<ManagersCreator>();
        Themes.ApplyLighting(runtime.Rendering.Lighting, level.AmbientCount);
        runtime.Templates.Register(FigureTemplate.PATH, r => FigureTemplate.BuildWalking(r, level.AmbientCount));

        var settingsObject = runtime.CreateObject("LevelSettings");
        var spawn = runtime.CreateObject("PlayerSpawn");
        spawn.Node.Position = level.Spawn;
        var settings = settingsObject.AddComponent<LevelSettings>();
        settings.playerSpawn = spawn.Node;

        var camera = runtime.CreateObject("Main Camera");
        camera.Node.Position = level.Spawn + CameraOffset;
        camera.Node.Rotation = LookRotation(-CameraOffset + new Vector3(0, 0.9f, 2.6f));
        camera.AddComponent<CameraView>().FieldOfView = 50f;
        camera.AddComponent<CameraFollow>();

        GameScreens.Build(runtime);

        var platforms = BuildCourse(runtime, level);
        platforms.AddComponent<FadeInView>();
        // The grid tool lays its groups out only while a level is edited; the game plays the layout it shows.
        foreach (var grid in runtime.FindAll<GridObjects>())
        {
            grid.Layout();
        }

        var guide = runtime.CreateObject("StepGuide");
        var mark = guide.AddComponent<MeshVisual>();
        mark.Kind = MeshKind.Quad;
        mark.CastsShadow = false;
        mark.Visible = false;
        guide.AddComponent<StepGuide>().mark = mark;

        var controllerObject = runtime.CreateObject("LevelController");
        var source = controllerObject.AddComponent<Engine.Audio.AudioSource>();
        source.Clip = GameSounds.Score;
        source.Pitch = 0.4f;
        var controller = controllerObject.AddComponent<LevelController>();
        controller.walkablePlayer = FigureTemplate.PATH;
        controller.dollPlayer = FigureTemplate.BuildRagdoll(runtime);
        controller.platformParent = platforms.Node;
        controller.ambientCount = level.AmbientCount;
        controller.source = source;
        controller.longStepTxt = runtime.FindObject(GameScreens.LONG_STEP_HINT);
        controller.longStepClip = [GameSounds.FallA, GameSounds.FallB];
        controller.checkPoint = GameSounds.Checkpoint;
        controller.finishClip = GameSounds.Finish;
        controller.stepLava = GameSounds.LavaSizzle;
        controller.clipBurst = GameSounds.GeyserBurst;
        controller.clipDestroyPlatform = GameSounds.PlatformBreak;
        controller.clipStartDestroyPlatform = GameSounds.PlatformCrumble;
        var runs = controllerObject.AddComponent<Runs.RunKeeper>();
        runs.level = runName ?? Path.GetFileNameWithoutExtension(level.FileName);
        runs.par = level.Par;
        controller.fracturedPlatform = [PlatformTemplates.FracturedPath(0), PlatformTemplates.FracturedPath(1), PlatformTemplates.FracturedPath(2)];
    }

    /// <summary>
    /// The level as the designer's view shows it: the light, the course, its markers, hazards and
    /// decoration, with no controller, figure or screens, so nothing of the game's play starts.
    /// </summary>
    public static void BuildView(Runtime runtime, LevelData level)
    {
        Themes.ApplyLighting(runtime.Rendering.Lighting, level.AmbientCount);
        var spawn = runtime.CreateObject("PlayerSpawn");
        spawn.Node.Position = level.Spawn;
        BuildCourse(runtime, level);
    }

    /// <summary>Platforms under their parent, checkpoints, the finish, hazards and decoration; answers the platform parent.</summary>
    private static SceneObject BuildCourse(Runtime runtime, LevelData level)
    {
        HazardPlatforms.RegisterTemplates(runtime);
        var platforms = runtime.CreateObject("Platforms");
        for (var i = 0; i < level.Platforms.Count; i++)
        {
            PlatformTemplates.Build(runtime, level.Platforms[i], level.AmbientCount, platforms.Node, i);
        }
        for (var i = 0; i < level.Checkpoints.Count; i++)
        {
            MarkerTemplates.BuildCheckpoint(runtime, level.Checkpoints[i], i);
        }
        MarkerTemplates.BuildFinish(runtime, level.Finish);
        HazardTemplates.Build(runtime, level);
        WorldBelow.Build(runtime, level.AmbientCount, level.Spawn.Z, level.Finish.Z);
        Decorate(runtime, level);
        return platforms;
    }

    private static void Decorate(Runtime runtime, LevelData level)
    {
        var root = runtime.CreateObject("Decoration");
        foreach (var item in level.Decoration)
        {
            Shape(runtime, item, root.Node).Node.Position = item.Position;
        }
        for (var i = 0; i < level.Grids.Count; i++)
        {
            var data = level.Grids[i];
            var group = runtime.CreateObject($"Grid{i:00}", root.Node);
            group.Node.Position = data.Position;
            foreach (var item in data.Items)
            {
                Shape(runtime, item, group.Node);
            }
            var grid = group.AddComponent<GridObjects>();
            grid.spacing = data.Spacing;
            grid.constraint = data.Constraint;
            grid.constraintCount = data.ConstraintCount;
            grid.adjustLocalScale = data.AdjustLocalScale;
            grid.localScale = data.LocalScale;
            // Loading the file is the grid's edit: values out of range are put right now.
            if (grid.Validate())
            {
                Log.Warning($"{level.FileName}: grids[{i}]: values out of range were corrected (constraintCount {grid.constraintCount}, spacing {grid.spacing}, localScale {grid.localScale})");
            }
        }
    }

    private static SceneObject Shape(Runtime runtime, DecorationData item, Node parent)
    {
        var shape = runtime.CreateObject(item.Shape, parent);
        shape.Node.LocalScale = item.Size;
        var visual = shape.AddComponent<MeshVisual>();
        visual.Kind = item.Shape switch
        {
            "sphere" => MeshKind.Sphere,
            "cylinder" => MeshKind.Cylinder,
            "capsule" => MeshKind.Capsule,
            _ => MeshKind.Box,
        };
        visual.Material = new Material("Decoration", item.Color, 0.3f);
        if (item.Rotate)
        {
            shape.AddComponent<TestRotate>();
        }
        return shape;
    }

    /// <summary>A rotation whose forward (+z) looks along <paramref name="direction"/>, up kept near +y.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var forward = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
