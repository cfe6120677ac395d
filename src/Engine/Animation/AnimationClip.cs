using System.Numerics;

namespace Wobble.Engine.Animation;

/// <summary>
/// Keyframed motion of an object and its descendants: curves of local position, rotation (Euler
/// degrees) and scale per node, float curves handed to components, and events that call an operation
/// by name at given times. Build it once, then give it to an <see cref="Animator"/>, which checks
/// every path and name when the clip is added.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<NodeTrack> _nodeTracks = new();
    private readonly List<FloatTrack> _floatTracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <param name="name">The name <see cref="Animator.Play(string)"/> uses.</param>
    /// <param name="length">Seconds of one pass.</param>
    /// <param name="loop">Wraps to the start at its end instead of stopping; off by default.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts more than 0 seconds");
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal IReadOnlyList<NodeTrack> NodeTracks => _nodeTracks;

    internal IReadOnlyList<FloatTrack> FloatTracks => _floatTracks;

    /// <summary>Drives <paramref name="property"/> of the node at <paramref name="path"/> ("" for the animated object, "Arm/Head" for a descendant).</summary>
    public AnimationClip Animate(string path, AnimatedProperty property, params ReadOnlySpan<Vector3Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        var curve = new Vector3Curve(keys);
        CheckTimes(curve.Keys[0].Time, curve.EndTime);
        _nodeTracks.Add(new NodeTrack(path, property, curve));
        return this;
    }

    /// <summary>Drives the local position of the node at <paramref name="path"/>, every key interpolated as <paramref name="interpolation"/>.</summary>
    public AnimationClip AnimatePosition(string path, KeyInterpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        Animate(path, AnimatedProperty.LocalPosition, Keys(interpolation, keys));

    /// <summary>Drives the local rotation, as Euler angles in degrees, of the node at <paramref name="path"/>.</summary>
    public AnimationClip AnimateRotation(string path, KeyInterpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        Animate(path, AnimatedProperty.LocalEulerAngles, Keys(interpolation, keys));

    /// <summary>Drives the local scale of the node at <paramref name="path"/>.</summary>
    public AnimationClip AnimateScale(string path, KeyInterpolation interpolation, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        Animate(path, AnimatedProperty.LocalScale, Keys(interpolation, keys));

    /// <summary>
    /// Hands a float each frame to <paramref name="member"/> of the first component on the node at
    /// <paramref name="path"/> that has it: an operation taking one float, or a settable float property.
    /// </summary>
    public AnimationClip AnimateFloat(string path, string member, params ReadOnlySpan<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(member);
        var curve = new FloatCurve(keys);
        CheckTimes(curve.Keys[0].Time, curve.EndTime);
        _floatTracks.Add(new FloatTrack(path, member, null, curve));
        return this;
    }

    /// <summary>Hands a float each frame to <paramref name="callback"/> (for clips made per object).</summary>
    public AnimationClip AnimateFloat(Action<float> callback, params ReadOnlySpan<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var curve = new FloatCurve(keys);
        CheckTimes(curve.Keys[0].Time, curve.EndTime);
        _floatTracks.Add(new FloatTrack(string.Empty, null, callback, curve));
        return this;
    }

    /// <summary>
    /// Calls the parameterless operation <paramref name="methodName"/> of a component on the animated
    /// object when playing passes <paramref name="time"/> seconds (0 to <see cref="Length"/>).
    /// </summary>
    public AnimationClip AddEvent(float time, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        CheckTimes(time, time);
        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time)
        {
            at--;
        }
        _events.Insert(at, new AnimationEvent(time, methodName));
        return this;
    }

    private void CheckTimes(float first, float last)
    {
        if (first < 0f || last > Length + 1e-4f)
        {
            throw new ArgumentOutOfRangeException(nameof(first), $"clip '{Name}' lasts {Length} s; a key or event at {first}..{last} s lies outside it");
        }
    }

    private static Vector3Keyframe[] Keys(KeyInterpolation interpolation, ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var result = new Vector3Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            result[i] = new Vector3Keyframe(keys[i].Time, keys[i].Value, interpolation);
        }
        return result;
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loops" : string.Empty)})";
}
