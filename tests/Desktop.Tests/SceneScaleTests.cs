using Wobble.Backend;

namespace Wobble.Desktop.Tests;

public sealed class SceneScaleTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Renderers_TellASoftwareRasteriser_AndMultisampleOnlyOnAGraphicsProcessor(string? renderer, bool software)
    {
        Assert.Equal(software, Renderers.IsSoftware(renderer));
        // Unknown renderers get the cheap path too.
        Assert.Equal(renderer is not null && !software, Renderers.MultisamplingFor(renderer));
    }

    [Fact]
    public void Automatic_StepsDownWhileFramesOverrunTheirBudget_AndBackUpOnceTheNextStepFits()
    {
        var scale = new SceneScale(0f);
        var steps = new List<float>();
        // A cost that grows with the scene's pixels: 30 ms at full size against a 16.7 ms budget.
        for (var i = 0; i < 40; i++)
        {
            var busy = 30.0 * scale.Current * scale.Current;
            scale.Sample(busy, 1000.0 / 60);
            steps.Add(scale.Current);
        }
        // 30 ms × 0.6² = 10.8 ms fits under 0.85 of the budget; 0.7² = 14.7 ms does not.
        Assert.Equal(0.6f, scale.Current);
        Assert.Equal([1f, 0.85f, 0.7f, 0.6f], steps.Distinct());
        // It moves at most one step every four samples.
        Assert.Equal(3, steps.Count(s => s == 1f));

        // The cost falls (a quieter scene): it goes back up, one step at a time, each after three
        // windows of four samples with room for it, and not past full size.
        var up = new List<float>();
        for (var i = 0; i < 48; i++)
        {
            scale.Sample(2.0 * scale.Current * scale.Current, 1000.0 / 60);
            up.Add(scale.Current);
        }
        Assert.Equal(1f, scale.Current);
        Assert.Equal([0.6f, 0.7f, 0.85f, 1f], up.Distinct());
        Assert.Equal(11, up.Count(s => s == 0.6f));
    }

    [Theory]
    // Load that comes and goes window by window: loaded windows cost 2.5× the quiet ones.
    [InlineData(2.5, 2)]
    // Every third window loaded.
    [InlineData(3.0, 3)]
    public void Automatic_UnderLoadThatComesAndGoes_SettlesInsteadOfHunting(double loaded, int period)
    {
        var scale = new SceneScale(0f);
        var changes = 0;
        var last = scale.Current;
        for (var window = 0; window < 60; window++)
        {
            var factor = window % period == 0 ? loaded : 1.0;
            for (var k = 0; k < 4; k++)
            {
                // 14 ms at full size on a quiet window against a 16.7 ms budget.
                scale.Sample(14.0 * factor * scale.Current * scale.Current, 1000.0 / 60);
            }
            if (scale.Current != last)
            {
                changes++;
                last = scale.Current;
            }
        }
        // It went down to where the loaded windows fit and stayed there: only steps down, no way back up between them.
        Assert.True(scale.Current < 1f);
        Assert.True(14.0 * loaded * scale.Current * scale.Current <= 0.85 * 1000.0 / 60);
        Assert.Equal(Array.IndexOf(SceneScale.Steps, scale.Current), changes);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(3f, 1f)]
    public void Fixed_StaysWhereItWasPut_WhateverTheFramesCost(float chosen, float current)
    {
        var scale = new SceneScale(chosen);
        for (var i = 0; i < 20; i++)
        {
            Assert.False(scale.Sample(100.0, 16.7));
        }
        Assert.Equal(current, scale.Current);
    }

    [Fact]
    public void Automatic_IgnoresASingleSlowFrame()
    {
        var scale = new SceneScale(0f);
        foreach (var busy in (double[])[4, 4, 60, 4, 4, 4, 80, 4])
        {
            scale.Sample(busy, 16.7);
        }
        Assert.Equal(1f, scale.Current);
    }
}
