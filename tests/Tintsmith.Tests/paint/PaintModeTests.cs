using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>The mode and type buttons switch the painters as the table of states says; the inputs and the picker set their fields.</summary>
public sealed class PaintModeTests : IDisposable
{
    readonly AppHost app = new(frameSeconds: 0.02f);
    readonly List<string> toasts = new();

    public PaintModeTests() => app.Step(2); // the wiring runs at the end of the first frame

    public void Dispose() => app.Dispose();

    static GameManager gm => GameManager.instance;

    (bool brush, bool fill, bool decal) Painters() =>
        (gm.paintBrush.gameObject.activeSelf, gm.paintFill.gameObject.activeSelf, gm.paintDecal.gameObject.activeSelf);

    Button Press(string name)
    {
        var ui = app.ui;
        var b = name switch
        {
            "camera" => ui._gameModeButtonCamera,
            "brush" => ui._gameModeButtonPBrush,
            "sticker" => ui._gameModeButtonPSticker,
            "typeSticker" => ui.stickerPaintButton,
            _ => ui.basePaintButton,
        };
        b.onClick.Invoke();
        return b;
    }

    [Fact]
    public void PaintersStartOffOnTheirOwnObjectsApartFromTheModel()
    {
        Assert.Equal((false, false, false), Painters());
        var objects = new[] { gm.paintBrush.gameObject, gm.paintFill.gameObject, gm.paintDecal.gameObject };
        Assert.Equal(3, objects.Distinct().Count());
        Assert.Equal(GameMode.CameraMovement, gm.gameMode);
    }

    // Each sequence of presses ends in one row of the painters' table, whatever came before.
    [Theory]
    [InlineData("camera", GameMode.CameraMovement, false, false, false)]
    [InlineData("brush", GameMode.PaintBrush, true, false, false)]
    [InlineData("sticker", GameMode.PaintSticker, false, false, true)]
    [InlineData("sticker base", GameMode.PaintSticker, false, true, false)]
    [InlineData("base sticker", GameMode.PaintSticker, false, true, false)]      // the type waits for sticker mode
    [InlineData("brush base", GameMode.PaintBrush, true, false, false)]          // a type press switches no painter outside sticker mode
    [InlineData("base brush sticker", GameMode.PaintSticker, false, true, false)]
    [InlineData("sticker base typeSticker", GameMode.PaintSticker, false, false, true)]
    [InlineData("sticker sticker", GameMode.PaintSticker, false, false, true)]
    [InlineData("sticker base camera", GameMode.CameraMovement, false, false, false)]
    [InlineData("brush sticker brush", GameMode.PaintBrush, true, false, false)]
    public void PressesEndInTheTablesPainterState(string presses, GameMode mode, bool brush, bool fill, bool decal)
    {
        foreach (var p in presses.Split(' ')) Press(p == "base" ? "typeBase" : p);
        Assert.Equal(mode, gm.gameMode);
        Assert.Equal((brush, fill, decal), Painters());
    }

    // The painters' table: at most one painter on, chosen by the mode and, in sticker mode, the type.
    static (bool brush, bool fill, bool decal) TableRow(GameMode mode, StickerType type) => mode switch
    {
        GameMode.CameraMovement => (false, false, false),
        GameMode.PaintBrush => (true, false, false),
        _ => type == StickerType.Base ? (false, true, false) : (false, false, true),
    };

    public static TheoryData<string, string, string> EveryPressFromEveryState()
    {
        var data = new TheoryData<string, string, string>();
        string[] modes = { "camera", "brush", "sticker" }, types = { "typeSticker", "typeBase" };
        foreach (var mode in modes)
            foreach (var type in types)
                foreach (var press in modes.Concat(types))
                    data.Add(mode, type, press);
        return data;
    }

    // From each mode and type, each of the five presses keeps its toast and leaves the table's row on.
    [Theory]
    [MemberData(nameof(EveryPressFromEveryState))]
    public void EachPressFromEachStateLeavesTheTablesOnePainterOn(string mode, string type, string press)
    {
        Press(type);
        Press(mode);
        var before = (gm.gameMode, gm.stickerType, Painters());
        Press(press);
        string toast = press switch
        {
            "camera" => UIManager.CameraModeToast,
            "brush" => UIManager.BrushModeToast,
            "sticker" => UIManager.StickerModeToast,
            "typeSticker" => UIManager.StickerTypeToast,
            _ => UIManager.BaseTypeToast,
        };
        Assert.Equal(toast, iMessageCore.currentMessage);
        Assert.Equal(TableRow(gm.gameMode, gm.stickerType), Painters());
        // A type press outside sticker mode is remembered and switches nothing.
        if (press.StartsWith("type") && before.gameMode != GameMode.PaintSticker)
            Assert.Equal(before.Item3, Painters());
    }

    [Fact]
    public void TypeButtonsTintGreenAndWhiteAndShowTheirGrid()
    {
        Color Tint(Button b) => ((Image)b.targetGraphic).color;
        Press("typeBase");
        Assert.Equal(StickerType.Base, gm.stickerType);
        Assert.Equal(new Color(0, 1, 0, 1), Tint(app.ui.basePaintButton));
        Assert.Equal(new Color(1, 1, 1, 1), Tint(app.ui.stickerPaintButton));
        Assert.True(app.ui.baseLayoutGroup.gameObject.activeSelf);
        Assert.False(app.ui.stickerLayoutGroup.gameObject.activeSelf);
        Assert.Equal("Fill Paint Selected", iMessageCore.currentMessage);

        Press("typeSticker");
        Assert.Equal(new Color(0, 1, 0, 1), Tint(app.ui.stickerPaintButton));
        Assert.Equal(new Color(1, 1, 1, 1), Tint(app.ui.basePaintButton));
        Assert.True(app.ui.stickerLayoutGroup.gameObject.activeSelf);
        Assert.False(app.ui.baseLayoutGroup.gameObject.activeSelf);
        Assert.Equal("Sticker Paint Selected", iMessageCore.currentMessage);
    }

    [Theory]
    [InlineData("camera", "Camera Mode: You can rotate, pan and scale the gun")]
    [InlineData("brush", "Paint Mode: You can paint with the left mouse button")]
    [InlineData("sticker", "Sticker Mode: You can add stickers now")]
    public void ModeButtonsToastAndCarryTheHighlight(string mode, string toast)
    {
        var b = Press(mode);
        Assert.Equal(toast, iMessageCore.currentMessage);
        app.Step();
        Assert.Equal(b.rectTransform.screenRect, app.ui._gameModeHighlight.rectTransform.screenRect);
    }

    [Fact]
    public void TheBrushHintGoesAtTheFirstBrushChoiceForGood()
    {
        Assert.True(app.ui._focusCameraPaintHighlight.activeSelf);
        Press("sticker");
        Assert.True(app.ui._focusCameraPaintHighlight.activeSelf);
        Press("brush");
        Assert.False(app.ui._focusCameraPaintHighlight.activeSelf);
        Press("camera");
        Press("brush");
        Assert.False(app.ui._focusCameraPaintHighlight.activeSelf);
    }

    // Typed key by key: every text change parses the whole text; text that is no number changes nothing and says nothing.
    [Theory]
    [InlineData("1|12", 12f, 1.2f, 2)]
    [InlineData("1|12|12.|12.5", 12.5f, 1.25f, 4)]
    [InlineData("3,5", 3.5f, 0.35f, 1)]                 // a comma reads as the decimal point
    [InlineData("-|-4", -4f, -0.4f, 1)]                 // a lone minus sign is no number; negatives are written unchanged
    [InlineData("0", 0f, 0f, 1)]
    [InlineData("7|", 7f, 0.7f, 1)]                     // deleting all text keeps the last sizes
    [InlineData("1e3", 1000f, 100f, 1)]
    [InlineData("abc|1e999|NaN", 12f, 1.2f, 0)]         // letters, a number out of float range, not-a-number
    public void SizeInputSetsDecalRadiusAndATenthForTheBrush(string steps, float decal, float brush, int toastingSteps)
    {
        gm.paintDecal.radius = 12f;
        gm.paintBrush.radius = 1.2f;
        app.ui._decalSizeInputField.SetTextWithoutNotify("x");
        int toasted = 0;
        foreach (var text in steps.Split('|'))
        {
            iMessageCore.AlertMessage("");
            app.ui._decalSizeInputField.text = text;
            if (iMessageCore.currentMessage == "Paint Size Changed") toasted++;
        }
        Assert.Equal(decal, gm.paintDecal.radius);
        Assert.Equal(brush, gm.paintBrush.radius);
        Assert.Equal(toastingSteps, toasted);
    }

    [Theory]
    [InlineData("45", 45f)]
    [InlineData("-90", -90f)]
    [InlineData("", 30f)]
    [InlineData("-", 30f)]
    [InlineData("12.5", 30f)]            // not a whole number
    [InlineData("2147483648", 30f)]      // past the 32-bit range
    [InlineData("-2147483648", -2147483648f)]
    public void AngleInputParsesAWhole32BitNumber(string text, float angle)
    {
        gm.paintDecal.angle = 30f;
        app.ui._decalAngleInputField.SetTextWithoutNotify("x");
        app.ui._decalAngleInputField.text = text;
        Assert.Equal(angle, gm.paintDecal.angle);
    }

    [Fact]
    public void PickerColourReachesAllThreePaintersInCameraModeWithOneToast()
    {
        var picker = app.scene.FindFirst<ColorPicker>(true);
        Assert.NotNull(picker);
        // Out from under the first-run prompt, the tutorial overlay and the size chooser.
        app.Click(app.Popup._negativeButton);
        app.ui._closeTutorialButton.onClick.Invoke();
        app.ui._click256resButton.onClick.Invoke();
        app.Step();
        // A press in the square's upper right corner: full saturation and value of the hue (red at start).
        var square = picker.square.rectTransform.screenRect;
        app.host.Click(new System.Numerics.Vector2(square.xMax - 1, square.y + 1));
        var c = picker.color;
        Assert.True(c.r > 0.95f && c.g < 0.1f && c.b < 0.1f, $"picked {c}");
        Assert.Equal(GameMode.CameraMovement, gm.gameMode);
        Assert.Equal(c, gm.paintBrush.color);
        Assert.Equal(c, gm.paintFill.color);
        Assert.Equal(c, gm.paintDecal.color);
        Assert.Equal("Color Changed", iMessageCore.currentMessage);

        picker.hex.text = "3366CC80";
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0xCC / 255f, 0x80 / 255f), gm.paintDecal.color);
        Assert.Equal(gm.paintDecal.color, gm.paintBrush.color);
    }
}
