using Wobble.Engine.Core;

namespace Wobble.Game.Core;

/// <summary>The level's fixed data: where a new walking figure is placed.</summary>
public sealed class LevelSettings : Component
{
    public Node? playerSpawn;

    public Node? PlayerSpawn => playerSpawn;

    public void SetPlayerSpawn(Node obj) => playerSpawn = obj;
}
