namespace Tintsmith.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on. Without <see cref="allowSwitchOff"/> a click cannot
/// switch the one that is on off; code still can.
/// </summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new();

    /// <summary>The enabled toggles that belong to the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    // Copies fill their list again as their toggles are enabled.
    protected internal override void OnCloned() => toggles.Clear();
}
