namespace Tintsmith.Engine;

/// <summary>
/// Orders a component type against others in Start, Update and LateUpdate (lower runs first);
/// components of the same order keep their scene order. Awake follows the scene order alone.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    static readonly Dictionary<Type, int> cache = new();

    internal static int Of(Type t)
    {
        if (cache.TryGetValue(t, out var o)) return o;
        var a = (ExecutionOrderAttribute)GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true);
        return cache[t] = a?.Order ?? 0;
    }
}
