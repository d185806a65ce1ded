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
        persistent = new Scene("DontDestroyOnLoad");
        activeScene = new Scene("Untitled");
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Objects that survive scene changes.</summary>
    public Scene persistent { get; }

    /// <summary>Raised after a scene was built and activated.</summary>
    public event Action<Scene>? sceneLoaded;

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
        var old = activeScene;
        foreach (var go in old.roots.ToArray())
        {
            _engine.DestroyImmediate(go);
        }
        var scene = new Scene(name);
        activeScene = scene;
        build(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Starts a background load. Progress climbs to 0.9 and holds there while
    /// <see cref="SceneLoad.allowSceneActivation"/> is false; activation builds the scene.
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
        if (p.progress < 0.9f)
        {
            p.progress = MathF.Min(0.9f, p.progress + 0.3f);
            return;
        }
        if (!p.allowSceneActivation)
        {
            return;
        }
        _pending = null;
        Load(p.sceneName);
        p.progress = 1f;
        p.isDone = true;
        p.RaiseCompleted();
    }

    internal void MakePersistent(GameObject go)
    {
        var top = go.transform.root.gameObject;
        top.scene.RemoveRoot(top);
        persistent.AddRoot(top);
        top.SetSceneRecursive(persistent);
    }

    public GameObject? FindObject(string name) => activeScene.Find(name) ?? persistent.Find(name);

    public GameObject? FindObjectWithTag(string tag) => activeScene.FindTag(tag) ?? persistent.FindTag(tag);
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => sceneName = name;

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public event Action<SceneLoad>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
