namespace Velmora.Engine;

/// <summary>A named object in a scene: a transform, components, children, a tag and a layer.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the running engine's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, GameEngine.Current ?? throw new InvalidOperationException("No engine is entered on this thread: use engine.Enter() or engine.Tick()."))
    {
    }

    public GameObject(string name, GameEngine engine)
    {
        this.name = name;
        this.engine = engine;
        transform = new Transform(this);
        scene = engine.Scenes.activeScene;
        scene.AddRoot(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public GameEngine engine { get; }

    public Transform transform { get; }

    public Scene scene { get; internal set; }

    public bool destroyed { get; internal set; }

    public IReadOnlyList<Component> components => _components;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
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
        c.gameObject = this;
        _components.Add(c);
        if (activeInHierarchy)
        {
            engine.AwakeAndEnable(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyQueued)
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
            if (c is T t && !c.destroyQueued)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in transform.children)
        {
            var c = child.gameObject.GetComponentInChildren<T>(includeInactive);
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
        if (!includeInactive && !go.activeInHierarchy)
        {
            return;
        }
        foreach (var c in go._components)
        {
            if (c is T t && !c.destroyQueued)
            {
                list.Add(t);
            }
        }
        foreach (var child in go.transform.children)
        {
            Collect(child.gameObject, list, includeInactive);
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Marks the object to survive scene changes.</summary>
    public void DontDestroyOnLoad() => engine.Scenes.MakePersistent(this);

    /// <summary>Removes the object with its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go) => go?.engine.QueueDestroy(go);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c) => c?.engine.QueueDestroy(c);

    /// <summary>Builds an object from a template function (the template makes and returns it).</summary>
    public static GameObject Instantiate(Func<GameObject> template, Transform? parent = null)
    {
        var go = template();
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>Finds an active object by name in the running engine's loaded scenes.</summary>
    public static GameObject? Find(string name) => GameEngine.Current?.Scenes.FindObject(name);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current?.Scenes.FindObjectWithTag(tag);

    internal void OnParentChanged()
    {
        var p = transform.parent;
        if (p == null)
        {
            if (!scene.roots.Contains(this))
            {
                scene.AddRoot(this);
            }
        }
        else
        {
            scene.RemoveRoot(this);
            SetSceneRecursive(p.gameObject.scene);
        }
    }

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in transform.children)
        {
            c.gameObject.SetSceneRecursive(s);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private void PropagateActive(bool nowActive)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.destroyQueued)
            {
                continue;
            }
            if (nowActive)
            {
                engine.AwakeAndEnable(c);
            }
            else if (c.awakened && c.enabled)
            {
                c.CallOnDisable();
            }
        }
        foreach (var child in transform.children.ToArray())
        {
            if (child.gameObject._activeSelf)
            {
                child.gameObject.PropagateActive(nowActive);
            }
        }
    }

    public override string ToString() => name;
}
