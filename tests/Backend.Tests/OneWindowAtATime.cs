namespace Wobble.Backend.Tests;

/// <summary>The window library keeps one window per process: tests that open one run one after another.</summary>
[CollectionDefinition(NAME)]
public sealed class OneWindowAtATime
{
    public const string NAME = "one window at a time";
}
