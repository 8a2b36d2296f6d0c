using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>An event with the index of the toggle that was switched on.</summary>
public sealed class ToggleEvent : UIEvent<int> { }

/// <summary>
/// Beside a toggle group: reports which of its toggles was switched on, by index, so one tap
/// raises one event (the toggle that goes off raises nothing).
/// </summary>
public sealed class EventToggleGroup : Component
{
    public ToggleEvent onActiveTogglesChanged = new();
    /// <summary>The group's toggles; an index here is the value of the setting the toggle stands for.</summary>
    public Toggle[] toggles = Array.Empty<Toggle>();
    ToggleGroup _toggleGroup;

    Action<bool>[] listeners;

    public ToggleGroup toggleGroup => _toggleGroup;

    protected override void Awake() => _toggleGroup = GetComponent<ToggleGroup>();

    protected override void OnEnable()
    {
        listeners = new Action<bool>[toggles.Length];
        for (int i = 0; i < toggles.Length; i++)
        {
            int p = i;
            var t = toggles[i];
            listeners[i] = _ => HandleToggleValueChanged(t, p);
            t.onValueChanged.AddListener(listeners[i]);
        }
    }

    // Taken off again, so enabling the group twice does not report each tap twice.
    protected override void OnDisable()
    {
        if (listeners == null) return;
        for (int i = 0; i < listeners.Length && i < toggles.Length; i++) toggles[i].onValueChanged.RemoveListener(listeners[i]);
        listeners = null;
    }

    public void HandleToggleValueChanged(Toggle t, int p)
    {
        if (t.isOn && onActiveTogglesChanged.listenerCount > 0) onActiveTogglesChanged.Invoke(p);
    }
}
