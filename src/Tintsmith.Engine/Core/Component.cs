namespace Tintsmith.Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. The life-cycle methods run only
/// for components whose object lives in a scene; templates stay inert.
/// </summary>
public abstract class Component : EngineObject
{
    // Set by the object that attaches the component, right after it is made.
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool enabledSelf = true;
    internal List<Coroutine>? coroutines;

    /// <summary>Whether the component itself is switched on.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            LayoutVersion.Changed();
            gameObject?.scene?.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject != null && gameObject.activeInHierarchy && awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True for components whose Update or LateUpdate does work; lets the frame loop skip the rest.</summary>
    internal virtual bool WantsUpdate => true;

    /// <summary>True for the component that gives an object a place in a UI layout.</summary>
    internal virtual bool isLayoutRect => false;

    /// <summary>After a clone: fields that hold per-instance runtime state (listener lists, caches) are reset here.</summary>
    protected internal virtual void OnCloned() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        var scene = gameObject.scene ?? throw new InvalidOperationException($"{this} is not in a scene");
        var co = new Coroutine(this, routine);
        (coroutines ??= new List<Coroutine>()).Add(co);
        scene.coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Stop();
        coroutines?.Remove(co);
    }

    public void StopAllCoroutines()
    {
        if (coroutines == null) return;
        foreach (var co in coroutines) co.Stop();
        coroutines.Clear();
    }
}
