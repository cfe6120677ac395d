using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Tools;

/// <summary>The components of each platform the bot reads, looked up again only when components changed.</summary>
public sealed partial class Autoplay
{
    private Parts[] _parts = [];
    private long _partsVersion = -1;

    /// <summary>What GetComponent would give for each class the bot asks a platform about.</summary>
    private struct Parts
    {
        public Node? Node;
        public MeshVisual? Visual;
        public LosePlatform? Lava;
        public FracturedPlatform? Crumbling;
        public MoveOnLine? Ride;
        public MoveOnLine2? Slide;

        public readonly bool Stale(Node node) =>
            !ReferenceEquals(Node, node) || Visual is { IsDestroyed: true } || Lava is { IsDestroyed: true } ||
            Crumbling is { IsDestroyed: true } || Ride is { IsDestroyed: true } || Slide is { IsDestroyed: true };
    }

    private long _hazardsVersion = -1;

    /// <summary>The live crumbling platforms, as FindAll would give them, found again only when components changed.</summary>
    private List<FracturedPlatform> Fractured()
    {
        RefreshHazards();
        return _fractured;
    }

    /// <summary>The live timed hazards, as FindAll would give them, found again only when components changed.</summary>
    private List<HazardRhythm> Hazards()
    {
        RefreshHazards();
        return _hazards;
    }

    private void RefreshHazards()
    {
        if (_hazardsVersion == Runtime.LiveVersion)
        {
            return;
        }
        Runtime.FindAll(_fractured);
        Runtime.FindAll(_hazards);
        _hazardsVersion = Runtime.LiveVersion;
    }

    private ref readonly Parts PartsOf(LevelController level, int index)
    {
        var platforms = level.sortedPlatforms;
        if (_partsVersion != Runtime.LiveVersion || _parts.Length != platforms.Count)
        {
            if (_parts.Length != platforms.Count)
            {
                _parts = new Parts[platforms.Count];
            }
            for (var i = 0; i < _parts.Length; i++)
            {
                _parts[i].Node = null;
            }
            _partsVersion = Runtime.LiveVersion;
        }
        ref var parts = ref _parts[index];
        var node = platforms[index];
        if (parts.Stale(node))
        {
            var owner = node.Owner;
            parts.Node = node;
            parts.Visual = owner.GetComponent<MeshVisual>();
            parts.Lava = owner.GetComponent<LosePlatform>();
            parts.Crumbling = owner.GetComponent<FracturedPlatform>();
            parts.Ride = owner.GetComponent<MoveOnLine>();
            parts.Slide = owner.GetComponent<MoveOnLine2>();
        }
        return ref parts;
    }
}
