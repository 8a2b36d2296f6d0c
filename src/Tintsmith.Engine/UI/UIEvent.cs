namespace Tintsmith.Engine.UI;

/// <summary>
/// A list of listeners a control calls when something happens (a click). Copies of a control
/// start with an empty list: listeners belong to the instance they were added to.
/// </summary>
public class UIEvent : ICloneState
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener == null) return;
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        // The snapshot lets listeners add or remove listeners while being called.
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e, "UI event listener"); }
        }
    }

    public virtual object CloneForCopy() => Activator.CreateInstance(GetType());
}

/// <summary>A listener list whose listeners get a value: a slider's value, a toggle's state, a text.</summary>
public class UIEvent<T> : ICloneState
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Debug.LogException(e, "UI event listener"); }
        }
    }

    public virtual object CloneForCopy() => Activator.CreateInstance(GetType());
}
