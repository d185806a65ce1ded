namespace Velmora.Engine;

/// <summary>Scenes registered by name with builders; loads, background loads and the persistent scene.</summary>
public sealed class SceneSet
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoad? _pending;

    internal SceneSet(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene was built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at once: the old scene's objects are removed first.</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException("No scene is registered as '" + name + "'.", nameof(name));
        }
        // The builder and the scene-loaded listeners make objects: they run with this engine entered.
        using var entered = _engine.Enter();
        var old = ActiveScene;
        foreach (var go in old.Roots.ToArray())
        {
            _engine.DestroyImmediate(go);
        }
        var scene = new Scene(name);
        ActiveScene = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Starts a background load. Progress climbs to 0.9 and holds there while
    /// <see cref="SceneLoad.AllowSceneActivation"/> is false; activation builds the scene.
    /// </summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException("No scene is registered as '" + name + "'.", nameof(name));
        }
        _pending = new SceneLoad(name);
        return _pending;
    }

    internal void StepPending()
    {
        var p = _pending;
        if (p == null)
        {
            return;
        }
        if (p.Progress < 0.9f)
        {
            p.Progress = MathF.Min(0.9f, p.Progress + 0.3f);
            return;
        }
        if (!p.AllowSceneActivation)
        {
            return;
        }
        _pending = null;
        Load(p.SceneName);
        p.Progress = 1f;
        p.IsDone = true;
        p.RaiseCompleted();
    }

    internal void MakePersistent(GameObject go)
    {
        var top = go.Transform.Root.GameObject;
        top.Scene.RemoveRoot(top);
        Persistent.AddRoot(top);
        top.SetSceneRecursive(Persistent);
    }

    public GameObject? FindObject(string name) => ActiveScene.Find(name) ?? Persistent.Find(name);

    public GameObject? FindObjectWithTag(string tag) => ActiveScene.FindTag(tag) ?? Persistent.FindTag(tag);
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
