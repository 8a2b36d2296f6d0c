namespace Tintsmith.Engine;

/// <summary>
/// Orders a component type against others in Start, Update and LateUpdate (lower runs first);
/// components of the same order keep their scene order. Awake follows the scene order alone.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    // Scenes on several threads start components at once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> cache = new();

    internal static int Of(Type t) => cache.GetOrAdd(t, static k => ((ExecutionOrderAttribute?)GetCustomAttribute(k, typeof(ExecutionOrderAttribute), true))?.Order ?? 0);
}
