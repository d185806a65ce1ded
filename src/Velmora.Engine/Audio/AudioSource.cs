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

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            if (isPlaying)
            {
                Stop();
            }
            _clip = value;
            _time = 0;
            if (_clip != null)
            {
                backend?.Prepare(this);
            }
        }
    }

    public float volume
    {
        get => _volume;
        set => _volume = MathUtil.Clamp01(value);
    }

    public bool mute { get; set; }

    public bool loop { get; set; }

    /// <summary>Start playing as soon as the source is enabled.</summary>
    public bool playOnAwake { get; set; }

    public bool isPlaying { get; private set; }

    public bool isPaused => _paused;

    /// <summary>Play position in seconds within the clip.</summary>
    public float time
    {
        get => _time;
        set => _time = _clip == null ? 0 : MathUtil.Clamp(value, 0, _clip.length);
    }

    /// <summary>Length of the clip in seconds (0 without a clip).</summary>
    public float length => _clip?.length ?? 0f;

    /// <summary>Loudness the backend is asked for: volume x master volume, 0 when muted.</summary>
    public float effectiveVolume => mute ? 0f : _volume * (_system?.masterVolume ?? 1f);

    private IAudioBackend? backend => _system?.backend;

    /// <summary>Starts the clip from the beginning; a playing source restarts.</summary>
    public void Play()
    {
        if (_clip == null || _clip.frameCount == 0)
        {
            return;
        }
        EnsureSystem();
        _time = 0;
        _paused = false;
        isPlaying = true;
        backend!.Play(this);
        PushVolume(true);
    }

    public void Stop()
    {
        bool was = isPlaying || _paused;
        isPlaying = false;
        _paused = false;
        _time = 0;
        if (was)
        {
            backend?.Stop(this);
        }
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (!isPlaying || _paused)
        {
            return;
        }
        _paused = true;
        backend?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }
        _paused = false;
        backend?.SetPaused(this, false);
    }

    /// <summary>Moves the position on by real seconds; the engine calls it every frame.</summary>
    internal void Advance(float seconds)
    {
        if (!isPlaying || _paused || _clip == null)
        {
            return;
        }
        _time += seconds;
        float len = _clip.length;
        if (_time >= len)
        {
            if (loop && len > 0)
            {
                _time %= len;
                backend?.Play(this);
                PushVolume(true);
            }
            else
            {
                isPlaying = false;
                _time = 0;
                backend?.Stop(this);
            }
        }
    }

    /// <summary>Tells a freshly set backend what this source is doing.</summary>
    internal void Resync()
    {
        _sentVolume = -1f;
        if (_clip != null)
        {
            backend?.Prepare(this);
        }
        if (isPlaying)
        {
            backend?.Play(this);
            if (_paused)
            {
                backend?.SetPaused(this, true);
            }
        }
        PushVolume(true);
    }

    protected override void Awake() => EnsureSystem();

    protected override void OnEnable()
    {
        if (playOnAwake && !isPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        Advance(engine.Time.unscaledDeltaTime);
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
        if (_system == null && gameObject != null)
        {
            _system = AudioSystem.Of(engine);
            _system.Add(this);
            if (_clip != null)
            {
                backend?.Prepare(this);
            }
        }
    }

    private void PushVolume(bool force)
    {
        float v = effectiveVolume;
        if (force || v != _sentVolume)
        {
            _sentVolume = v;
            backend?.SetVolume(this, v);
        }
    }
}
