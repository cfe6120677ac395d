using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>The publisher's short splash at start: fades in, holds, fades out, then removes itself. It never takes the pointer.</summary>
public sealed class ZellhqIntro : Component
{
    public const float FADE_IN = 0.15f;
    public const float HOLD_UNTIL = 0.55f;
    public const float FADE_OUT_UNTIL = 0.85f;

    public UiGroup? group;
    private double _start = -1;

    protected override void OnFrame()
    {
        var now = Runtime.Time.UnscaledTime;
        if (_start < 0)
        {
            _start = now;
        }
        var t = (float)(now - _start);
        if (group is not null)
        {
            group.Alpha = t < FADE_IN ? t / FADE_IN : t < HOLD_UNTIL ? 1f : MathF.Max(0, 1 - (t - HOLD_UNTIL) / (FADE_OUT_UNTIL - HOLD_UNTIL));
        }
        if (t >= FADE_OUT_UNTIL)
        {
            Runtime.Destroy(Owner);
        }
    }
}
