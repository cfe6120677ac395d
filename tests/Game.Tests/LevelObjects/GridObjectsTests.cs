/*
 * Checks how a grid component places its parent's children in rows or columns, corrects its own
 * settings, and decides when to lay out. Grid builds a parent with a number of children in an
 * otherwise empty scene, and Places turns their local positions into text to compare with the
 * expected layout. Most tests call Layout or Validate directly. The last one steps the runtime
 * instead, to show that the layout runs by itself only while the runtime is not playing.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class GridObjectsTests
{
    /// <summary>
    /// The parent stands away from the origin so that local and world positions differ, and the
    /// children start at scale 3 so that a rescale, or its absence, shows.
    /// </summary>
    private static GridObjects Grid(Runtime runtime, int children)
    {
        var group = runtime.CreateObject("Grid");
        group.Node.Position = new Vector3(10, 0, 10);
        for (var i = 0; i < children; i++)
        {
            runtime.CreateObject($"Item{i}", group.Node).Node.LocalScale = new Vector3(3);
        }
        return group.AddComponent<GridObjects>();
    }

    /// <summary>
    /// Lists x and z in child order, so the fill order is tested too. The invariant culture keeps
    /// the decimal point the same on every machine.
    /// </summary>
    private static string Places(GridObjects grid) =>
        string.Join(" ", grid.Node.Children.Select(c => FormattableString.Invariant($"({c.LocalPosition.X:0.#},{c.LocalPosition.Z:0.#})")));

    /// <summary>
    /// Five children in two columns need three rows: x is -0.5 or 0.5, z runs -1, 0, 1, and the
    /// lone last child keeps the first column instead of being centred. With two rows the fill runs
    /// along z first, and three columns 2 apart give x -2, 0, 2. With a single row the z spacing
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(Constraint.FixedColumnCount, 2, 1f, 1f, "(-0.5,-1) (0.5,-1) (-0.5,0) (0.5,0) (-0.5,1)")]
    [InlineData(Constraint.FixedRowCount, 2, 2f, 1f, "(-2,-0.5) (-2,0.5) (0,-0.5) (0,0.5) (2,-0.5)")]
    [InlineData(Constraint.FixedColumnCount, 5, 1f, 3f, "(-2,0) (-1,0) (0,0) (1,0) (2,0)")]
    [InlineData(Constraint.FixedRowCount, 1, 0.5f, 0f, "(-1,0) (-0.5,0) (0,0) (0.5,0) (1,0)")]
    public void Layout_PutsFiveChildrenOnTheGrid_CentredOnTheParent(Constraint constraint, int count, float x, float z, string places)
    {
        using var g = new GameFixture().WithEmptyScene();
        var grid = Grid(g.Runtime, 5);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.spacing = new Vector2(x, z);
        grid.localScale = new Vector3(0.5f);
        grid.Layout();
        Assert.Equal(places, Places(grid));
        Assert.All(grid.Node.Children, c => Assert.Equal(new Vector3(0.5f), c.LocalScale));
        Assert.All(grid.Node.Children, c => Assert.Equal(0f, c.LocalPosition.Y));
    }

    [Fact]
    public void Layout_LeavesScalesAlone_WhenAskedTo_AndAnEmptyGridChangesNothing()
    {
        using var g = new GameFixture().WithEmptyScene();
        var grid = Grid(g.Runtime, 3);
        grid.adjustLocalScale = false;
        grid.spacing = Vector2.One;
        grid.Layout();
        Assert.All(grid.Node.Children, c => Assert.Equal(new Vector3(3), c.LocalScale));

        // With no children there is nothing to centre, and the parent's own placement must stay as
        // it was.
        var empty = Grid(g.Runtime, 0);
        empty.Layout();
        Assert.Equal(new Vector3(10, 0, 10), empty.Node.Position);
        Assert.Equal(Vector3.One, empty.Node.LocalScale);
    }

    /// <summary>
    /// A count below one becomes 1 and each negative component becomes 0 by itself, leaving its
    /// neighbours alone. The last row is valid throughout, zeros included, so Validate reports no
    /// change.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, 1f, 1f, 1f, true, 1, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(-3, 1f, 1f, 1f, 1f, 1f, true, 1, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(2, -1f, 2f, 1f, 1f, 1f, true, 2, 0f, 2f, 1f, 1f, 1f)]
    [InlineData(2, 1f, 1f, -1f, 0.5f, -2f, true, 2, 1f, 1f, 0f, 0.5f, 0f)]
    [InlineData(4, 0.5f, 0f, 1f, 0f, 2f, false, 4, 0.5f, 0f, 1f, 0f, 2f)]
    public void Validate_KeepsTheCountAtOneOrMore_AndSpacingAndScaleAtZeroOrMore(
        int count, float sx, float sz, float x, float y, float z, bool changes,
        int count2, float sx2, float sz2, float x2, float y2, float z2)
    {
        using var g = new GameFixture().WithEmptyScene();
        var grid = Grid(g.Runtime, 1);
        grid.constraintCount = count;
        grid.spacing = new Vector2(sx, sz);
        grid.localScale = new Vector3(x, y, z);
        Assert.Equal(changes, grid.Validate());
        Assert.Equal(count2, grid.constraintCount);
        Assert.Equal(new Vector2(sx2, sz2), grid.spacing);
        Assert.Equal(new Vector3(x2, y2, z2), grid.localScale);
    }

    [Fact]
    public void EveryFrame_ItLaysOutOnlyWhileTheLevelIsEdited()
    {
        using var g = new GameFixture().WithEmptyScene();
        var grid = Grid(g.Runtime, 2);
        grid.spacing = new Vector2(2, 0);
        var child = grid.Node.Children[0];
        // A place the layout would not choose, so any layout run shows.
        child.LocalPosition = new Vector3(7, 7, 7);
        g.Runtime.Step(2);
        Assert.Equal(new Vector3(7, 7, 7), child.LocalPosition);

        g.Runtime.IsPlaying = false;
        g.Runtime.Step();
        // Two children 2 apart, centred on the parent, stand at x -1 and 1; this is the first.
        Assert.Equal(new Vector3(-1, 0, 0), child.LocalPosition);
        // Pushed away again to show that editing lays out on later frames too, not just once after
        // the switch.
        child.LocalPosition = new Vector3(7, 7, 7);
        g.Runtime.Step();
        Assert.Equal(new Vector3(-1, 0, 0), child.LocalPosition);
    }
}
