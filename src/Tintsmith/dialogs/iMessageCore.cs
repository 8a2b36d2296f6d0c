using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace DynamicUI;

/// <summary>
/// The toast: a short message on a block that the toast's default animation shows and hides.
/// A new message replaces the one shown.
/// </summary>
public sealed class iMessageCore : Component
{
    /// <summary>Width of the block per character of the message, in canvas units.</summary>
    public const float UnitsPerCharacter = 30f;

    static GameObject _root;
    static GameObject _iMessageBlock;
    static Text _alertText;
    static Rect _rect;

    public static string currentMessage => _alertText?.text;
    public static GameObject block => _iMessageBlock;

    protected override void Awake()
    {
        _root = gameObject;
        var image = gameObject.GetComponentInChildren<Image>(true);
        _iMessageBlock = image.gameObject;
        // The size the scene gave the block; layout has not run yet when the toast wakes.
        var size = image.GetComponent<RectTransform>().sizeDelta;
        _rect = new Rect(0, 0, size.X, size.Y);
        _alertText = gameObject.GetComponentInChildren<Text>(true);
        _iMessageBlock.SetActive(false);
    }

    public static void AlertMessage(string messageNote)
    {
        if (_root == null) return;
        messageNote ??= "";
        var rt = _iMessageBlock.GetComponent<RectTransform>();
        rt.sizeDelta = new Vector2(UnitsPerCharacter * messageNote.Length, _rect.height);
        _alertText.text = messageNote;
        _root.GetComponent<Animation>().Play();
    }
}
