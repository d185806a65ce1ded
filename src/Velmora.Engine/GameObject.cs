namespace Velmora.Engine;

/// <summary>A named object in a scene: a transform, components, children, a tag and a layer.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _destroyed;
    private bool _activeCached;
    private int _activeVersion = -1;

    /// <summary>Creates an object in the running engine's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, GameEngine.Current ?? throw new InvalidOperationException("No engine is entered on this thread: use engine.Enter() or engine.Tick()."))
    {
    }

    public GameObject(string name, GameEngine engine)
    {
        this.Name = name;
        this.Engine = engine;
        Transform = new Transform(this);
        Scene = engine.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }

    private string _tag = "Untagged";
    private int _layer;

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            Transform.TellCollidersRetagged();
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;
            Transform.TellCollidersRetagged();
        }
    }

    public GameEngine Engine { get; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool Destroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            Engine.HierarchyChanged();
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Active itself and under active parents, and not destroyed. Asked for every component in every
    /// pass of a frame, so the answer is kept until anything in the engine's hierarchy changes
    /// (an object switched on or off, moved to another parent, or destroyed).
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every component every frame: the remembered answer stays a small check
            // the JIT can inline, the walk up the tree a call of its own.
            int version = Engine.HierarchyVersion;
            return _activeVersion == version ? _activeCached : WalkActive(version);
        }
    }

    private bool WalkActive(int version)
    {
        bool active = !_destroyed;
        for (var t = Transform; active && t != null; t = t.Parent)
        {
            active = t.GameObject._activeSelf;
        }
        _activeCached = active;
        _activeVersion = version;
        return active;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Engine.HierarchyChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            PropagateActive(nowActive);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (for components that need constructor arguments).</summary>
    public T AttachComponent<T>(T c) where T : Component
    {
        c.GameObject = this;
        _components.Add(c);
        if (ActiveInHierarchy)
        {
            Engine.AwakeAndEnable(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyQueued)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyQueued)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in go._components)
        {
            if (c is T t && !c.DestroyQueued)
            {
                list.Add(t);
            }
        }
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, list, includeInactive);
        }
    }

    public bool CompareTag(string t) => Tag == t;

    /// <summary>Marks the object to survive scene changes.</summary>
    public void DontDestroyOnLoad() => Engine.Scenes.MakePersistent(this);

    /// <summary>Removes the object with its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go) => go?.Engine.QueueDestroy(go);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c) => c?.Engine.QueueDestroy(c);

    /// <summary>Builds an object from a template function (the template makes and returns it).</summary>
    public static GameObject Instantiate(Func<GameObject> template, Transform? parent = null)
    {
        var go = template();
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>Finds an active object by name in the running engine's loaded scenes.</summary>
    public static GameObject? Find(string name) => GameEngine.Current?.Scenes.FindObject(name);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current?.Scenes.FindObjectWithTag(tag);

    internal void OnParentChanged(bool wasActive)
    {
        var p = Transform.Parent;
        if (p == null)
        {
            if (!Scene.Roots.Contains(this))
            {
                Scene.AddRoot(this);
            }
        }
        else
        {
            Scene.RemoveRoot(this);
            SetSceneRecursive(p.GameObject.Scene);
        }
        // Moved under an active or an inactive parent: its components wake (and start) or sleep as
        // if the object itself had been switched on or off.
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            PropagateActive(nowActive);
        }
    }

    internal void SetSceneRecursive(Scene s)
    {
        Scene = s;
        foreach (var c in Transform.Children)
        {
            c.GameObject.SetSceneRecursive(s);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private void PropagateActive(bool nowActive)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.DestroyQueued)
            {
                continue;
            }
            if (nowActive)
            {
                Engine.AwakeAndEnable(c);
            }
            else if (c.Awakened && c.Enabled)
            {
                c.CallOnDisable();
            }
        }
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.GameObject._activeSelf)
            {
                child.GameObject.PropagateActive(nowActive);
            }
        }
    }

    public override string ToString() => Name;
}
