/*
 * Builds the finish panel once, wiring its controls to two components it creates together on one
 * new object: PaintFinish holds the finish and brush target, PictureSaver the picture settings. A
 * click or drag passes its value to one of these, and the button rows are then recoloured from the
 * stored state rather than from the click. Changes also travel the other way, through the Changed
 * event, which brings the finish buttons and both sliders up to date. The local Show functions
 * index arrays of buttons, so they may run only after their row is filled.
 */
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The finish panel beside the tools: a header that opens and closes it, the four finishes, the
/// roughness of bare metal, the wear slider, what the brush paints (colour or the wear mask),
/// and saving a picture of the gun at a chosen width with a transparent or studio background.
/// </summary>
public static class FinishPanelBuilder
{
    public const float Width = 240;
    /// <summary>
    /// Inner is what remains of the width after padding on both sides; the buttons and gaps of a
    /// row have to add up to it.
    /// </summary>
    const float Pad = UIStyle.panelPadding, Inner = Width - 2 * Pad, Row = UIStyle.hitTarget;
    const float LabelWidth = 92;
    public static readonly int[] PictureWidths = { 1024, 2048, 4096 };

    public static void Build(UIManager ui, Transform root)
    {
        var finish = new GameObject("PaintFinish").AddComponent<PaintFinish>();
        var pictures = finish.gameObject.AddComponent<PictureSaver>();

        var panel = PanelFactory.CreateColumn(root, "FinishPanel", Edge.Left, Width);
        // Replaces the position CreateColumn gave, which is the left edge where the tool panel
        // stands: this column starts one grid step to the right of it, at the same height.
        panel.rectTransform.anchoredPosition = new Vector2(Pad + ToolPanelBuilder.Width + UIStyle.grid, -PanelFactory.BelowTopBar);
        var body = UIFactory.CreateRect(panel.transform, "FinishBody").SetSize(Inner, 0);
        var rows = body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = UIStyle.grid;
        rows.fitContentHeight = true;
        // The panel starts closed, with only its header showing.
        body.gameObject.SetActive(false);
        var header = PanelFactory.CreateTextButton(panel.transform, "FinishHeader", ScreenTexts.FinishTitle,
            () =>
            {
                body.gameObject.SetActive(!body.gameObject.activeSelf);
                // Runs on every press of the header, on closing as well as on opening.
                finish.WantMask();
            });
        header.rectTransform.SetSize(Inner, Row);
        // The header is created after the body because its click handler captures it; moving it to
        // index 0 puts it back on top of the stack.
        header.transform.SetSiblingIndex(0);

        // The order here is the order on screen, filled row by row. The loops below make exactly
        // two rows of two, so a fifth entry would get no button and ShowKind would fail on the
        // null.
        var kinds = new (FinishKind kind, string key)[]
        {
            (FinishKind.Matte, ScreenTexts.FinishMatte), (FinishKind.Gloss, ScreenTexts.FinishGloss),
            (FinishKind.MetallicPaint, ScreenTexts.FinishMetallic), (FinishKind.BareMetal, ScreenTexts.FinishBareMetal),
        };
        var kindButtons = new Button[kinds.Length];
        void ShowKind()
        {
            for (int i = 0; i < kinds.Length; i++)
                ((Image)kindButtons[i].targetGraphic).color = kinds[i].kind == finish.finish.kind ? Look.accent : Color.white;
        }
        // Two buttons share a row with one grid step between them, so that step comes off before
        // halving.
        float half = (Inner - UIStyle.grid) / 2;
        for (int r = 0; r < 2; r++)
        {
            var row = UIFactory.CreateRect(body.transform, "KindRow" + r).SetSize(Inner, Row);
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = UIStyle.grid;
            for (int c = 0; c < 2; c++)
            {
                // Row and column give the index into kinds: r = 1, c = 0 gives 2, the metallic
                // paint.
                int i = r * 2 + c;
                // A local of the loop body, so each click handler keeps its own kind.
                var kind = kinds[i].kind;
                kindButtons[i] = PanelFactory.CreateTextButton(row.transform, kind + "Button", kinds[i].key, () => { finish.SetKind(kind); ShowKind(); });
                kindButtons[i].rectTransform.SetSize(half, Row);
            }
        }

        var roughness = SliderRow(body, "Roughness", ScreenTexts.FinishRoughness, finish.finish.roughness, finish.SetRoughness);
        var wear = SliderRow(body, "Wear", ScreenTexts.FinishWear, finish.finish.wear, finish.SetWear);

        PanelFactory.CreateLabel(body.transform, "BrushPaints", ScreenTexts.FinishBrushPaints, Inner, 20,
            UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.textSecondary);
        var targets = new (PaintFinish.BrushTarget target, string key)[]
        {
            (PaintFinish.BrushTarget.Paint, ScreenTexts.FinishBrushColour), (PaintFinish.BrushTarget.MoreWear, ScreenTexts.FinishBrushMoreWear),
            (PaintFinish.BrushTarget.LessWear, ScreenTexts.FinishBrushLessWear),
        };
        var targetRow = UIFactory.CreateRect(body.transform, "BrushTargetRow").SetSize(Inner, Row);
        targetRow.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = UIStyle.grid / 2;
        var targetButtons = new Button[targets.Length];
        void ShowTarget()
        {
            for (int i = 0; i < targets.Length; i++)
                ((Image)targetButtons[i].targetGraphic).color = targets[i].target == finish.brushTarget ? Look.accent : Color.white;
        }
        // Three buttons have two gaps of half a grid step, together one whole step, which is why
        // one step is taken off. The picture sizes reuse this width.
        float third = (Inner - UIStyle.grid) / 3;
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i].target;
            targetButtons[i] = PanelFactory.CreateTextButton(targetRow.transform, target + "BrushButton", targets[i].key,
                () => { finish.SetBrushTarget(target); ShowTarget(); });
            targetButtons[i].rectTransform.SetSize(third, Row);
        }

        PanelFactory.CreateLabel(body.transform, "PictureLabel", ScreenTexts.PictureWidth, Inner, 20,
            UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.textSecondary);
        var sizeRow = UIFactory.CreateRect(body.transform, "PictureSizeRow").SetSize(Inner, Row);
        sizeRow.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = UIStyle.grid / 2;
        var sizeButtons = new Button[PictureWidths.Length];
        void ShowSize()
        {
            for (int i = 0; i < PictureWidths.Length; i++)
                ((Image)sizeButtons[i].targetGraphic).color = PictureWidths[i] == pictures.width ? Look.accent : Color.white;
        }
        for (int i = 0; i < PictureWidths.Length; i++)
        {
            int w = PictureWidths[i];
            // Digits read the same in every language.
            sizeButtons[i] = UIFactory.CreateButton(sizeRow.transform, "Picture" + w, w.ToString(System.Globalization.CultureInfo.InvariantCulture),
                () => { pictures.width = w; ShowSize(); });
            sizeButtons[i].rectTransform.SetSize(third, Row);
        }
        var transparent = UIFactory.CreateToggle(body.transform, "PictureTransparent", ScreenTexts.Get(ScreenTexts.PictureTransparent), pictures.transparent);
        LanguageVariable.Attach(transparent.GetComponentInChildren<Text>(true), ScreenTexts.PictureTransparent);
        transparent.rectTransform.SetSize(Inner, Row);
        transparent.onValueChanged.AddListener(on => pictures.transparent = on);
        PanelFactory.CreateTextButton(body.transform, "SavePictureButton", ScreenTexts.PictureSave, pictures.Save).rectTransform.SetSize(Inner, Row);

        // The sliders are set without notifying, otherwise each update would call SetRoughness or
        // SetWear again from inside the change they report.
        finish.Changed += () =>
        {
            ShowKind();
            roughness.SetValueWithoutNotify(finish.finish.roughness);
            wear.SetValueWithoutNotify(finish.finish.wear);
        };
        // First colouring, once all three rows have their buttons; until here none is marked as
        // chosen.
        ShowKind();
        ShowTarget();
        ShowSize();
    }

    /// <summary>
    /// Adds a labelled row with a slider from 0 to 1. The slider goes into the label's parent,
    /// which is the row itself, and takes the width the label leaves. The listener is added after
    /// the start value is in place, so building the row does not call changed.
    /// </summary>
    static Slider SliderRow(RectTransform body, string name, string key, float start, Action<float> changed)
    {
        var label = PanelFactory.CreateLabelledRow(body.transform, name + "Row", key, Row, LabelWidth);
        var slider = UIFactory.CreateSlider(label.transform.parent, name + "Slider", 0f, 1f, start);
        slider.rectTransform.SetSize(Inner - LabelWidth, Row);
        slider.onValueChanged.AddListener(v => changed(v));
        return slider;
    }
}
