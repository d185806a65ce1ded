/*
 * Checks the music, the gun and the crowd beds of SoundsManager against a silent backend, with
 * time moved by engine.Tick. Each case calls Make once, which enters a fresh engine, and Dispose
 * leaves that engine again. Run steps in 1/60 s frames, and the timed cases stop shortly before or
 * after the moment a sound is due.
 */
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game.Tests.race;

public sealed class SoundsManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Kept in a field because the engine must stay entered after Make returns. xUnit creates a new
    /// instance per case, so Dispose closes the scope of that case.
    /// </summary>
    private GameEngine.EntryScope _entered;

    public void Dispose() => _entered.Dispose();

    /// <summary>A fresh engine, entered for the rest of the case, with a sounds manager on a silent backend.</summary>
    private (GameEngine engine, SoundsManager sounds, HeadlessAudioBackend backend) Make()
    {
        var engine = new GameEngine(3);
        _entered = engine.Enter();
        var backend = new HeadlessAudioBackend();
        // The backend is set before the manager is created, so whatever the manager starts is
        // played on it.
        AudioSystem.Of(engine).Backend = backend;
        var sounds = SoundsManager.Create();
        engine.Tick(Frame);
        return (engine, sounds, backend);
    }

    private static void Run(GameEngine engine, float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            engine.Tick(Frame);
        }
    }

    [Fact]
    public void The_first_manager_plays_music_and_survives_scene_changes_while_a_second_removes_itself()
    {
        var (engine, sounds, _) = Make();
        Assert.Same(sounds, SoundsManager.Instance);
        Assert.True(sounds.music!.IsPlaying);
        Assert.Contains(sounds.music, sounds.musicList);
        var second = SoundsManager.Create();
        // The second manager is checked only after a tick, which gives it the chance to find the
        // first and destroy itself.
        engine.Tick(Frame);
        Assert.Same(sounds, SoundsManager.Instance);
        Assert.True(second.GameObject.Destroyed);
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.Load("Empty");
        engine.Tick(Frame);
        Assert.Same(sounds, SoundsManager.Instance);
        Assert.False(sounds.GameObject.Destroyed);
    }

    [Fact]
    public void The_gun_fires_at_once_and_the_crowd_cheers_a_second_later_then_alternates_its_two_beds()
    {
        var (engine, sounds, _) = Make();
        // The three sources are captured now because the manager swaps these members as it
        // alternates. After the opening cheer MainCheer is b and Cheering2 is a; one bed later
        // they are the other way round.
        var first = sounds.MainCheer!;
        var a = sounds.Cheering!;
        var b = sounds.Cheering2!;
        sounds.goEvent();
        Assert.True(sounds.gunSound!.IsPlaying);
        // 0.9 s and then 0.2 s more put the checks on both sides of the one-second delay.
        Run(engine, 0.9f);
        Assert.False(first.IsPlaying);
        Run(engine, 0.2f);
        Assert.True(sounds.startCheering);
        Assert.True(first.IsPlaying);

        // The cheer has already played for about 0.1 s, so this stops close to its end, when the
        // next bed must be running.
        Run(engine, first.Length - 0.1f);
        Assert.True(b.IsPlaying, "the second bed starts just before the cheer ends");
        Assert.Same(b, sounds.MainCheer);
        Assert.Same(a, sounds.Cheering2);
        Run(engine, b.Length);
        Assert.True(a.IsPlaying);
        Assert.Same(a, sounds.MainCheer);
        Assert.Same(b, sounds.Cheering2);
    }

    [Fact]
    public void Stopped_music_stays_silent_and_stopping_the_cheering_ends_the_crowd()
    {
        var (engine, sounds, _) = Make();
        sounds.stopMusic();
        Assert.False(sounds.music!.IsPlaying);
        Assert.True(sounds.music.Mute);
        // Two seconds outlast the one-second pause after which a finished track is followed by
        // another, so a restart would show.
        Run(engine, 2f);
        Assert.False(sounds.music.IsPlaying);
        sounds.goEvent();
        Run(engine, 1.2f);
        sounds.muteCheering(true);
        Assert.True(sounds.MainCheer!.Mute);
        sounds.stopCheering();
        Assert.False(sounds.startCheering);
        Assert.False(sounds.MainCheer.IsPlaying);
        // Stopping also clears the mute set above, so the next cheer is not silenced by it.
        Assert.False(sounds.MainCheer.Mute);
    }

    [Fact]
    public void A_finished_track_is_followed_by_one_new_track_a_second_later()
    {
        var (engine, sounds, backend) = Make();
        var track = sounds.music!;
        int before = backend.PlayCount;
        // Stops just before the track ends, then goes about 1.25 s past the end. That covers the
        // one-second pause, and a play count up by exactly one rules out repeated starts.
        Run(engine, track.Length - 0.05f);
        Run(engine, 1.3f);
        Assert.True(sounds.music!.IsPlaying);
        Assert.Equal(before + 1, backend.PlayCount);
    }

    [Fact]
    public void Music_and_crowd_volumes_follow_the_sound_effects_setting()
    {
        var (engine, sounds, _) = Make();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        engine.Tick(Frame);
        gm.settings.SoundEffectsVolume = 0.3f;
        engine.Tick(Frame);
        Assert.Equal(0.3f, sounds.music!.Volume, 3);
        sounds.goEvent();
        Assert.Equal(0.3f, sounds.gunSound!.Volume, 3);
        Run(engine, 1.2f);
        // Changed while the crowd is playing: one tick must carry the new volume to sounds already
        // started.
        gm.settings.SoundEffectsVolume = 0.6f;
        engine.Tick(Frame);
        Assert.Equal(0.6f, sounds.MainCheer!.Volume, 3);
        Assert.Equal(0.6f, sounds.music.Volume, 3);
    }
}
