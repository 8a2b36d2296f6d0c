namespace Tintsmith.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a <see cref="Transform"/> for its place
/// in the hierarchy, and an ordered list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    internal bool activeSelfValue = true;

    /// <summary>The scene the object lives in; null for templates kept by resources.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Creates an object at the top level of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Scene.Active) { }

    /// <summary>Creates an object in the given scene, or a detached template when scene is null.</summary>
    public GameObject(string name, Scene? scene)
    {
        this.name = name ?? "";
        transform = new Transform(this);
        this.scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates a detached object: a template that takes no part in frames until it is instantiated.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeSelfValue && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        bool was = activeInHierarchy;
        activeSelfValue = value;
        LayoutVersion.Changed();
        if (scene != null && was != activeInHierarchy) scene.ActiveChanged(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Throws for a type without a public parameterless constructor; it never gives null for a class.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        c.name = name;
        components.Add(c);
        LayoutVersion.Changed();
        scene?.ComponentAdded(c);
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    internal bool HasLayoutRect()
    {
        foreach (var c in components)
            if (c.isLayoutRect && !c.destroyed) return true;
        return false;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants, in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First object with this name among the active objects of the active scene.</summary>
    public static GameObject? Find(string name) => Scene.Active?.Find(name);

    public static GameObject? FindWithTag(string tag) => Scene.Active?.FindWithTag(tag);

    internal void DestroyDetached()
    {
        foreach (var child in transform.children.ToArray()) child.gameObject.DestroyDetached();
        foreach (var c in components) c.destroyed = true;
        destroyed = true;
        transform.SetParent(null);
    }
}
