/*
 * Plays playlists through the music player on a headless runtime and reads back what the silent
 * sound device recorded. Most tests go through Run, which hands a config to the shared
 * MusicPlayer.Instance, starts the first track and steps the runtime; order, start times, volume
 * and loop flag are then checked on the device's list of plays. The player is reached through a
 * static instance, so each test sets up its own GameFixture before touching it. Two tests play
 * library tracks that are made on worker threads, and so have to wait in real time as well as in
 * frames.
 */
using Wobble.Engine.Audio;
using Wobble.Game.Audio;
using Wobble.Game.Core;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Audio;

public sealed class MusicPlayerTests
{
    /// <summary>A playlist of short tracks named A, B, C…, each 0.2 s.</summary>
    private static MusicConfig Playlist(int countLoop, params string[] names) => new()
    {
        countLoop = countLoop,
        musicTracks = names.Select(n => new MusicClip(new SoundClip(n, new float[SoundClip.DefaultSampleRate / 5]), 0.5f)).ToArray(),
    };

    /// <summary>Runs the player for <paramref name="seconds"/> and answers the tracks started, in order.</summary>
    private static string Run(GameFixture f, MusicConfig config, float seconds)
    {
        var player = MusicPlayer.Instance;
        // The config has to be in place before PlayNextMusic, which starts the playlist from it.
        player.musicConfig = config;
        player.PlayNextMusic();
        f.Runtime.StepSeconds(seconds);
        // With no plays the join gives an empty string, which is how the test of unusable
        // playlists sees silence.
        return string.Join(" ", f.Runtime.Sound.SilentDevice!.Played.Select(p => p.ClipName));
    }

    /// <summary>
    /// First row: six plays of 0.2 s take 1.2 s, and the three changes of track add a frame each,
    /// so the seventh play, A again, begins at about 1.25 s, inside the 1.5 s run. A countLoop of 0
    /// plays each track once, just as 1 does, and a single track follows itself.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "A", "B", "C" }, 1.5f, "A A B B C C A")]
    [InlineData(1, new[] { "A", "B", "C" }, 0.9f, "A B C A")]
    [InlineData(0, new[] { "A", "B" }, 0.7f, "A B A")]
    [InlineData(1, new[] { "A" }, 0.7f, "A A A A")]
    [InlineData(3, new[] { "A", "B" }, 1.3f, "A A A B B B A")]
    public void ThePlaylist_PlaysEachTrackCountLoopTimes_ThenTheNext_AndStartsOver(int countLoop, string[] names, float seconds, string order)
    {
        using var f = new GameFixture().WithEmptyScene();
        var played = Run(f, Playlist(countLoop, names), seconds).Split(' ');
        var expected = order.Split(' ');
        // Checked before the slice below, which would throw on a shorter array. Plays beyond the
        // expected ones are ignored, so the running time need not end exactly on the last start.
        Assert.True(played.Length >= expected.Length, $"only {played.Length} plays");
        Assert.Equal(expected, played[..expected.Length]);
        // Repeats are separate plays counted by the player; a looping play would never end and the
        // playlist would stand still.
        Assert.All(f.Runtime.Sound.SilentDevice!.Played, p => Assert.False(p.Loop));
    }

    [Fact]
    public void ARepeatStartsAtOnce_AndAChangeOfTrackAFrameLater()
    {
        using var f = new GameFixture().WithEmptyScene();
        Run(f, Playlist(2, "A", "B"), 0.7f);
        var played = f.Runtime.Sound.SilentDevice!.Played;
        // With two plays per track the list begins A, A, B: the first gap is a repeat, the second
        // a change of track.
        var gapRepeat = played[1].Time - played[0].Time;
        var gapChange = played[2].Time - played[1].Time;
        Assert.Equal(gapRepeat + 1 / 60.0, gapChange, 3);
    }

    [Fact]
    public void TheShippedPlaylist_HasThreeTracksOf30To60s_PlayedTwiceEach_AndSurvivesLevelLoads()
    {
        using var f = new GameFixture();
        GameScenes.Register(f.Runtime);
        var config = MusicConfig.Load(f.Runtime.Assets)!;
        Assert.Equal(2, config.countLoop);
        Assert.Equal(3, config.musicTracks.Length);
        // A track holds either its clip or only a library name; in the second case the clip is
        // taken from the library to learn its length.
        Assert.All(config.musicTracks, t => Assert.InRange((t.musicClip ?? SoundLibrary.Get(t.libraryName!)).Length, 30f, 60f));
        Assert.All(config.musicTracks, t => Assert.InRange(t.musicVolume, 0.2f, 0.6f));
        // Without a sound output each track comes with its clip, whose length is known without making it.
        var silent = MusicConfig.Load(f.Runtime.Assets, makeSamples: false)!;
        Assert.All(silent.musicTracks, t => Assert.Null(t.making));
        Assert.Equal(config.musicTracks.Select(t => t.libraryName), silent.musicTracks.Select(t => t.musicClip!.Name));
        Assert.All(silent.musicTracks, t => Assert.InRange(t.musicClip!.Length, 30f, 60f));

        f.Runtime.Scenes.LoadFirst();
        // The tracks are made on worker threads; the frames go on meanwhile.
        Assert.True(f.Runtime.StepUntil(() =>
        {
            // Frames step faster than real time, so without this sleep the 3000 frames could run
            // out before the workers finish. IsAwake is asked first, so the player is not looked
            // at until the game manager is up.
            Thread.Sleep(2);
            return GameManager.IsAwake && MusicPlayer.Instance.curMusicId != -1;
        }, maxFrames: 3000));
        var id = MusicPlayer.Instance.curMusicId;
        Assert.NotEqual(-1, id);
        // Loads the active scene again, as a level restart would. The same play id afterwards
        // shows that the music was neither stopped nor started afresh.
        f.Runtime.Scenes.LoadNow(f.Runtime.Scenes.ActiveScene);
        f.Runtime.Step(2);
        Assert.Equal(id, MusicPlayer.Instance.curMusicId);
        Assert.True(f.Runtime.Sound.GetMusic(id)!.IsPlaying);
    }

    [Fact]
    public void LibraryTracks_AreMadeOneAtATime_TheNextOnceTheCurrentPlaysItsLastTimeInARow()
    {
        using var f = new GameFixture().WithEmptyScene();
        var config = MusicConfig.Parse(f.Runtime.Assets, """
            { "musicTracks": [ { "musicClip": "music_meadow" }, { "musicClip": "music_sunset" }, { "musicClip": "music_ice" } ],
              "countLoop": 2 }
            """)!;
        // Either sign counts: a track being made has its making set, and one that is ready has its
        // clip.
        bool Begun(int i) => config.musicTracks[i].making is not null || config.musicTracks[i].musicClip is not null;
        // Parsing the playlist alone starts no work.
        Assert.False(Begun(0) || Begun(1) || Begun(2));

        var player = MusicPlayer.Instance;
        player.musicConfig = config;
        player.PlayNextMusic();
        Assert.True(Begun(0));
        Assert.True(f.Runtime.StepUntil(() =>
        {
            Thread.Sleep(1);
            return player.curMusicId != -1;
        }, maxFrames: 3000));
        Assert.False(Begun(1), "the next track is made while the first still has a play of its own to go");

        // The count reaches 2 when the second play in a row is due, and the id shows that a play
        // is really running. The limit is 2700 frames, 45 s at 60 a second.
        Assert.True(f.Runtime.StepUntil(() => player.curIdenticalCount == 2 && player.curMusicId != -1, maxFrames: 60 * 45));
        Assert.True(Begun(1));
        Assert.False(Begun(2));
        Assert.Equal(new[] { "music_meadow", "music_meadow" }, f.Runtime.Sound.SilentDevice!.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void SoundOff_TheMusicGoesOnAtVolumeZero_AndThePlaylistStillAdvances()
    {
        using var f = new GameFixture().WithEmptyScene();
        var popup = f.Runtime.CreateObject("Popup").AddComponent<ScreenSettingsPopup>();
        // Set first, so that the toggle below is sure to switch the sound off.
        Prefs.IsSound = true;
        popup.ToggleSound();
        Assert.Equal(0f, f.Runtime.Sound.MusicVolume);
        // The starts fall at about 0, 0.22 and 0.43 s, so 0.5 s holds exactly three plays. The
        // comparison is exact here, and a longer run would add a fourth.
        Assert.Equal("A B A", Run(f, Playlist(1, "A", "B"), 0.5f));
        Assert.All(f.Runtime.Sound.SilentDevice!.Played, p => Assert.Equal(0f, p.Volume));
        popup.ToggleSound();
        Assert.Equal(1f, f.Runtime.Sound.MusicVolume);
        Assert.Equal(1f, f.Runtime.Sound.ListenerVolume);
    }

    /// <summary>
    /// An empty track list, a clip name nobody knows, and text that is not JSON: each gives a null
    /// config.
    /// </summary>
    [Theory]
    [InlineData("{ \"musicTracks\": [], \"countLoop\": 2 }")]
    [InlineData("{ \"musicTracks\": [ { \"musicClip\": \"no_such_sound\", \"musicVolume\": 1 } ] }")]
    [InlineData("{ not json")]
    public void APlaylistThatCannotBeUsed_PlaysNothing(string text)
    {
        using var f = new GameFixture().WithEmptyScene();
        var config = MusicConfig.Parse(f.Runtime.Assets, text);
        Assert.Null(config);
        // The null config is handed over on purpose: the player has to take it and stay silent
        // rather than throw.
        Assert.Equal(string.Empty, Run(f, config!, 0.5f));
        Assert.NotEmpty(f.Messages(Wobble.Engine.Logging.LogKind.Error));
    }
}
