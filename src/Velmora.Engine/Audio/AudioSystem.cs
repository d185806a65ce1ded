namespace Velmora.Engine.Audio;

/// <summary>
/// The sound side of one engine: its backend and master volume. Every engine starts silent
/// (headless backend); a host with a sound device swaps in its own backend before building scenes.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend = new HeadlessAudioBackend();
    private float _masterVolume = 1f;

    /// <summary>The audio system of an engine, created on first use.</summary>
    public static AudioSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var a = engine.Single<AudioSystem>();
        if (a == null)
        {
            a = new AudioSystem();
            engine.SetSingle(a);
        }
        return a;
    }

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
            {
                return;
            }
            foreach (var s in _sources)
            {
                _backend.Release(s);
            }
            _backend = value;
            foreach (var s in _sources)
            {
                s.Resync();
            }
        }
    }

    /// <summary>Scales every source; 0 silences the game without touching any source's own settings.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = MathUtil.Clamp01(value);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Hands pending changes to the backend; the host calls it once per frame.</summary>
    public void Update() => _backend.Update();

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s)
    {
        _sources.Remove(s);
        _backend.Release(s);
    }
}
