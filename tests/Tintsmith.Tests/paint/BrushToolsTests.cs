/*
 * Runs the whole app and works its painting tools through buttons, keys, sliders and fields. The
 * constructor steps two frames so that the controls are wired; Press then invokes a button's
 * handler directly, while tests that need keys or clicks on the window call ToMainScreen first to
 * get past the start-up dialogs. Results are read from the painters on GameManager and from the
 * controls that should mirror them. Brush and eraser share one painter, and the sticker has its
 * own.
 */
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>The tool panel shows the mode's tools; sliders, keys and toggles set the painters within the model's limits.</summary>
public sealed class BrushToolsTests : IDisposable
{
    readonly AppHost app = new(frameSeconds: 0.02f);

    public BrushToolsTests() => app.Step(2); // the wiring runs at the end of the first frame

    public void Dispose() => app.Dispose();

    static GameManager gm => GameManager.instance;

    UIManager ui => app.ui;

    (bool type, bool size, bool angle, bool brush, bool mirror, bool slotsTitle, bool baseTitle) Shown() =>
        (ui._stickerTypeTools.activeSelf, ui._sizeTools.activeSelf, ui._angleTools.activeSelf, ui._brushTools.activeSelf,
            ui._mirrorTools.activeSelf, ui._slotsStickerTitle.gameObject.activeSelf, ui._slotsBaseTitle.gameObject.activeSelf);

    /// <summary>
    /// Calls the click handler without a pointer, so it works even while a dialog covers the
    /// button. "typeBase" has no arm of its own: it, and any name not listed, presses the base
    /// button.
    /// </summary>
    void Press(string name)
    {
        var b = name switch
        {
            "camera" => ui._gameModeButtonCamera,
            "brush" => ui._gameModeButtonPBrush,
            "eraser" => ui._gameModeButtonPEraser,
            "sticker" => ui._gameModeButtonPSticker,
            "typeSticker" => ui.stickerPaintButton,
            _ => ui.basePaintButton,
        };
        b.onClick.Invoke();
    }

    /// <summary>
    /// The presses run in order and the panels follow the state they end in. Slot type and mode are
    /// separate: "typeBase brush" shows the brush tools under the base title, while "sticker
    /// typeBase" leaves just the type tools. The camera shows the same panels as the sticker.
    /// </summary>
    [Theory]
    [InlineData("brush", false, true, false, true, true, true, false)]
    [InlineData("eraser", false, true, false, true, true, true, false)]
    [InlineData("sticker", true, true, true, false, true, true, false)]
    [InlineData("sticker typeBase", true, false, false, false, false, false, true)]
    [InlineData("typeBase brush", false, true, false, true, true, false, true)]
    [InlineData("brush sticker", true, true, true, false, true, true, false)]
    [InlineData("camera", true, true, true, false, true, true, false)]
    public void ThePanelsShowTheToolsOfTheModeInUse(string presses, bool type, bool size, bool angle, bool brush, bool mirror,
        bool slotsTitle, bool baseTitle)
    {
        foreach (var p in presses.Split(' ')) Press(p);
        Assert.Equal((type, size, angle, brush, mirror, slotsTitle, baseTitle), Shown());
    }

    [Theory]
    [InlineData("brush", false)]
    [InlineData("eraser", true)]
    [InlineData("eraser brush", false)]
    public void TheEraserIsTheBrushPaintingTheBaseBack(string presses, bool erase)
    {
        foreach (var p in presses.Split(' ')) Press(p);
        // The eraser is no mode of its own: the mode stays PaintBrush and the painter's erase flag
        // makes the difference. "eraser brush" checks that the flag is cleared again.
        Assert.Equal(GameMode.PaintBrush, gm.gameMode);
        Assert.True(gm.paintBrush.gameObject.activeSelf);
        Assert.Equal(erase, gm.paintBrush.erase);
        var chosen = erase ? ui._gameModeButtonPEraser : ui._gameModeButtonPBrush;
        // The highlight is compared after one more frame, once it has had the chance to move to
        // the chosen button.
        app.Step();
        Assert.Equal(chosen.rectTransform.screenRect, ui._gameModeHighlight.rectTransform.screenRect);
    }

    // The keys choose the mode as the buttons do; in a field they are typed instead.
    [Theory]
    [InlineData(KeyCode.B, GameMode.PaintBrush, false)]
    [InlineData(KeyCode.Alpha2, GameMode.PaintBrush, false)]
    [InlineData(KeyCode.E, GameMode.PaintBrush, true)]
    [InlineData(KeyCode.Alpha3, GameMode.PaintBrush, true)]
    [InlineData(KeyCode.S, GameMode.PaintSticker, false)]
    [InlineData(KeyCode.Alpha4, GameMode.PaintSticker, false)]
    public void ModeKeysChooseTheirMode(KeyCode key, GameMode mode, bool erase)
    {
        ToMainScreen();
        app.host.PressKey(key);
        Assert.Equal(mode, gm.gameMode);
        Assert.Equal(erase, gm.paintBrush.erase);
        // The mode is chosen again before each back key, so that C and 1 are both tested from a
        // painting mode. The loop ends in camera mode, which the typing check below relies on.
        foreach (var back in new[] { KeyCode.C, KeyCode.Alpha1 })
        {
            app.host.PressKey(key);
            app.host.PressKey(back);
            Assert.Equal(GameMode.CameraMovement, gm.gameMode);
        }

        // With the focus in a text field the same key must leave the mode alone, so it stays at
        // CameraMovement.
        app.Click(ui._decalAngleInputField);
        app.host.PressKey(key);
        Assert.Equal(GameMode.CameraMovement, gm.gameMode);
    }

    [Fact]
    public void BracketsStepTheSizeWithinTheModelsLimitsAndCommaAndPeriodTurnTheSticker()
    {
        ToMainScreen();
        app.host.PressKey(KeyCode.B);
        float length = Painter.ModelLength(gm.noRenderComponent);
        Assert.True(length > 1);
        float before = gm.paintBrush.radius;
        app.host.PressKey(KeyCode.RightBracket);
        // A step multiplies or divides the radius by SizeStep. The text field shows ten times the
        // radius, so a radius of 0.5 reads "5".
        Assert.Equal(before * UIManager.SizeStep, gm.paintBrush.radius, 3);
        Assert.Equal((gm.paintBrush.radius * 10).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), ui._decalSizeInputField.text);
        // Sixty steps are more than enough to reach the limit, which is a share of the model's
        // length halved to a radius: at 25 % and a length of 4 that is 0.25 * 4 / 2 = 0.5.
        for (int i = 0; i < 60; i++) app.host.PressKey(KeyCode.RightBracket);
        Assert.Equal(UIManager.BrushMaxSize * length / 2, gm.paintBrush.radius, 3);
        Assert.Equal("25 % of model", ui._sizeValueText.text);
        for (int i = 0; i < 80; i++) app.host.PressKey(KeyCode.LeftBracket);
        Assert.Equal(UIManager.BrushMinSize * length / 2, gm.paintBrush.radius, 4);
        Assert.Equal(0, ui._sizeSlider.value, 3);

        app.host.PressKey(KeyCode.S);
        float decal = gm.paintDecal.radius;
        app.host.PressKey(KeyCode.LeftBracket);
        Assert.Equal(decal / UIManager.SizeStep, gm.paintDecal.radius, 3);
        // The angle is signed and does not wrap. From 0, two steps give 30, so a step is 15
        // degrees, and five steps back end at -45 rather than 315.
        gm.paintDecal.angle = 0;
        app.host.PressKey(KeyCode.Period);
        app.host.PressKey(KeyCode.Period);
        Assert.Equal(2 * UIManager.AngleStep, gm.paintDecal.angle);
        Assert.Equal("30", ui._decalAngleInputField.text);
        for (int i = 0; i < 5; i++) app.host.PressKey(KeyCode.Comma);
        Assert.Equal(-3 * UIManager.AngleStep, gm.paintDecal.angle);
    }

    [Fact]
    public void AHugeTypedSizeIsKeptButPaintsNoWiderThanTheLimit()
    {
        ToMainScreen();
        // The field holds ten times the radius, so 5000 is stored as 500. The stored value is not
        // cut; LimitRadius reduces it for painting, and the slider stands at its end.
        ui._decalSizeInputField.text = "5000";
        Assert.Equal(500, gm.paintBrush.radius);
        var p = gm.noRenderComponent;
        float length = Painter.ModelLength(p);
        Assert.Equal(UIManager.BrushMaxSize * length / 2, gm.paintBrush.LimitRadius(p, gm.paintBrush.radius), 3);
        Assert.Equal(UIManager.StickerMaxSize * length / 2, gm.paintDecal.LimitRadius(p, gm.paintDecal.radius), 3);
        Press("brush");
        Assert.Equal(1, ui._sizeSlider.value, 3);
    }

    [Fact]
    public void SlidersAndTogglesSetTheBrushAndTheStickerApart()
    {
        Press("brush");
        ui._hardnessSlider.value = 0.3f;
        ui._opacitySlider.value = 0.6f;
        Assert.Equal((0.3f, 0.6f), (gm.paintBrush.hardness, gm.paintBrush.opacity));
        Assert.Equal(("30 %", "60 %"), (ui._hardnessValueText.text, ui._opacityValueText.text));
        // The toggles 0, 1 and 2 stand for X, Y and Z. They show the painter in use, so they
        // change with the mode: the sticker starts without X, and going to the eraser brings back
        // the brush's X and Z.
        ui._mirrorToggles[0].isOn = true;
        ui._mirrorToggles[2].isOn = true;
        Assert.Equal(MirrorAxes.X | MirrorAxes.Z, gm.paintBrush.mirror);
        Press("sticker");
        Assert.False(ui._mirrorToggles[0].isOn);
        ui._mirrorToggles[1].isOn = true;
        Assert.Equal(MirrorAxes.Y, gm.paintDecal.mirror);
        Press("eraser");
        Assert.True(ui._mirrorToggles[0].isOn && !ui._mirrorToggles[1].isOn && ui._mirrorToggles[2].isOn);
        ui._sizeSlider.value = 1;
        Assert.Equal(UIManager.BrushMaxSize, ui.SizePart(), 4);
    }

    [Fact]
    public void TheChosenSlotIsMarkedAloneAndTheBaseSlotApart()
    {
        // Slot 0 is the base slot and is marked apart from stickers 1 to 16, so choosing 2 and
        // then 5 must leave 5 as the one marked sticker and 0 unmarked.
        bool Marked(int j) => ui._stickerButton[j].transform.Find(UIManager.SlotChosenChild).gameObject.activeSelf;
        ui._stickerButton[2].onClick.Invoke();
        ui._stickerButton[5].onClick.Invoke();
        Assert.Equal(new[] { 5 }, Enumerable.Range(1, 16).Where(Marked));
        Assert.False(Marked(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEyedropperTakesThePaintedColourIntoThePickerThePaintersAndTheRecentColours(bool alt)
    {
        ToMainScreen();
        Press("brush");
        var picker = ui._colourPicker;
        var painted = new Color(0.2f, 0.4f, 0.6f, 1);
        ui.ColorValueChange(painted);
        var at = OnTheModel();
        app.host.Click(at);
        int steps = gm.noRenderComponent.paintTarget.history.undoCount;
        // Painter and picker are both set to white after the stroke, so the painted colour can
        // come back just from the model.
        ui.ColorValueChange(Color.white);
        picker.color = Color.white;

        // The two ways in are holding Alt during the click and arming the eyedropper with its
        // button. Alt is released after the click in either case.
        if (alt) app.host.input.SetKey(KeyCode.LeftAlt, true);
        else ui._pickColourButton.onClick.Invoke();
        app.host.Click(at);
        app.host.input.SetKey(KeyCode.LeftAlt, false);
        app.Step(2);
        Assert.Equal(painted.ToRgba32(), picker.color.ToRgba32());
        Assert.Equal(painted.ToRgba32(), gm.paintBrush.color.ToRgba32());
        Assert.Equal(painted.ToRgba32(), picker.recentColours[0].ToRgba32());
        // Picking a colour must not paint: the undo count is still the one noted after the first
        // stroke.
        Assert.Equal(steps, gm.noRenderComponent.paintTarget.history.undoCount);
        Assert.False(ui.eyedropper.armed);
    }

    /// <summary>A window point (y down) over the model with no control on it.</summary>
    System.Numerics.Vector2 OnTheModel()
    {
        var es = EventSystem.For(app.scene);
        var camera = GameStatics.mainCamera;
        int w = app.platform.screenWidth, h = app.platform.screenHeight;
        // Searches a triangle that opens downwards from the window's centre in steps of 10: at r =
        // 100 the row lies 50 below the centre and runs from -100 to 100 across.
        for (int r = 0; r < 300; r += 10)
            for (int dx = -r; dx <= r; dx += 10)
            {
                var p = new System.Numerics.Vector2(w / 2f + dx, h / 2f + r / 2f);
                // Window points count y downwards and the camera's screen points upwards, hence
                // the flip.
                var ray = camera.ScreenPointToRay(new System.Numerics.Vector2(p.X, h - p.Y));
                if (es.Raycast(p) == null && Physics.Raycast(ray, out var hit)
                    && hit.collider.GetComponent<PaintableTexture>() == gm.noRenderComponent)
                    return p;
            }
        throw new InvalidOperationException("no free point over the model");
    }

    /// <summary>
    /// Order matters: the popup is answered first, then the tutorial closed and a resolution
    /// chosen, and the wait for the paint comes last, because tests that follow use the model's
    /// paint target at once.
    /// </summary>
    void ToMainScreen()
    {
        app.Click(app.Popup._negativeButton);
        ui._closeTutorialButton.onClick.Invoke();
        ui._click256resButton.onClick.Invoke();
        app.Run(0.5f);
        app.UntilPaintReady();
    }
}
