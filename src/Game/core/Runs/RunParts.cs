using Wobble.Game.Templates;

namespace Wobble.Game.Core.Runs;

/// <summary>The figure's parts a run records, in a fixed order that the run files rely on.</summary>
public static class RunParts
{
    /// <summary>Part names as the figure template names its bodies.</summary>
    public static readonly string[] Names = FigureTemplate.PartNames();

    public static int Count => Names.Length;
}
