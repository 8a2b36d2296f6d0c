using System.Globalization;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith;

public sealed partial class UIManager
{
    public static string CameraModeToast => ScreenTexts.Now(ScreenTexts.ToastCameraMode);
    public static string BrushModeToast => ScreenTexts.Now(ScreenTexts.ToastBrushMode);
    public static string StickerModeToast => ScreenTexts.Now(ScreenTexts.ToastStickerMode);
    public static string StickerTypeToast => ScreenTexts.Now(ScreenTexts.ToastStickerType);
    public static string BaseTypeToast => ScreenTexts.Now(ScreenTexts.ToastBaseType);
    public static string ColorToast => ScreenTexts.Now(ScreenTexts.ToastColour);
    public static string SizeToast => ScreenTexts.Now(ScreenTexts.ToastSize);
    public static string AngleToast => ScreenTexts.Now(ScreenTexts.ToastAngle);

    /// <summary>Tints of the type buttons: the chosen one green, the other white.</summary>
    public static readonly Color TypeChosen = new(0, 1, 0, 1), TypeOther = new(1, 1, 1, 1);

    public Image _gameModeHighlight;
    public Button _gameModeButtonCamera, _gameModeButtonPBrush, _gameModeButtonPSticker;
    public GameObject _focusCameraPaintHighlight;
    public Button stickerPaintButton, basePaintButton;
    public GridLayoutGroup stickerLayoutGroup, baseLayoutGroup;
    public InputField _decalSizeInputField, _decalAngleInputField;

    static GameManager gm => GameManager.instance;

    // Rows 1 and 2 of the wiring come first, the mode buttons after the size buttons; the
    // inputs after the camera's own buttons, as the wiring table orders them.
    void WireStickerTypeButtons()
    {
        stickerPaintButton.onClick.AddListener(ChooseStickerType);
        basePaintButton.onClick.AddListener(ChooseBaseType);
        MarkChosenType();
    }

    void WireModeButtons()
    {
        _gameModeButtonCamera.onClick.AddListener(ChooseCameraMode);
        _gameModeButtonPBrush.onClick.AddListener(() => ChooseBrushMode(erase: false));
        _gameModeButtonPSticker.onClick.AddListener(ChooseStickerMode);
    }

    void WireToolInputs()
    {
        _decalSizeInputField.onValueChanged.AddListener(OnSizeText);
        _decalAngleInputField.onValueChanged.AddListener(OnAngleText);
    }

    void ChooseCameraMode()
    {
        iMessageCore.AlertMessage(CameraModeToast);
        gm.gameMode = GameMode.CameraMovement;
        MoveModeHighlight(_gameModeButtonCamera);
        ApplyPainterActivity();
    }

    /// <summary>Brush mode, or eraser mode: the same brush painting the model's base back.</summary>
    void ChooseBrushMode(bool erase)
    {
        if (_focusCameraPaintHighlight.activeSelf) _focusCameraPaintHighlight.SetActive(false);
        iMessageCore.AlertMessage(erase ? EraserModeToast : BrushModeToast);
        gm.gameMode = GameMode.PaintBrush;
        gm.paintBrush.erase = erase;
        MoveModeHighlight(erase ? _gameModeButtonPEraser : _gameModeButtonPBrush);
        ApplyPainterActivity();
        // The base is made on a worker now, so the eraser's first stroke does not wait for it.
        if (erase) gm.noRenderComponent?.TryGetBasePixels(out _);
    }

    void ChooseStickerMode()
    {
        iMessageCore.AlertMessage(StickerModeToast);
        gm.gameMode = GameMode.PaintSticker;
        MoveModeHighlight(_gameModeButtonPSticker);
        ApplyPainterActivity();
    }

    void ChooseStickerType() => ChooseType(StickerType.Sticker);

    void ChooseBaseType() => ChooseType(StickerType.Base);

    // The chosen type's button turns green and its grid shows; the other's turns white and hides.
    void ChooseType(StickerType type)
    {
        bool sticker = type == StickerType.Sticker;
        gm.stickerType = type;
        TypeImage(stickerPaintButton).color = sticker ? TypeChosen : TypeOther;
        ApplyPainterActivity();
        stickerLayoutGroup.gameObject.SetActive(sticker);
        TypeImage(basePaintButton).color = sticker ? TypeOther : TypeChosen;
        baseLayoutGroup.gameObject.SetActive(!sticker);
        MarkChosenType();
        iMessageCore.AlertMessage(sticker ? StickerTypeToast : BaseTypeToast);
    }

    // The chosen type also wears the chosen mode's frame: one mark of a choice on every screen.
    void MarkChosenType()
    {
        SelectionMark.Show(stickerPaintButton, TypeImage(stickerPaintButton).color == TypeChosen);
        SelectionMark.Show(basePaintButton, TypeImage(basePaintButton).color == TypeChosen);
    }

    /// <summary>
    /// Switches on the one painter the mode and the sticker type call for (none in camera mode)
    /// and the others off. The painters only ever change here, so outside sticker mode a type
    /// choice finds them as they should be already and switches nothing.
    /// </summary>
    public void ApplyPainterActivity()
    {
        var mode = gm.gameMode;
        bool brush = mode == GameMode.PaintBrush;
        bool fill = mode == GameMode.PaintSticker && gm.stickerType == StickerType.Base;
        bool decal = mode == GameMode.PaintSticker && gm.stickerType != StickerType.Base;
        // Off before on, so two painters are never on together, even for a moment.
        Painter[] painters = { gm.paintBrush, gm.paintFill, gm.paintDecal };
        bool[] on = { brush, fill, decal };
        for (int i = 0; i < painters.Length; i++)
            if (!on[i]) painters[i].gameObject.SetActive(false);
        for (int i = 0; i < painters.Length; i++)
            if (on[i]) painters[i].gameObject.SetActive(true);
        ShowToolsForMode();
    }

    static Image TypeImage(Button b) => (Image)b.targetGraphic;

    // The highlight is a sibling of the mode buttons, placed the same way, so taking over the
    // button's position puts it on the button.
    void MoveModeHighlight(Button to) => _gameModeHighlight.rectTransform.anchoredPosition = to.rectTransform.anchoredPosition;

    /// <summary>The colour picker's colour-changed event: one colour for all three painters, whichever is on.</summary>
    public void ColorValueChange(Color newColor)
    {
        gm.paintDecal.color = newColor;
        gm.paintFill.color = newColor;
        gm.paintBrush.color = newColor;
        iMessageCore.AlertMessage(ColorToast);
    }

    public void OnDecalSizeChange(float f)
    {
        gm.paintDecal.radius = f;
        iMessageCore.AlertMessage(SizeToast);
        ShowToolValues();
    }

    public void OnPaintSizeChange(float f)
    {
        gm.paintBrush.radius = f * 0.1f;
        iMessageCore.AlertMessage(SizeToast);
        ShowToolValues();
    }

    public void OnDecalAngleChange(int i)
    {
        gm.paintDecal.angle = i;
        iMessageCore.AlertMessage(AngleToast);
    }

    void OnSizeText(string text)
    {
        if (!TryParseSize(text, out float v))
        {
            Debug.Log($"size \"{text}\" is not a number; the sizes stay as they are");
            return;
        }
        OnDecalSizeChange(v);
        OnPaintSizeChange(v);
    }

    void OnAngleText(string text)
    {
        if (!TryParseAngle(text, out int i))
        {
            Debug.Log($"angle \"{text}\" is not a whole number; the angle stays as it is");
            return;
        }
        OnDecalAngleChange(i);
    }

    /// <summary>
    /// The whole text as a float, with a point or a comma as the decimal separator; no thousands
    /// separators, no infinities or NaN (their text is not a size anyone typed).
    /// </summary>
    public static bool TryParseSize(string text, out float v)
    {
        var s = (text ?? "").Replace(',', '.');
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }

    /// <summary>The whole text as a 32-bit integer; out of range is no angle.</summary>
    public static bool TryParseAngle(string text, out int i) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out i);
}
