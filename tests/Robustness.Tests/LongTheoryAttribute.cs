namespace Wobble.Robustness.Tests;

/// <summary>
/// A theory that runs only in the long run (<c>./test.sh --long</c>): its figures are wall-clock
/// ones, which the normal run never measures; there it shows as skipped.
/// </summary>
public sealed class LongTheoryAttribute : TheoryAttribute
{
    public LongTheoryAttribute()
    {
        if (!Harness.Long)
        {
            Skip = "long run only (./test.sh --long)";
        }
    }
}
