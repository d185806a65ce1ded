using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Behaviour attached to a game object. Callbacks are empty virtuals; override what you need. The
/// engine calls them in this order: Awake when created, OnEnable, Start before the first frame,
/// then FixedUpdate per physics step, Update per frame, LateUpdate after the timed tasks, and
/// OnDestroy when the object or component is removed (at the end of the frame). What a component
/// needs from its parents or the engine it declares with <see cref="NeedsAttribute"/> fields.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Disabled components get no frame callbacks; their timed tasks keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Awakened)
            {
                Engine.RunStateChanged();
            }
            if (Awakened && !Destroyed && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Engine.CallEnable(this);
                }
                else
                {
                    CallOnDisable();
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>The type of a <see cref="NeedsAttribute"/> field still empty at Start (the component was switched off for it), or null.</summary>
    public Type? UnmetNeed { get; internal set; }

    internal bool Awakened;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal int CallbackMask;
    internal bool NeedsMet;

    /// <summary>Runs an owned timed task; it dies with this component.</summary>
    public TimedTask Run(IEnumerator<Wait?> routine, bool realTime = false) => Engine.Tasks.Start(this, routine, realTime);

    /// <summary>Same as <see cref="Run"/>, named after the usual engine idiom.</summary>
    public TimedTask StartCoroutine(IEnumerator<Wait?> routine) => Run(routine);

    public void StopCoroutine(TimedTask? task) => task?.Stop();

    public void StopAllCoroutines() => Engine.Tasks.StopOwnedBy(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string t) => GameObject.Tag == t;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>
    /// A trigger contact began, with the moment it began within the physics step. By default it
    /// goes on to <see cref="OnTriggerEnter(Collider)"/>; components that time what crosses them
    /// override this one.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other, ContactMoment when) => OnTriggerEnter(other);

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Delivers a trigger enter event to this component (the physics world calls it).</summary>
    internal void InvokeTriggerEnter(Collider other, ContactMoment when)
    {
        try
        {
            OnTriggerEnter(other, when);
        }
        catch (Exception ex)
        {
            Log.Error(ex, GetType().Name + ".OnTriggerEnter");
        }
    }

    internal void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            Log.Error(ex, GetType().Name + ".OnDisable");
        }
    }

    /// <summary>Convenience for components that place things.</summary>
    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
