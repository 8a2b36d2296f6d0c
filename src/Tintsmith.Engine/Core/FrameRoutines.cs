using System.Collections.Concurrent;
using System.Reflection;

namespace Tintsmith.Engine;

/// <summary>
/// Which per-frame routines a component type has: the ones it overrides. The base routines are
/// empty, so the frame loop only needs to visit components that bring their own.
/// </summary>
internal static class FrameRoutines
{
    [Flags]
    public enum Kind { None = 0, Update = 1, LateUpdate = 2 }

    static readonly ConcurrentDictionary<Type, Kind> cache = new();

    public static Kind Of(Type t) => cache.GetOrAdd(t, Find);

    static Kind Find(Type t)
    {
        var k = Kind.None;
        if (Overrides(t, nameof(Component.Update))) k |= Kind.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) k |= Kind.LateUpdate;
        return k;
    }

    static bool Overrides(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
