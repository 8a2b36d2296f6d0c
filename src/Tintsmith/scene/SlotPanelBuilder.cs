using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The right column under the top bar: the colour picker, then the sticker slot grid or the base
/// slot grid (one shows at a time). Slots hold the shipped stickers first; the rest start empty
/// and take a picture from the gallery, with a remove control once they hold one.
/// </summary>
public static class SlotPanelBuilder
{
    public const int SlotCount = 17;
    public const float Width = 264;
    const float Pad = UIStyle.panelPadding, Inner = Width - 2 * Pad;
    const float Cell = 48, CellGap = (Inner - 4 * Cell) / 3, BaseCell = 104;

    public static void Build(UIManager ui, Transform root)
    {
        var panel = PanelFactory.CreateColumn(root, "SlotPanel", Edge.Right, Width);

        var picker = ColorPicker.Create(panel.transform, "ColorPicker", Inner, 88);
        picker.color = Color.white;
        ui._colourPicker = picker;
        // Bound here, as a scene binds a picker's event to its handler.
        picker.onColorChanged.AddListener(ui.ColorValueChange);
        foreach (var swatch in picker.recent) LanguageTooltip.Attach(swatch, ScreenTexts.TipRecentColour);

        // The title names the grid that shows: the stickers, or the base picture once Base is chosen.
        ui._slotsStickerTitle = PanelFactory.CreateLabel(panel.transform, "SlotsTitle", ScreenTexts.SlotsStickers, Inner, 24, UIStyle.textSize,
            TextAnchor.MiddleLeft, null, Look.boldFont);
        ui._slotsBaseTitle = PanelFactory.CreateLabel(panel.transform, "SlotsBaseTitle", ScreenTexts.SlotsBase, Inner, 24, UIStyle.textSize,
            TextAnchor.MiddleLeft, null, Look.boldFont);
        ui._slotsBaseTitle.gameObject.SetActive(false);

        ui.nullSprite = new Sprite { name = "empty slot" };
        ui.stickerLayoutGroup = Grid(panel.transform, "StickerSlots", Cell, 4, CellGap);
        ui.baseLayoutGroup = Grid(panel.transform, "BaseSlots", BaseCell, 1, 0);
        ui.baseLayoutGroup.gameObject.SetActive(false);

        var stickers = BuiltInStickers.Load();
        ui._stickerButton = new Button[SlotCount];
        ui._stickerButton[0] = Slot(ui.baseLayoutGroup.transform, 0);
        for (int j = 1; j < SlotCount; j++) ui._stickerButton[j] = Slot(ui.stickerLayoutGroup.transform, j);
        for (int j = 0; j < SlotCount; j++)
        {
            int k = j;
            ui._stickerButton[j].transform.Find(UIManager.SlotRemoveChild).gameObject.GetComponent<Button>()
                .onClick.AddListener(() => ui.RemoveLocalSprite(k));
            // The base slot starts empty, so the first base picture comes from the gallery.
            ui.ShowInSlot(j, j >= 1 && j - 1 < stickers.Count ? stickers[j - 1] : ui.nullSprite);
        }
    }

    static GridLayoutGroup Grid(Transform parent, string name, float cell, int columns, float gap)
    {
        var rt = UIFactory.CreateRect(parent, name);
        rt.sizeDelta = new Vector2(Inner, 0);
        var g = rt.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(cell, cell);
        g.spacing = new Vector2(gap, gap);
        g.constraintCount = columns;
        g.fitContentHeight = true;
        return g;
    }

    static Button Slot(Transform grid, int j)
    {
        var rt = UIFactory.CreateRect(grid, $"Slot{j}");
        var face = rt.gameObject.AddComponent<Image>();
        face.cornerRadius = UIStyle.cornerRadius;
        face.borderWidth = UIStyle.borderWidth;
        face.borderColor = UIStyle.border;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.colors = UIStyle.faceColors;

        var picture = UIFactory.CreateImage(rt.transform, UIManager.SlotPictureChild, null, Color.white);
        picture.raycastTarget = false;
        picture.rectTransform.Stretch(4, 4, 4, 4);
        var empty = UIFactory.CreateText(rt.transform, UIManager.SlotEmptyChild, "+", UIStyle.titleTextSize, TextAnchor.MiddleCenter, Look.textSecondary);
        empty.rectTransform.Stretch();

        // The mark of the slot whose picture the painter stamps (or fills with).
        var chosen = UIFactory.CreateImage(rt.transform, UIManager.SlotChosenChild, null, Color.clear);
        chosen.borderWidth = 3;
        chosen.borderColor = Look.accent;
        chosen.cornerRadius = UIStyle.cornerRadius;
        chosen.raycastTarget = false;
        chosen.rectTransform.Stretch(-2, -2, -2, -2);
        chosen.gameObject.SetActive(false);

        var remove = UIFactory.CreateButton(rt.transform, UIManager.SlotRemoveChild, "\u00D7");
        remove.rectTransform.Place(Anchors.TopRight, new Vector2(2, 2), new Vector2(20, 20));
        remove.label.rectTransform.Stretch();
        ((Text)remove.label).fontSize = UIStyle.secondaryTextSize;
        LanguageTooltip.Attach(remove, ScreenTexts.TipSlotRemove);

        // A tap on a slot holding a gallery picture gives it a short bounce.
        var anim = rt.gameObject.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("SlotChosen")
            .Curve("", AnimatedProperty.ScaleX, Keyframe.EaseOut(0, 0.88f), Keyframe.EaseOut(0.2f, 1))
            .Curve("", AnimatedProperty.ScaleY, Keyframe.EaseOut(0, 0.88f), Keyframe.EaseOut(0.2f, 1)));
        return b;
    }
}
