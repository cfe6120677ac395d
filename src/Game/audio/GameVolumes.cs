using Wobble.Engine.Core;
using Wobble.Game.Core;

namespace Wobble.Game.Audio;

/// <summary>What is heard: the sound switch turns everything on or off, and under it the player's two volumes.</summary>
public static class GameVolumes
{
    public static void Apply(bool soundOn)
    {
        var sound = Runtime.Require().Sound;
        var on = soundOn ? 1f : 0f;
        sound.ListenerVolume = on;
        sound.SoundVolume = on * Prefs.SoundVolume / Prefs.VOLUME_FULL;
        sound.MusicVolume = on * Prefs.MusicVolume / Prefs.VOLUME_FULL;
    }
}
