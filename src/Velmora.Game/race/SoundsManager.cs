using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game;

/// <summary>
/// The game's one sound component: it outlives scene changes, plays the menu music, fires the
/// starting gun at the gun and keeps a crowd going through the race. Its sources and their clips
/// are made in code (<see cref="Create"/>); volumes follow the sound-effects setting.
/// </summary>
public sealed class SoundsManager : Component
{
    public static SoundsManager? Instance
    {
        get => GameEngine.Current?.Single<SoundsManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    public AudioSource? gunSound;
    public AudioSource[] musicList = Array.Empty<AudioSource>();
    public AudioSource? music;
    public AudioSource? MainCheer;
    public AudioSource? Cheering;
    public AudioSource? Cheering2;
    public bool startCheering;

    private bool _restartScheduled;
    private Action? _stop;

    /// <summary>The sound manager of this engine, made with its sources if there is none yet.</summary>
    public static SoundsManager Ensure()
    {
        var existing = Instance;
        if (existing != null)
        {
            return existing;
        }
        return Create();
    }

    /// <summary>A sound manager object with the gun, three music tracks and three crowd sources.</summary>
    public static SoundsManager Create()
    {
        var go = new GameObject("SoundsManager");
        var m = go.AddComponent<SoundsManager>();
        m.gunSound = Source(go, "Gun", AudioSynth.StartingGun(), loop: false);
        m.musicList =
        [
            Source(go, "Music 1", AudioSynth.MenuMusic(0), loop: false),
            Source(go, "Music 2", AudioSynth.MenuMusic(1), loop: false),
            Source(go, "Music 3", AudioSynth.MenuMusic(2), loop: false),
        ];
        m.music = m.musicList[0];
        m.MainCheer = Source(go, "MainCheer", AudioSynth.Crowd("MainCheer", 6f, 11, excitement: 0.95f), loop: false);
        m.Cheering = Source(go, "Cheering", AudioSynth.Crowd("Cheering", 8f, 23, excitement: 0.6f), loop: false);
        m.Cheering2 = Source(go, "Cheering2", AudioSynth.Crowd("Cheering2", 8f, 37, excitement: 0.6f), loop: false);
        return m;
    }

    private static AudioSource Source(GameObject parent, string name, AudioClip clip, bool loop)
    {
        var go = new GameObject(name, parent.Engine);
        go.Transform.SetParent(parent.Transform, false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>The sound-effects volume in force (full when no settings are loaded).</summary>
    public static float SoundEffectsVolume
    {
        get
        {
            var gm = GameManager.Instance;
            return gm == null ? 1f : Math.Clamp(gm.settings.SoundEffectsVolume, 0f, 1f);
        }
    }

    protected override void Awake()
    {
        _stop = stopCheering;
    }

    protected override void Start()
    {
        var current = Instance;
        if (current != null && current != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad();
        PlayMusic();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (Instance != this)
        {
            return;
        }
        WireScreens();
        float volume = SoundEffectsVolume;
        if (startCheering && MainCheer?.Clip != null)
        {
            if (MainCheer.Time > MainCheer.Clip.Length - 0.1f)
            {
                var next = Cheering2;
                var other = Cheering;
                next?.Play();
                MainCheer = next;
                Cheering = next;
                Cheering2 = other;
            }
            SetCrowdVolume(volume);
        }
        if (music != null)
        {
            music.Volume = volume;
            if (music.Clip != null && music.Time > music.Clip.Length - 0.1f)
            {
                // One restart per ending: the frames of the last tenth of a second all see the same ending.
                if (!_restartScheduled)
                {
                    _restartScheduled = true;
                    Run(RestartMusic());
                }
            }
        }
    }

    private IEnumerator<Wait?> RestartMusic()
    {
        yield return Wait.Seconds(1f);
        music?.Stop();
        _restartScheduled = false;
        PlayMusic();
    }

    /// <summary>Unless music plays, picks a track at random, unmutes it and plays it.</summary>
    public void PlayMusic()
    {
        if (music != null && music.IsPlaying)
        {
            return;
        }
        if (musicList.Length == 0)
        {
            return;
        }
        music = musicList[Engine.Random.Range(0, musicList.Length)];
        music.Mute = false;
        music.Volume = SoundEffectsVolume;
        music.Play();
    }

    /// <summary>Mutes and stops the music (a race starting); it stays silent until the manager plays it again.</summary>
    public void stopMusic()
    {
        if (music == null)
        {
            return;
        }
        music.Mute = true;
        music.Stop();
    }

    /// <summary>At the gun: the shot, and a second later the crowd.</summary>
    public void goEvent()
    {
        float volume = SoundEffectsVolume;
        if (gunSound != null)
        {
            gunSound.Volume = volume;
        }
        SetCrowdVolume(volume);
        gunSound?.Play();
        Run(CheerLater());
    }

    private IEnumerator<Wait?> CheerLater()
    {
        yield return Wait.Seconds(1f);
        startCheering = true;
        if (MainCheer != null)
        {
            MainCheer.Mute = false;
            MainCheer.Play();
        }
    }

    public void stopCheering()
    {
        startCheering = false;
        if (MainCheer != null)
        {
            MainCheer.Mute = true;
            MainCheer.Stop();
            MainCheer.Mute = false;
        }
    }

    public void muteCheering(bool value)
    {
        if (MainCheer != null)
        {
            MainCheer.Mute = value;
        }
    }

    private void SetCrowdVolume(float volume)
    {
        if (MainCheer != null)
        {
            MainCheer.Volume = volume;
        }
        if (Cheering != null)
        {
            Cheering.Volume = volume;
        }
        if (Cheering2 != null)
        {
            Cheering2.Volume = volume;
        }
    }

    /// <summary>The scene loader calls the crowd through a hook; fill it in when the loader appears.</summary>
    private void WireScreens()
    {
        var loader = LoadScene.Instance;
        if (loader != null && loader.stopCheering == null)
        {
            loader.stopCheering = _stop;
        }
    }
}
