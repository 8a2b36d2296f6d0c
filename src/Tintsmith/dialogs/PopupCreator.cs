using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace DynamicUI;

/// <summary>
/// Constructing one shows a popup with a message and one or two buttons; a button runs the
/// caller's action and then closes the popup. A new popup replaces the one shown.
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
        instance.CreatePopupUI(this);
    }

    public PopupCreator(string message, Action buttonAction, string buttonText)
    {
        var action = buttonAction;
        Init(CreateFromTemplate());
        this.message = message;
        negativeButtonAction = Closing(action);
        negativeButtonText = buttonText;
        instance.CreatePopupUIwithOneButton(this);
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
