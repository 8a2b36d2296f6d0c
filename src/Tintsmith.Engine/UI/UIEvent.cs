namespace Tintsmith.Engine.UI;

/// <summary>A list of listeners a control calls when something happens (a click).</summary>
public class UIEvent : ListenerList<Action>
{
    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var list = Snapshot();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e, "UI event listener"); }
        }
    }
}

/// <summary>A listener list whose listeners get a value: a slider's value, a toggle's state, a text.</summary>
public class UIEvent<T> : ListenerList<Action<T>>
{
    /// <summary>Calls every listener with the value; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        var list = Snapshot();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Debug.LogException(e, "UI event listener"); }
        }
    }
}
