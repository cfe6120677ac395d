namespace Wobble.Engine.Audio;

/// <summary>One voice that the silent device was asked to play.</summary>
/// <param name="ClipName">The clip's name.</param>
/// <param name="Volume">The volume it started at, after every global volume (0 to 1).</param>
/// <param name="Pitch">The pitch it started at.</param>
/// <param name="Loop">Whether it loops.</param>
/// <param name="Time">The device's clock, in unscaled seconds, when it started.</param>
/// <param name="Voice">Its voice handle.</param>
public readonly record struct PlayedSound(string ClipName, float Volume, float Pitch, bool Loop, double Time, int Voice);
