using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Rules;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Tools;

/// <summary>
/// Whatever a timed hazard's rhythm, the bot crosses it, or the layout rules name the hazard whose
/// rhythm leaves no window: a short course past one hazard, over a range of periods and phases.
/// </summary>
public sealed class BotHazardRhythmTests
{
    // A run-up, the hazard, then a short platform and a gap, so that the steps past it are not all long.
    private static LevelData Course(string kind, float period, float phaseShare)
    {
        var hazard = kind == "geyser"
            ? new HazardData { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, 6.2f), Height = 2.4f }
            : new HazardData { Type = HazardType.Hammer, Mode = HammerMode.Trigger, Position = new Vector3(0, 1.15f, 6.15f), Amplitude = 80, Length = 3.2f };
        var level = kind == "geyser"
            ? LevelFixture.Course((-1, 3), (3.3f, 6), (6.4f, 7.4f), (7.75f, 12))
            : LevelFixture.Course((-1, 3), (3.3f, 7.3f), (7.65f, 8.65f), (9f, 12));
        return level with { Hazards = [hazard with { Period = period, Phase = phaseShare * period }] };
    }

    public static TheoryData<string, float, float> Rhythms()
    {
        var data = new TheoryData<string, float, float>();
        var periods = new Dictionary<string, float[]>
        {
            ["geyser"] = [3.5f, 4f, 4.5f, 5f, 5.5f, 6f, 8f],
            ["hammer"] = [6f, 7f, 7.5f, 8f, 9f, 10f, 11f, 12f],
        };
        foreach (var (kind, list) in periods)
        {
            foreach (var period in list)
            {
                foreach (var phase in (float[])[0f, 0.2f, 0.45f, 0.7f])
                {
                    data.Add(kind, period, phase);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rhythms))]
    public void Bot_CrossesEveryRhythmTheRulesAllow_AndTheRulesNameTheOthers(string kind, float period, float phaseShare)
    {
        var level = Course(kind, period, phaseShare);
        var check = LevelRules.Check(level);
        if (!check.Fair)
        {
            var problem = Assert.Single(check.Problems);
            Assert.StartsWith("hazards[0] (", problem);
            Assert.Contains("needs", problem);
            Assert.Contains("give it a longer period", problem);
            return;
        }
        using var f = new LevelFixture(level);
        var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
        f.Runtime.WaitUntil(() => f.Runtime.QuitRequested, "the bot to end its run", maxFrames: 60 * 90);
        Assert.True(bot.ExitCode == 0, $"{bot.Outcome}; feet at z {f.Walk.leftFoot!.Position.Z:0.00}, {f.Walk.rightFoot!.Position.Z:0.00}");
        Assert.Equal(0, bot.FinishFalls);
    }

    public static TheoryData<int, float> ShippedHazardLevels() => new() { { 11, 0f }, { 12, 0.5f }, { 13, 0f }, { 14, 0.5f }, { 15, 0.3f } };

    [Theory]
    [MemberData(nameof(ShippedHazardLevels))]
    public void ShippedCourses_AtTheShortestRhythmsTheRulesAllow_AreCrossed(int number, float shift)
    {
        // The shipped courses' footing round their hazards, each hazard given the shortest period the
        // rules allow it, its phase moved on by a share of it.
        LevelData level;
        using (var g = new GameFixture())
        {
            var file = Wobble.Game.Core.GameScenes.LevelFiles(g.Runtime)[number - 1];
            level = LevelFileReader.Read(Path.GetFileName(file), g.Runtime.Assets.LoadText(file));
        }
        level = level with { Hazards = level.Hazards.Select(h => Shortest(h) is { } p ? h with { Period = p, Phase = (h.Phase + shift * p) % p } : h).ToList() };
        var check = LevelRules.Check(level);
        Assert.True(check.Fair, string.Join("\n", check.Problems));
        using var f = new LevelFixture(level);
        var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
        f.Runtime.WaitUntil(() => f.Runtime.QuitRequested, "the bot to end its run", maxFrames: 60 * 200);
        Assert.True(bot.ExitCode == 0, bot.Outcome);
        Assert.Equal(0, bot.FinishFalls);
    }

    /// <summary>The shortest period, to a tenth of a second, that leaves the clear stretch the rules ask; null for a hazard not on a timer.</summary>
    private static float? Shortest(HazardData hazard)
    {
        if (LevelRules.ClearStretch(hazard) is null)
        {
            return null;
        }
        for (var tenths = 1; ; tenths++)
        {
            var period = tenths / 10f;
            if (LevelRules.ClearStretch(hazard with { Period = period }) >= LevelRules.LeastClear(hazard))
            {
                return period;
            }
        }
    }

    [Fact]
    public void AStalledBot_NamesTheHazardAndThePlatformWhereItWaited()
    {
        // A hammer the rules refuse: its rhythm leaves no window the bot can use.
        using var f = new LevelFixture(Course("hammer", 6f, 0f));
        var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
        Assert.True(f.Runtime.StepUntil(() => f.Runtime.QuitRequested, maxFrames: (int)(60 * (Autoplay.TIME_LIMIT + 5))), "the bot never gave up");
        Assert.Equal(1, bot.ExitCode);
        Assert.Matches(@"^gave up on .* with 0 falls; it stood \d+ s on platforms\[1\] waiting for hazards\[0\] \(hammer \(trigger\) at z 6\.15\), which stays clear at most 2\.6 s at a time where crossing needs \d\.\d s$", bot.Outcome);
    }
}
