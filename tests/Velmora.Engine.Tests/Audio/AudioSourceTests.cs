/*
 * Checks how audio sources keep their playing position and what they ask of the audio backend.
 * Make puts a source with a clip of known length on a new engine whose backend is a
 * RecordingBackend. A case then controls the source, advances it with engine ticks and compares
 * the source's state with the recorded calls. The last case needs no engine: it measures the
 * samples of synthesised clips through Peak.
 */
using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Plays nothing and only notes what it is asked, in order, so that cases can compare whole
    /// call lists.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Kept apart from calls so that getting a clip ready does not show up among the playback
        /// calls.
        /// </summary>
        public readonly List<string> prepared = new();
        /// <summary>
        /// Starts at -1, which no case expects, so a volume that never arrived cannot pass for a
        /// muted 0.
        /// </summary>
        public float lastVolume = -1f;

        public bool IsAudible => true;

        /// <summary>
        /// Needs a source that has a clip; one without would throw here.
        /// </summary>
        public void Prepare(AudioSource source) => prepared.Add(source.Clip!.Name);

        public void Play(AudioSource source) => calls.Add("play");

        public void Stop(AudioSource source) => calls.Add("stop");

        public void SetPaused(AudioSource source, bool paused) => calls.Add(paused ? "pause" : "resume");

        public void SetVolume(AudioSource source, float volume) => lastVolume = volume;

        public void Release(AudioSource source) => calls.Add("release");

        public void Update()
        {
        }
    }

    /// <summary>
    /// Silent samples at 100 per second, so 1 s is 100 samples. The cases look at timing and calls,
    /// not at sound.
    /// </summary>
    private static AudioClip Tone(float seconds) => new("tone", new float[(int)(100 * seconds)], 1, 100);

    private static (GameEngine engine, AudioSource source, RecordingBackend backend) Make(float seconds, bool loop = false)
    {
        var engine = new GameEngine();
        // The scope closes when this method returns; the cases go on through the returned engine
        // and source.
        using var entered_engine = engine.Enter();
        var backend = new RecordingBackend();
        // The backend is set before the source exists, so the recording covers the source from the
        // start.
        AudioSystem.Of(engine).Backend = backend;
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = Tone(seconds);
        s.Loop = loop;
        engine.Tick(0f);
        return (engine, s, backend);
    }

    [Fact]
    public void A_source_keeps_playing_on_real_time_while_the_game_is_paused_and_stops_at_its_end()
    {
        var (engine, s, backend) = Make(1f);
        s.Play();
        // Game time stands still from here on, yet the source must move on with the real length of
        // each tick.
        engine.Time.TimeScale = 0f;
        engine.Tick(0.25f);
        engine.Tick(0.25f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        engine.Tick(0.3f);
        // The position would reach 1.1 s in a 1 s clip, so the source stops, returns to 0 and
        // tells the backend once.
        engine.Tick(0.3f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(new[] { "play", "stop" }, backend.calls);
    }

    [Fact]
    public void A_looping_source_wraps_its_position_and_starts_the_clip_again()
    {
        var (engine, s, backend) = Make(1f, loop: true);
        s.Play();
        for (int i = 0; i < 5; i++)
        {
            engine.Tick(0.25f);
        }
        Assert.True(s.IsPlaying);
        // Five ticks make 1.25 s, which wraps to 0.25. The backend hears "play" twice: once from
        // Play and once at the wrap.
        Assert.Equal(0.25f, s.Time, 3);
        Assert.Equal(2, backend.calls.Count(c => c == "play"));
    }

    [Fact]
    public void A_backend_gets_a_clip_ready_when_a_source_is_given_it_and_again_when_the_backend_is_swapped()
    {
        var engine = new GameEngine();
        using var entered = engine.Enter();
        var first = new RecordingBackend();
        AudioSystem.Of(engine).Backend = first;
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        // A source without a clip has nothing to prepare; assigning the clip is what triggers it,
        // before any tick.
        Assert.Empty(first.prepared);
        s.Clip = Tone(1f);
        Assert.Equal(new[] { "tone" }, first.prepared);
        Assert.Empty(first.calls);

        var second = new RecordingBackend();
        // Swapping prepares the clips of existing sources again, since the new backend has not
        // seen them.
        AudioSystem.Of(engine).Backend = second;
        Assert.Equal(new[] { "tone" }, second.prepared);
        s.Play();
        Assert.Equal(new[] { "play" }, second.calls);
    }

    [Fact]
    public void Mute_and_master_volume_reach_the_backend_without_changing_the_source_volume()
    {
        var (engine, s, backend) = Make(2f);
        s.Volume = 0.8f;
        s.Play();
        // Play hands over the volume at once, while the later mute and master volume changes are
        // checked after a tick.
        Assert.Equal(0.8f, backend.lastVolume, 3);
        s.Mute = true;
        engine.Tick(0.1f);
        Assert.Equal(0f, backend.lastVolume);
        s.Mute = false;
        AudioSystem.Of(engine).MasterVolume = 0.5f;
        engine.Tick(0.1f);
        // Source volume times master volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, backend.lastVolume, 3);
        Assert.Equal(0.8f, s.Volume, 3);
    }

    [Fact]
    public void Pausing_holds_the_position_and_removing_the_source_releases_it()
    {
        var (engine, s, backend) = Make(2f);
        s.Play();
        engine.Tick(0.25f);
        s.Pause();
        // This quarter second must not count: the position stays at 0.25 and reaches 0.5 only
        // after the source is resumed.
        engine.Tick(0.25f);
        Assert.Equal(0.25f, s.Time, 3);
        s.UnPause();
        engine.Tick(0.25f);
        Assert.Equal(0.5f, s.Time, 3);
        GameObject.Destroy(s.GameObject);
        // The removal is checked after a tick, even one of 0 s, so the engine has had a frame to
        // carry it out.
        engine.Tick(0f);
        Assert.Contains("release", backend.calls);
        Assert.DoesNotContain(s, AudioSystem.Of(engine).Sources);
    }

    [Fact]
    public void Synthesised_clips_are_audible_bounded_and_shaped_as_named()
    {
        var gun = AudioSynth.StartingGun();
        float early = Peak(gun, 0f, 0.05f), late = Peak(gun, 0.6f, 0.9f);
        Assert.True(early > 0.5f, "the shot cracks");
        Assert.True(late < early * 0.2f, "and dies away");
        var crowd = AudioSynth.Crowd("crowd", 4f, 7);
        Assert.InRange(crowd.Length, 3.99f, 4.01f);
        Assert.True(Peak(crowd, 1f, 3f) > 0.05f);
        var music = AudioSynth.MenuMusic(1, bars: 4);
        Assert.True(music.Length > 6f && music.Length < 10f);
        foreach (var clip in new[] { gun, crowd, music })
        {
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        }
        // Equal arguments must give equal samples, so the generated noise is repeatable.
        Assert.Equal(AudioSynth.Crowd("c", 1f, 3).Samples, AudioSynth.Crowd("c", 1f, 3).Samples);
    }

    /// <summary>
    /// Largest absolute sample between two times in seconds, which are turned into sample indexes
    /// through the frequency. The end is capped at the clip's length, and a window that starts past
    /// it gives 0.
    /// </summary>
    private static float Peak(AudioClip c, float from, float to)
    {
        float peak = 0;
        for (int i = (int)(from * c.Frequency); i < Math.Min(c.Samples.Length, (int)(to * c.Frequency)); i++)
        {
            peak = MathF.Max(peak, MathF.Abs(c.Samples[i]));
        }
        return peak;
    }
}
