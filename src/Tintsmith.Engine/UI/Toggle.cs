namespace Tintsmith.Engine.UI;

/// <summary>
/// An on/off control. <see cref="graphic"/> (a checkmark or a highlight) is shown only while
/// on. In a <see cref="ToggleGroup"/>, switching one on switches the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    Graphic? graphicValue;

    public Graphic? graphic { get => graphicValue; set => LayoutVersion.SetRef(ref graphicValue, value); }
    public UIEvent<bool> onValueChanged = new();

    bool on;
    ToggleGroup? toggleGroup;

    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            if (toggleGroup == value) return;
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            // Templates and objects still being built join when they are enabled.
            if (toggleGroup != null && enabledCalled) toggleGroup.Register(this);
        }
    }

    /// <summary>Setting it raises <see cref="onValueChanged"/> when the state changes.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        LayoutVersion.Changed();
        ShowGraphic();
        if (on && toggleGroup != null) toggleGroup.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(on);
    }

    void ShowGraphic()
    {
        if (graphic != null && graphic.enabled != on) graphic.enabled = on;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        // In a group that needs one toggle on, tapping the one that is on changes nothing.
        if (on && toggleGroup != null && !toggleGroup.allowSwitchOff) return;
        isOn = !on;
    }

    internal override void LayoutSelf(in Rect parentRect)
    {
        base.LayoutSelf(parentRect);
        ShowGraphic();
    }

    protected internal override void Awake() => ShowGraphic();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        toggleGroup?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        toggleGroup?.Unregister(this);
    }
}
