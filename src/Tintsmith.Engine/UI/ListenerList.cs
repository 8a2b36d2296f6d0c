namespace Tintsmith.Engine.UI;

/// <summary>
/// The listener bookkeeping of <see cref="UIEvent"/> and <see cref="UIEvent{T}"/>. Copies of a
/// control start with an empty list: listeners belong to the instance they were added to.
/// </summary>
public abstract class ListenerList<TListener> : ICloneState where TListener : Delegate
{
    readonly List<TListener> listeners = new();
    TListener[] snapshot = Array.Empty<TListener>();
    bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(TListener listener)
    {
        if (listener == null) return;
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(TListener listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>The listeners to call now; a copy, so listeners may add or remove listeners while being called.</summary>
    protected TListener[] Snapshot()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        return snapshot;
    }

    // A listener list is a class with a parameterless constructor, so this never yields null.
    public virtual object CloneForCopy() => Activator.CreateInstance(GetType())!;
}
