using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Wobble.Game.Audio;

/// <summary>Plays the music playlist; survives scene loads.</summary>
public sealed class MusicPlayer : Singleton<MusicPlayer>
{
    public bool Started { get; private set; }

    protected override void OnCreated() => Owner.KeepAcrossSceneLoads();

    public void MusicTracksPlay()
    {
        Started = true;
        Log.Info("MusicPlayer: playlist started");
    }
}
