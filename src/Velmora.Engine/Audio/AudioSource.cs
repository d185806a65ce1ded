namespace Velmora.Engine.Audio;

/// <summary>
/// A sound source on a scene object: a clip with volume, mute and loop, played and stopped by the
/// game. The source keeps its own play position on real time (pausing the game does not stop the
/// music), so the headless and the desktop backends report the same position.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? _system;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _sentVolume = -1f;
    private bool _paused;
    private float _time;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            if (IsPlaying)
            {
                Stop();
            }
            _clip = value;
            _time = 0;
            if (_clip != null)
            {
                Backend?.Prepare(this);
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = MathUtil.Clamp01(value);
    }

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>Start playing as soon as the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused => _paused;

    /// <summary>Play position in seconds within the clip.</summary>
    public float Time
    {
        get => _time;
        set => _time = _clip == null ? 0 : MathUtil.Clamp(value, 0, _clip.Length);
    }

    /// <summary>Length of the clip in seconds (0 without a clip).</summary>
    public float Length => _clip?.Length ?? 0f;

    /// <summary>Loudness the backend is asked for: volume x master volume, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (_system?.MasterVolume ?? 1f);

    private IAudioBackend? Backend => _system?.Backend;

    /// <summary>Starts the clip from the beginning; a playing source restarts.</summary>
    public void Play()
    {
        if (_clip == null || _clip.FrameCount == 0)
        {
            return;
        }
        EnsureSystem();
        _time = 0;
        _paused = false;
        IsPlaying = true;
        Backend!.Play(this);
        PushVolume(true);
    }

    public void Stop()
    {
        bool was = IsPlaying || _paused;
        IsPlaying = false;
        _paused = false;
        _time = 0;
        if (was)
        {
            Backend?.Stop(this);
        }
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (!IsPlaying || _paused)
        {
            return;
        }
        _paused = true;
        Backend?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }
        _paused = false;
        Backend?.SetPaused(this, false);
    }

    /// <summary>Moves the position on by real seconds; the engine calls it every frame.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || _paused || _clip == null)
        {
            return;
        }
        _time += seconds;
        float len = _clip.Length;
        if (_time >= len)
        {
            if (Loop && len > 0)
            {
                _time %= len;
                Backend?.Play(this);
                PushVolume(true);
            }
            else
            {
                IsPlaying = false;
                _time = 0;
                Backend?.Stop(this);
            }
        }
    }

    /// <summary>Tells a freshly set backend what this source is doing.</summary>
    internal void Resync()
    {
        _sentVolume = -1f;
        if (_clip != null)
        {
            Backend?.Prepare(this);
        }
        if (IsPlaying)
        {
            Backend?.Play(this);
            if (_paused)
            {
                Backend?.SetPaused(this, true);
            }
        }
        PushVolume(true);
    }

    protected override void Awake() => EnsureSystem();

    protected override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        Advance(Engine.Time.UnscaledDeltaTime);
        PushVolume(false);
    }

    protected override void OnDestroy()
    {
        Stop();
        _system?.Remove(this);
        _system = null;
    }

    private void EnsureSystem()
    {
        if (_system == null && GameObject != null)
        {
            _system = AudioSystem.Of(Engine);
            _system.Add(this);
            if (_clip != null)
            {
                Backend?.Prepare(this);
            }
        }
    }

    private void PushVolume(bool force)
    {
        float v = EffectiveVolume;
        if (force || v != _sentVolume)
        {
            _sentVolume = v;
            Backend?.SetVolume(this, v);
        }
    }
}
