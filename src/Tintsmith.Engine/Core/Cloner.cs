using System.Collections;
using System.Reflection;

namespace Tintsmith.Engine;

/// <summary>
/// Deep copy of an object hierarchy: objects, transforms and components are copied; references
/// that point inside the copied hierarchy are remapped to the copies, references outside it
/// (assets, scene objects elsewhere) are kept.
/// </summary>
internal static class Cloner
{
    // Scenes on several threads instantiate at once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent) => Clone(template, parent, out _);

    public static GameObject Clone(GameObject template, Transform? parent, out Dictionary<object, object> map)
    {
        var scene = parent?.gameObject.scene ?? Scene.Active
            ?? throw new InvalidOperationException("no active scene to instantiate into");
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(template, null, map, copies);

        foreach (var c in copies) RemapFields(c, map);

        // Attach to the scene only now, so the copy wakes whole, with its references in place.
        Adopt(root, scene);
        root.transform.SetParentDetached(parent);
        foreach (var c in copies) Scene.Guard(c, c.OnCloned);
        scene.Wake(copies);
        return root;
    }

    static GameObject CopyTree(GameObject src, GameObject? parentCopy, Dictionary<object, object> map, List<Component> copies)
    {
        var go = new GameObject(src.name, null) { tag = src.tag, layer = src.layer };
        go.activeSelfValue = src.activeSelfValue;
        map[src] = go;
        map[src.transform] = go.transform;
        var t = go.transform;
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        if (parentCopy != null) t.SetParent(parentCopy.transform);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = c.ShallowCopy();
            copy.gameObject = go;
            copy.awoken = copy.started = copy.enabledCalled = false;
            copy.destroyRequested = copy.destroyed = false;
            copy.coroutines = null;
            go.components.Add(copy);
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in src.transform.children) CopyTree(child.gameObject, go, map, copies);
        return go;
    }

    static void Adopt(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) Adopt(c.gameObject, scene);
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fieldCache[t] = list.Where(x => !x.IsInitOnly || !x.FieldType.IsValueType).ToArray();
    }

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    static object? RemapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case Delegate:
                // Listeners added at run time belong to the original, not to its copies.
                return null;
            case ICloneState s:
                return s.CloneForCopy();
            case Array a when a.Rank == 1 && !a.GetType().GetElementType()!.IsValueType:
            {
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(RemapValue(e, map), i);
                }
                return copy;
            }
            case Array a:
                // Values, or a grid (not walked: no component keeps references in one).
                return a.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list)
                {
                    // Dropped like a delegate field, not kept as a null to trip over when raised.
                    if (e is Delegate) continue;
                    copy.Add(e == null ? null : RemapValue(e, map));
                }
                return copy;
            }
            default:
                return v;
        }
    }
}
