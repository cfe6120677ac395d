namespace Wobble.Backend;

/// <summary>
/// The share of the window's width and height the 3D scene is drawn at before it is stretched to the
/// window (the interface stays sharp at full size). Fixed, or chosen by the frame time: a software
/// rasteriser's cost grows with the pixels shaded, so a large window on one drops its scene's
/// resolution a step at a time until a frame fits its budget, and takes steps back up once there is
/// room for the next one.
/// </summary>
public sealed class SceneScale
{
    /// <summary>The steps an automatic scale goes through, largest first; each about 0.7× the pixels of the one before.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, 0.5f];

    // A frame busier than this share of its budget steps down; one whose busy time at the next step
    // up (about 1.4× the pixels) would still stay under the lower share steps up.
    private const float DownShare = 0.85f;
    private const float UpShare = 0.5f;

    // Samples a decision looks at: a single slow frame (a load, a compile) does not move it.
    private const int Window = 4;

    // Windows in a row that must all have room for the next step up before it is taken: a machine
    // whose load comes and goes steps down at once and back up only once the room has lasted, so the
    // scale settles instead of hunting between two steps.
    private const int CalmWindows = 3;

    private readonly double[] _samples = new double[Window];
    private int _count;
    private int _calm;
    private int _step;
    private float _chosen;

    /// <summary>0 for automatic, else the fixed share (0.5 to 1); 1 by default.</summary>
    public float Chosen
    {
        get => _chosen;
        set
        {
            _chosen = value <= 0f ? 0f : Math.Clamp(value, Steps[^1], 1f);
            _count = 0;
            _calm = 0;
            _step = 0;
        }
    }

    /// <summary>The share the scene is drawn at now.</summary>
    public float Current => _chosen > 0f ? _chosen : Steps[_step];

    public SceneScale(float chosen = 1f) => Chosen = chosen;

    /// <summary>
    /// One frame's busy time (from its start to its pixels done) against its budget; an automatic
    /// scale moves down at most one step every <see cref="Window"/> samples, and up one step after
    /// <see cref="CalmWindows"/> windows in a row with room for it. Answers whether it moved.
    /// </summary>
    public bool Sample(double busyMs, double budgetMs)
    {
        if (_chosen > 0f || budgetMs <= 0)
        {
            return false;
        }
        _samples[_count++] = busyMs;
        if (_count < Window)
        {
            return false;
        }
        _count = 0;
        Array.Sort(_samples);
        // The second fastest of the window: steady cost, without the odd long frame.
        var typical = _samples[1];
        if (typical > DownShare * budgetMs && _step < Steps.Length - 1)
        {
            _calm = 0;
            _step++;
            return true;
        }
        if (_step > 0)
        {
            var up = Steps[_step - 1] / Steps[_step];
            _calm = typical * up * up < UpShare * budgetMs ? _calm + 1 : 0;
            if (_calm >= CalmWindows)
            {
                _calm = 0;
                _step--;
                return true;
            }
        }
        return false;
    }
}
