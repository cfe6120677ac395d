using System.Collections;
using Wobble.Engine.Audio;
using Wobble.Game.Core;

namespace Wobble.Game.Audio;

/// <summary>
/// The background music: an endless playlist in which each track plays <see cref="MusicConfig.countLoop"/>
/// times in a row before the next; after the last track the first comes again. It survives scene loads.
/// How loud it is is the sound switch's business, through the sound manager's music volume.
/// </summary>
public sealed class MusicPlayer : Singleton<MusicPlayer>
{
    public MusicConfig? musicConfig;
    public int curMusicId = -1;
    public int curMusicIndex = -1;
    public int curIdenticalCount = int.MaxValue;

    protected override void OnCreated() => Owner.KeepAcrossSceneLoads();

    /// <summary>Loads the playlist and starts it.</summary>
    public void MusicTracksPlay()
    {
        // Without a sound output the tracks are never heard: tens of megabytes of samples for nothing.
        musicConfig = MusicConfig.Load(Runtime.Assets, makeSamples: Runtime.Sound.SilentDevice is null);
        PlayNextMusic();
    }

    public void PlayNextMusic()
    {
        if (musicConfig is null)
        {
            return;
        }
        if (curIdenticalCount < musicConfig.countLoop)
        {
            curIdenticalCount++;
            curMusicId = -1;
            PlayMusic();
            return;
        }
        var old = curMusicIndex;
        curMusicIndex = old + 1;
        curIdenticalCount = 1;
        // No id while the next track waits for its frame, so the per-frame check does not advance again.
        curMusicId = -1;
        if (curMusicIndex < musicConfig.musicTracks.Length)
        {
            BeginMaking(curMusicIndex);
            StartRoutine(DefferPlayNextMusic());
            return;
        }
        curMusicIndex = 0;
        BeginMaking(curMusicIndex);
        if (old == 0)
        {
            PlayMusic();
        }
        else
        {
            StartRoutine(DefferPlayNextMusic());
        }
    }

    public IEnumerator DefferPlayNextMusic()
    {
        yield return null;
        PlayMusic();
    }

    public void PlayMusic()
    {
        BeginMaking(curMusicIndex);
        ref var entry = ref musicConfig!.musicTracks[curMusicIndex];
        if (entry.making is { } making)
        {
            if (!making.IsCompleted)
            {
                // Still being made: start it once it is there; the id stays -1 meanwhile.
                StartRoutine(PlayWhenMade(making));
                return;
            }
            entry.musicClip = making.IsCompletedSuccessfully ? making.Result : null;
            entry.making = null;
        }
        curMusicId = Runtime.Sound.PlayMusic(entry.musicClip, entry.musicVolume, loop: false, persist: true, fadeIn: 0f, fadeOut: 0f);
        if (curIdenticalCount >= musicConfig.countLoop)
        {
            // The last time this track plays in a row: the next one is made meanwhile (a second of work).
            BeginMaking((curMusicIndex + 1) % musicConfig.musicTracks.Length);
        }
    }

    /// <summary>Starts making a library track on a worker thread unless it is made or under way.</summary>
    private void BeginMaking(int index)
    {
        ref var entry = ref musicConfig!.musicTracks[index];
        if (entry.musicClip is null && entry.making is null && entry.libraryName is { } name)
        {
            entry.making = SoundLibrary.GetInBackground(name);
        }
    }

    private IEnumerator PlayWhenMade(Task making)
    {
        while (!making.IsCompleted)
        {
            yield return null;
        }
        PlayMusic();
    }

    protected override void OnFrame()
    {
        if (curMusicId == -1)
        {
            return;
        }
        var record = Runtime.Sound.GetMusic(curMusicId);
        if (record is null || !record.IsPlaying)
        {
            PlayNextMusic();
        }
    }
}
