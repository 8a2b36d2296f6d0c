using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace DynamicUI;

/// <summary>
/// Constructing one shows a popup with a message and one or two buttons; a button runs the
/// caller's action and then closes the popup. A new popup replaces the one shown. Escape closes
/// it as its negative button does (or as <see cref="cancelAction"/> says), Enter presses its
/// positive button (the only one of a one-button popup).
/// </summary>
public sealed class PopupCreator
{
    public const string TemplateName = "PopUpBG";

    public static PopupEntity instance;

    public string message;
    public Action positiveButtonAction;
    public Action negativeButtonAction;
    public string positiveButtonText;
    public string negativeButtonText;
    /// <summary>What Escape does: the negative button's action unless the caller sets another.</summary>
    public Action cancelAction;

    static PopupCreator shown;
    int shownFrame;

    public PopupCreator(string message, Action positiveButtonAction, Action negativeButtonAction,
        string positiveButtonText, string negativeButtonText)
    {
        var positive = positiveButtonAction;
        var negative = negativeButtonAction;
        Init(CreateFromTemplate());
        this.message = message;
        this.positiveButtonAction = Closing(positive);
        this.negativeButtonAction = Closing(negative);
        this.positiveButtonText = positiveButtonText;
        this.negativeButtonText = negativeButtonText;
        cancelAction = this.negativeButtonAction;
        instance.CreatePopupUI(this);
        Shown();
    }

    public PopupCreator(string message, Action buttonAction, string buttonText)
    {
        var action = buttonAction;
        Init(CreateFromTemplate());
        this.message = message;
        negativeButtonAction = Closing(action);
        negativeButtonText = buttonText;
        cancelAction = negativeButtonAction;
        instance.CreatePopupUIwithOneButton(this);
        Shown();
    }

    /// <summary>Closes the popup without running either button's action.</summary>
    public static Action JustClose => Closing(null);

    /// <summary>The popup that is showing, or null.</summary>
    public static PopupCreator Showing => EngineObject.Exists(instance) ? shown : null;

    /// <summary>Escape on the popup: true when there was one to close.</summary>
    public static bool Cancel()
    {
        var p = Showing;
        if (p == null) return false;
        p.cancelAction?.Invoke();
        return true;
    }

    /// <summary>Enter on the popup: true when there was one to answer. A key in the frame that opened it is not an answer to it.</summary>
    public static bool Confirm()
    {
        var p = Showing;
        if (p == null || p.shownFrame == Time.frameCount) return false;
        (p.positiveButtonAction ?? p.negativeButtonAction)?.Invoke();
        return true;
    }

    void Shown()
    {
        shown = this;
        shownFrame = Time.frameCount;
    }

    /// <summary>The caller's action runs to its end, then the popup now registered goes away.</summary>
    static Action Closing(Action callerAction) => () =>
    {
        callerAction?.Invoke();
        if (EngineObject.Exists(instance)) EngineObject.Destroy(instance.gameObject);
    };

    static PopupEntity CreateFromTemplate()
    {
        var template = Resources.Load<GameObject>(TemplateName);
        var canvas = Scene.Active.FindFirst<Canvas>();
        var copy = EngineObject.Instantiate(template, canvas.transform);
        return copy.GetComponent<PopupEntity>();
    }

    static void Init(PopupEntity entity)
    {
        // The popup shown before is removed without running any of its actions.
        if (EngineObject.Exists(instance) && !ReferenceEquals(instance, entity))
            EngineObject.Destroy(instance.gameObject);
        instance = entity;
    }
}
