using Wobble.Engine.Core;
using Wobble.Game.Core.Levels;

namespace Wobble.Game.Templates;

/// <summary>Builds the hazards a level file places.</summary>
public static class HazardTemplates
{
    public static void Build(Runtime runtime, LevelData level)
    {
    }
}
