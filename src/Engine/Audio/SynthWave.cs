namespace Wobble.Engine.Audio;

/// <summary>Oscillator shapes of the synthesiser; square and saw are built from a few harmonics so high notes stay clean.</summary>
public enum SynthWave
{
    Sine,
    Triangle,
    Square,
    Saw,
}
