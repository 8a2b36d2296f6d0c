using System.Diagnostics.CodeAnalysis;

namespace Tintsmith.Engine;

/// <summary>
/// Base of everything the scene owns. A destroyed object stays a valid C# reference but
/// counts as gone: callers test it with <see cref="Exists"/>.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    internal bool destroyRequested;
    internal bool destroyed;

    public bool IsDestroyed => destroyed;

    public static bool Exists([NotNullWhen(true)] EngineObject? o) => o != null && !o.destroyed;

    /// <summary>Destroys the object (or a component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o == null || o.destroyed || o.destroyRequested) return;
        // Checked before the request is marked, so a refused destroy can be posted again.
        var scene = o is GameObject g ? g.scene : o is Component k ? k.gameObject.scene : null;
        scene?.CheckThread("a destroy");
        o.destroyRequested = true;
        switch (o)
        {
            case GameObject go:
                (go.scene ?? Scene.Active)?.QueueDestroy(go);
                if (go.scene == null) go.DestroyDetached();
                break;
            case Component c:
                (c.gameObject.scene ?? Scene.Active)?.QueueDestroy(c);
                break;
        }
    }

    /// <summary>Deep copy of a template (or a live object) into the active scene.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
        => Cloner.Clone(template, parent);

    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(component.gameObject, parent, out var map);
        return (T)map[component];
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
