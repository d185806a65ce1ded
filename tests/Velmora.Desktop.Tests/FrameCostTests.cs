/*
 * Covers the frame report, code compiled ahead of its first call, and when sounds are uploaded to
 * the audio device. The report tests feed made-up frames to FrameSpikes and compare its ranking
 * and exact text. The warm-up test reads the runtime's count of compiled methods around two calls,
 * one prepared and one not. The sound tests count uploads on a real RaylibAudioBackend, once
 * opened on purpose and once under settings that lead to a null sink.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using Velmora.Desktop.Audio;
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Desktop.Tests;

/// <summary>The frame report and the work moved out of the frames: compiling ahead.</summary>
public sealed class FrameCostTests
{
    /// <summary>
    /// Derives the parts from the total so that expected text can be worked out by hand: 90 ms
    /// gives tick 22.5, draw 45 and present 22.5, and 12 compiled methods give 1.2 ms.
    /// </summary>
    private static FrameSpikes.Frame F(int number, float ms, long bytes = 64, int collections = 0, int compiled = 0) =>
        new() { number = number, ms = ms, tickMs = ms / 4, drawMs = ms / 2, presentMs = ms / 4, allocatedBytes = bytes, collections = collections, compiledMethods = compiled, compileMs = compiled * 0.1f };

    [Fact]
    public void The_spike_report_names_the_slowest_frames_with_what_ran_in_them()
    {
        // Forty-four frames are added, more than the 16 given here, and Slowest(100) must still
        // return them all.
        var spikes = new FrameSpikes(16);
        for (int i = 1; i <= 40; i++)
        {
            spikes.Add(F(i, 10f));
        }
        spikes.Add(F(41, 90f, bytes: 350_000, compiled: 12));
        spikes.Add(F(42, 30f, collections: 1));
        spikes.Add(F(43, 30f));
        spikes.Add(F(44, 12f, bytes: 3_000_000));

        // Frames 42 and 43 both took 30 ms; the tie keeps the order in which they were added.
        Assert.Equal(new[] { 41, 42, 43 }, spikes.Slowest(3).Select(f => f.number));
        Assert.Equal(44, spikes.Slowest(100).Length);
        // Frame 44 is quick at 12 ms but allocates the most, so this ranking must be independent
        // of the one by time.
        Assert.Equal(44, spikes.MostAllocated()!.Value.number);
        Assert.Null(new FrameSpikes().MostAllocated());
        Assert.Equal((1, 12), (spikes.Totals().collections, spikes.Totals().compiledMethods));

        var lines = spikes.Report(2).Split('\n');
        // One line of totals and one for each of the two frames. A line break at the end would
        // make Split return a fourth, empty entry.
        Assert.Equal(3, lines.Length);
        Assert.Equal("frame-spikes frames: 44 collections: 1 jit-methods: 12 jit-ms: 1.2", lines[0]);
        Assert.Equal("frame-spike #41: 90.00 ms (tick 22.50, draw 45.00, present 22.50) alloc 350000 B, collections 0, jit 12 methods 1.2 ms", lines[1]);
        Assert.StartsWith("frame-spike #42: 30.00 ms", lines[2]);
    }

    private static class WarmedUp
    {
        /// <summary>
        /// If the call were inlined into the test, the method would not be compiled on its own and
        /// the counts would say nothing about it.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Work(int n) => n * 3 + 1;
    }

    private static class LeftCold
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Work(int n) => n * 5 + 2;
    }

    [Fact]
    public void Code_warmed_up_ahead_is_not_compiled_again_when_it_first_runs()
    {
        Assert.True(CodeWarmUp.Prepare(typeof(WarmedUp)) >= 1);

        // Counts this thread's compilations only, so tests or runtime work on other threads cannot
        // disturb the differences. The readings must stay directly around the two calls.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int warm = WarmedUp.Work(4);
        long afterWarm = JitInfo.GetCompiledMethodCount(currentThread: true);
        int cold = LeftCold.Work(4);
        long afterCold = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal((13, 22), (warm, cold));
        // Preparation happened before the first reading, so the prepared method's first call must
        // add nothing. The cold method below shows that the counter does move.
        Assert.Equal(0, afterWarm - before);
        Assert.True(afterCold - afterWarm >= 1, "a method nobody prepared is compiled at its first call");
    }
}

/// <summary>
/// A machine whose sound output is the null sink (no clock, samples thrown away): the game plays
/// silently instead of opening a device whose mixing thread would fill the sink with a whole core.
/// These run with the window tests (one at a time): one opens the device, one points HOME at its
/// own sound settings for a moment.
/// </summary>
[Collection("virtual screen")]
public sealed class SoundDeviceTests
{
    [SkippableFact]
    public void A_sound_is_uploaded_when_its_source_gets_the_clip_not_at_its_first_play()
    {
        var engine = new GameEngine();
        _ = engine.Enter();
        // Opened even on a null sink (as on a build machine), so the uploads are checked there too.
        using var device = new RaylibAudioBackend(openOnNullSink: true);
        Skip.IfNot(device.IsAudible, "no sound device at all");
        // The backend is attached before a clip is assigned, because assigning the clip is what
        // triggers the upload being counted.
        AudioSystem.Of(engine).Backend = device;
        var crowd = new GameObject("crowd").AddComponent<AudioSource>();
        crowd.Clip = AudioSynth.Crowd("crowd", 2f, 5);
        Assert.Equal(1, device.uploadedClips);

        var gun = new GameObject("gun").AddComponent<AudioSource>();
        gun.Clip = crowd.Clip;
        crowd.Play();
        gun.Play();
        // The second source shares the same clip object, so neither its assignment nor the two
        // plays add an upload; only a different clip brings the count to 2.
        Assert.Equal(1, device.uploadedClips);
        gun.Clip = AudioSynth.Crowd("other", 0.5f, 6);
        Assert.Equal(2, device.uploadedClips);
    }

    [Fact]
    public void On_a_null_sink_no_sound_device_is_opened_and_sounds_are_neither_uploaded_nor_played()
    {
        using var dir = new Velmora.TestSupport.TempDataFolder();
        // ALSA reads this file from the home folder; it makes the default output a null device,
        // which discards what it is given.
        File.WriteAllText(dir.File(".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var home = Environment.GetEnvironmentVariable("HOME");
        RaylibAudioBackend device;
        try
        {
            // HOME belongs to the whole process, so it is changed only while the backend is
            // constructed and put back even if that throws.
            Environment.SetEnvironmentVariable("HOME", dir.Path);
            device = new RaylibAudioBackend();
        }
        finally
        {
            // If HOME was not set before, home is null here, and setting null removes the variable
            // again.
            Environment.SetEnvironmentVariable("HOME", home);
        }
        using (device)
        {
            var engine = new GameEngine();
            _ = engine.Enter();
            AudioSystem.Of(engine).Backend = device;
            var crowd = new GameObject("crowd").AddComponent<AudioSource>();
            crowd.Clip = AudioSynth.Crowd("crowd", 0.5f, 5);
            crowd.Play();
            Assert.False(device.IsAudible);
            // Asks the library as well as the backend, so a device opened but reported as
            // inaudible would still fail the test.
            Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
            Assert.Equal(0, device.uploadedClips);
        }
    }
}
