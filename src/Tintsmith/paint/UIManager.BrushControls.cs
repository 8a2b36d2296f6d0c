using System.Globalization;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith;

public sealed partial class UIManager
{
    public const string EraserModeToast = "Eraser Mode: You can paint the original texture back";
    public const string SlotChosenChild = "Chosen";

    /// <summary>The painted width's limits as parts of the model's length, for the brush and for stickers.</summary>
    public const float BrushMinSize = 0.002f, BrushMaxSize = 0.25f, StickerMinSize = 0.01f, StickerMaxSize = 0.8f;
    /// <summary>What one press of [ or ] scales the size by, and how far , and . turn a sticker.</summary>
    public const float SizeStep = 1.15f;
    public const int AngleStep = 15;
    // Until a model is in, sizes are shown against a rifle's length.
    const float FallbackModelLength = 90;

    public Button _gameModeButtonPEraser;
    public GameObject _stickerTypeTools, _sizeTools, _angleTools, _brushTools, _mirrorTools;
    public Slider _sizeSlider, _hardnessSlider, _opacitySlider;
    public Text _sizeValueText, _hardnessValueText, _opacityValueText;
    public Toggle[] _mirrorToggles;
    public Button _pickColourButton;
    public Text _slotsStickerTitle, _slotsBaseTitle;
    public ColorPicker _colourPicker;
    public Eyedropper eyedropper;

    /// <summary>Brush mode with the brush painting the base back.</summary>
    public bool EraserChosen => gm.gameMode == GameMode.PaintBrush && gm.paintBrush.erase;

    // The brush's tools in brush and eraser mode; the sticker's otherwise.
    bool brushToolsShown => gm.gameMode == GameMode.PaintBrush;

    void WireBrushControls()
    {
        _gameModeButtonPEraser.onClick.AddListener(() => ChooseBrushMode(erase: true));
        _sizeSlider.onValueChanged.AddListener(OnSizeSlider);
        _hardnessSlider.onValueChanged.AddListener(v => { gm.paintBrush.hardness = v; ShowToolValues(); });
        _opacitySlider.onValueChanged.AddListener(v => { gm.paintBrush.opacity = v; ShowToolValues(); });
        for (int i = 0; i < _mirrorToggles.Length; i++)
        {
            var axis = (MirrorAxes)(1 << i);
            _mirrorToggles[i].onValueChanged.AddListener(on => SetMirror(axis, on));
        }
        eyedropper ??= gameObject.scene?.FindFirst<Eyedropper>(true);
        if (eyedropper != null) eyedropper.Picked += c => _colourPicker.Pick(c);
        _pickColourButton.onClick.AddListener(() => { if (eyedropper != null) eyedropper.armed = true; });
        foreach (var p in new Painter[] { gm.paintBrush, gm.paintDecal })
        {
            bool brush = p == gm.paintBrush;
            p.minSize = brush ? BrushMinSize : StickerMinSize;
            p.maxSize = brush ? BrushMaxSize : StickerMaxSize;
        }
        // The size's value is written in the interface language.
        eLanguageChange += ShowToolValues;
        _hardnessSlider.SetValueWithoutNotify(gm.paintBrush.hardness);
        _opacitySlider.SetValueWithoutNotify(gm.paintBrush.opacity);
        ShowToolsForMode();
    }


    /// <summary>Switches to a mode as its button does: 0 camera, 1 brush, 2 eraser, 3 sticker.</summary>
    public void ChooseModeByIndex(int mode)
    {
        var b = mode switch { 0 => _gameModeButtonCamera, 1 => _gameModeButtonPBrush, 2 => _gameModeButtonPEraser, _ => _gameModeButtonPSticker };
        b.onClick.Invoke();
    }

    /// <summary>
    /// Shows the tools of the mode in use: the brush's in brush and eraser mode; otherwise what
    /// sticker mode paints and, for stickers, their size, angle and mirror.
    /// </summary>
    public void ShowToolsForMode()
    {
        if (_sizeTools == null) return;
        bool brush = brushToolsShown, sticker = !brush && gm.stickerType != StickerType.Base;
        _stickerTypeTools.SetActive(!brush);
        _sizeTools.SetActive(brush || sticker);
        _angleTools.SetActive(sticker);
        _brushTools.SetActive(brush);
        _mirrorTools.SetActive(brush || sticker);
        _pickColourButton.gameObject.SetActive(gm.gameMode != GameMode.CameraMovement);
        bool baseGrid = gm.stickerType == StickerType.Base;
        _slotsStickerTitle.gameObject.SetActive(!baseGrid);
        _slotsBaseTitle.gameObject.SetActive(baseGrid);
        var on = brush ? gm.paintBrush.mirror : gm.paintDecal.mirror;
        for (int i = 0; i < _mirrorToggles.Length; i++) _mirrorToggles[i].SetIsOnWithoutNotify(((int)on & (1 << i)) != 0);
        // The size input shows the value of the mode's painter in its own terms (a tenth of it is the brush's radius).
        if (!_decalSizeInputField.isFocused && TryParseSize(_decalSizeInputField.text, out _))
            _decalSizeInputField.SetTextWithoutNotify(FormatSize(brush ? gm.paintBrush.radius * 10 : gm.paintDecal.radius));
        ShowToolValues();
    }

    /// <summary>The model's length in world units, for the sizes shown as parts of it.</summary>
    float ModelLength()
    {
        var p = gm.noRenderComponent;
        float length = p != null && !p.IsDestroyed ? Painter.ModelLength(p) : 0;
        return length > 0 && float.IsFinite(length) ? length : FallbackModelLength;
    }

    // The slider runs over the limits evenly in ratio: a small brush is as easy to set as a large one.
    (float min, float max) SizeLimits() => brushToolsShown ? (BrushMinSize, BrushMaxSize) : (StickerMinSize, StickerMaxSize);

    /// <summary>The painted width of the mode's painter as a part of the model's length, within its limits.</summary>
    public float SizePart()
    {
        float radius = brushToolsShown ? gm.paintBrush.radius : gm.paintDecal.radius;
        var (min, max) = SizeLimits();
        float part = 2 * radius / ModelLength();
        return float.IsFinite(part) ? Math.Clamp(part, min, max) : min;
    }

    /// <summary>Sets the painted width of the mode's painter as a part of the model's length, kept within the limits.</summary>
    public void SetSizePart(float part)
    {
        var (min, max) = SizeLimits();
        float radius = Math.Clamp(part, min, max) * ModelLength() / 2;
        // Through the same operations as the size input, which then shows the value they took.
        if (brushToolsShown)
        {
            OnPaintSizeChange(radius * 10);
            _decalSizeInputField.SetTextWithoutNotify(FormatSize(radius * 10));
        }
        else
        {
            OnDecalSizeChange(radius);
            _decalSizeInputField.SetTextWithoutNotify(FormatSize(radius));
        }
        ShowToolValues();
    }

    static string FormatSize(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    void OnSizeSlider(float t)
    {
        var (min, max) = SizeLimits();
        SetSizePart(min * MathF.Pow(max / min, Math.Clamp(t, 0, 1)));
    }

    /// <summary>[ and ]: the size a step smaller or larger.</summary>
    public void StepSize(int steps) => SetSizePart(SizePart() * MathF.Pow(SizeStep, steps));

    /// <summary>, and .: the sticker turned a step, through the angle input's operation.</summary>
    public void StepAngle(int steps)
    {
        float turned = gm.paintDecal.angle + steps * AngleStep;
        turned -= 360 * MathF.Floor((turned + 180) / 360);
        int angle = (int)MathF.Round(turned);
        OnDecalAngleChange(angle);
        _decalAngleInputField.SetTextWithoutNotify(angle.ToString(CultureInfo.InvariantCulture));
    }

    void SetMirror(MirrorAxes axis, bool on)
    {
        Painter p = brushToolsShown ? gm.paintBrush : gm.paintDecal;
        p.mirror = on ? p.mirror | axis : p.mirror & ~axis;
    }

    /// <summary>The sliders and the values beside them show what the painters hold now.</summary>
    void ShowToolValues()
    {
        if (_sizeSlider == null) return;
        var (min, max) = SizeLimits();
        float part = SizePart();
        _sizeSlider.SetValueWithoutNotify(MathF.Log(part / min) / MathF.Log(max / min));
        var language = GameStatics.saveData?.appLanguage ?? AppLanguage.English;
        _sizeValueText.text = string.Format(CultureInfo.InvariantCulture, ScreenTexts.Get(ScreenTexts.ToolsSizeValue, language),
            (part * 100).ToString(part < 0.1f ? "0.0" : "0", CultureInfo.InvariantCulture));
        _hardnessValueText.text = Percent(gm.paintBrush.hardness);
        _opacityValueText.text = Percent(gm.paintBrush.opacity);
    }

    static string Percent(float v) => $"{MathF.Round(Math.Clamp(v, 0, 1) * 100).ToString(CultureInfo.InvariantCulture)} %";

    /// <summary>Marks the slot whose picture the painter of its kind now has (one sticker slot, or the base slot).</summary>
    void MarkChosenSlot(int id)
    {
        bool sticker = id >= 1;
        for (int j = 0; j < _stickerButton.Length; j++)
        {
            if ((j >= 1) != sticker) continue;
            _stickerButton[j].transform.Find(SlotChosenChild)?.gameObject.SetActive(j == id);
        }
    }
}
