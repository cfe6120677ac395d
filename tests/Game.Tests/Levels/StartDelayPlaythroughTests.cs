using Wobble.Engine.Platform;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Levels;

/// <summary>
/// The bot times its steps on ridden platforms: it crosses levels with moving platforms without a
/// fall whatever the point of their travel when the walk begins.
/// </summary>
public sealed class StartDelayPlaythroughTests
{
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(3, 0.7f)]
    [InlineData(3, 2.9f)]
    [InlineData(4, 1.3f)]
    [InlineData(5, 0.7f)]
    [InlineData(5, 2.1f)]
    [InlineData(9, 2.9f)]
    [InlineData(14, 1.3f)]
    public void Bot_CrossesMovingPlatformsWithoutAFall_WhateverTheStartDelay(int level, float delay)
    {
        var root = Directory.CreateTempSubdirectory("wobble-delay-").FullName;
        try
        {
            var app = TestApps.Game(root);
            var trial = BotTrial.Play(app, level, delay);
            Assert.True(trial.Finished, trial.Outcome);
            Assert.Equal(0, trial.Falls);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
