using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Desktop.Audio;

/// <summary>
/// Plays sources through raylib. Each clip is uploaded once as a sound; each source plays its own
/// alias of it, so two sources may play one clip at once. Without a sound device raylib hands back
/// empty sounds and nothing is heard; every call stays harmless.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();

    public RaylibAudioBackend()
        : this(openOnNullSink: false)
    {
    }

    /// <param name="openOnNullSink">Open the device even when the output is the null sink (its mixing
    /// thread then runs flat out: only for a short check of the uploads on a machine without sound).</param>
    internal RaylibAudioBackend(bool openOnNullSink)
    {
        if (!openOnNullSink && AlsaNullSink.IsDefault())
        {
            // The sink throws samples away without a clock: the mixing thread would fill it as fast as a core runs.
            Log.Info("audio: the default output is the null sink, playing silently");
            return;
        }
        Raylib.InitAudioDevice();
        _deviceOpen = true;
        IsAudible = Raylib.IsAudioDeviceReady();
        Log.Info(IsAudible ? "audio: sound device open" : "audio: no sound device, playing silently");
    }

    private readonly bool _deviceOpen;

    public bool IsAudible { get; }

    /// <summary>How many clips have been uploaded to the device.</summary>
    public int uploadedClips => _clips.Count;

    /// <summary>Uploads the source's clip and makes its voice now, not at its first play.</summary>
    public void Prepare(AudioSource source)
    {
        if (IsAudible && source.Clip != null)
        {
            VoiceFor(source);
        }
    }

    public void Play(AudioSource source)
    {
        if (!IsAudible || source.Clip == null)
        {
            return;
        }
        var v = VoiceFor(source);
        if (v.sound.FrameCount == 0)
        {
            return;
        }
        Raylib.StopSound(v.sound);
        Raylib.PlaySound(v.sound);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            Raylib.StopSound(v.sound);
        }
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            if (paused)
            {
                Raylib.PauseSound(v.sound);
            }
            else
            {
                Raylib.ResumeSound(v.sound);
            }
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            Raylib.SetSoundVolume(v.sound, volume);
        }
    }

    public void Release(AudioSource source)
    {
        if (_voices.Remove(source, out var v))
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
    }

    public void Update()
    {
    }

    private Voice VoiceFor(AudioSource source)
    {
        var clip = source.Clip!;
        if (_voices.TryGetValue(source, out var v) && ReferenceEquals(v.clip, clip))
        {
            return v;
        }
        if (v.clip != null)
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
        if (!_clips.TryGetValue(clip, out var baseSound))
        {
            baseSound = Upload(clip);
            _clips[clip] = baseSound;
        }
        v = new Voice { clip = clip, sound = baseSound.FrameCount > 0 ? Raylib.LoadSoundAlias(baseSound) : baseSound };
        _voices[source] = v;
        return v;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(MathUtil.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        }
        fixed (short* p = pcm)
        {
            var w = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames per channel, despite the name
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(w);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.sound);
            Raylib.UnloadSoundAlias(v.sound);
        }
        _voices.Clear();
        foreach (var s in _clips.Values)
        {
            Raylib.UnloadSound(s);
        }
        _clips.Clear();
        if (_deviceOpen && IsAudible)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private struct Voice
    {
        public AudioClip? clip;
        public Sound sound;
    }
}
