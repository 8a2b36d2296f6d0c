using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace DynamicUI;

/// <summary>The component on the popup template's root: fills in the texts and wires the buttons.</summary>
public sealed class PopupEntity : Component
{
    public Image _popupPanel;
    public Text _messageTxt;
    public Button _positiveButton;
    public Button _negativeButton;
    public Text _negativeButtonTxt;
    public Text _positiveButtonTxt;

    public void CreatePopupUI(PopupCreator puc)
    {
        _positiveButtonTxt = _positiveButton.gameObject.GetComponentInChildren<Text>(true);
        _negativeButtonTxt = _negativeButton.gameObject.GetComponentInChildren<Text>(true);
        _messageTxt.text = puc.message;
        _positiveButton.onClick.AddListener(puc.positiveButtonAction);
        _negativeButton.onClick.AddListener(puc.negativeButtonAction);
        _positiveButtonTxt.text = puc.positiveButtonText;
        _negativeButtonTxt.text = puc.negativeButtonText;
    }

    public void CreatePopupUIwithOneButton(PopupCreator puc)
    {
        _positiveButton.gameObject.SetActive(false);
        // Alone, the button sits in the middle rather than where the pair's left one goes.
        var rt = _negativeButton.GetComponent<RectTransform>();
        rt.anchoredPosition = new System.Numerics.Vector2(0, rt.anchoredPosition.Y);
        _negativeButtonTxt = _negativeButton.gameObject.GetComponentInChildren<Text>(true);
        _messageTxt.text = puc.message;
        _negativeButton.onClick.AddListener(puc.negativeButtonAction);
        _negativeButtonTxt.text = puc.negativeButtonText;
    }
}
