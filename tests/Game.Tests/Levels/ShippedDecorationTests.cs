/*
 * Reads the shipped level files as data, without loading a scene, and checks their decoration by
 * geometry alone. Both tests take the levels from one reader and work out a piece's foot and top
 * with the same helper, then compare the foot with the ground height of the level's theme,
 * allowing 5 cm. One test looks at pieces singly, the other at totals for each theme.
 */
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;

namespace Wobble.Game.Tests.Levels;

/// <summary>
/// The shipped levels' decoration: every piece stands on its theme's ground or on another piece, none
/// spins like a pickup, and each theme carries about as many pieces a metre of course as the others.
/// </summary>
public sealed class ShippedDecorationTests
{
    private static List<LevelData> Levels()
    {
        using var f = new GameFixture();
        // The list is filled here because a lazy query would read the files after the fixture had
        // been disposed.
        return GameScenes.LevelFiles(f.Runtime)
            .Select(file => LevelFileReader.Read(Path.GetFileName(file), f.Runtime.Assets.LoadText(file)))
            .ToList();
    }

    // A cylinder's scale is its half-length; the other shapes' is their whole size.
    private static (float Bottom, float Top) Span(DecorationData d)
    {
        // With Size.Y 1 at height 1, a cylinder spans 0 to 2 and a box 0.5 to 1.5.
        var half = d.Shape == "cylinder" ? d.Size.Y : d.Size.Y / 2;
        return (d.Position.Y - half, d.Position.Y + half);
    }

    [Fact]
    public void EveryPiece_StandsOnTheGroundOrOnAnother_AndNoneSpins()
    {
        foreach (var level in Levels())
        {
            var ground = Themes.Get(level.AmbientCount).GroundHeight;
            foreach (var piece in level.Decoration)
            {
                Assert.False(piece.Rotate, $"{level.FileName}: a spinning {piece.Shape} at {piece.Position}");
                var (bottom, _) = Span(piece);
                var onGround = bottom <= ground + 0.05f;
                // The supporting piece must start lower than the one it carries, so two pieces
                // cannot hold each other up, and a stack checked piece by piece has to end on the
                // ground. Its top may reach above the carried foot or stop up to 5 cm short of it.
                // Nearness is judged between centres, under 0.5 m on X and on Z, whatever the
                // sizes.
                var onAnother = level.Decoration.Any(other => !ReferenceEquals(other, piece)
                    && MathF.Abs(other.Position.X - piece.Position.X) < 0.5f && MathF.Abs(other.Position.Z - piece.Position.Z) < 0.5f
                    && Span(other).Bottom < bottom && Span(other).Top >= bottom - 0.05f);
                Assert.True(onGround || onAnother, $"{level.FileName}: a {piece.Shape} at {piece.Position} hangs in the air (its foot at {bottom:0.00} m, the ground at {ground} m)");
            }
        }
    }

    [Fact]
    public void EveryTheme_CarriesAboutAsManyPiecesAMetre()
    {
        var perMetre = Levels()
            .GroupBy(level => level.AmbientCount)
            .ToDictionary(theme => theme.Key, theme =>
            {
                var standing = 0;
                var metres = 0f;
                foreach (var level in theme)
                {
                    var ground = Themes.Get(level.AmbientCount).GroundHeight;
                    // Pieces resting on others are left out, so a tall stack counts once, by its
                    // foot.
                    standing += level.Decoration.Count(d => Span(d).Bottom <= ground + 0.05f);
                    metres += level.Finish.Z - level.Spawn.Z;
                }
                // Totals are divided once per theme, so longer levels weigh more: 30 pieces on 100
                // m and 10 on 300 m give 40 / 400 = 0.1, not the mean of the two rates.
                return standing / metres;
            });
        Assert.Equal(3, perMetre.Count);
        var (least, most) = (perMetre.Values.Min(), perMetre.Values.Max());
        // The densest theme may exceed the sparsest by a fifth: 0.50 a metre allows up to 0.60.
        Assert.True(most <= least * 1.2f, string.Join(", ", perMetre.Select(p => $"theme {p.Key}: {p.Value:0.000} a metre")));
    }
}
