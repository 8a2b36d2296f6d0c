using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>
/// The mouse on the desktop, through the whole app: which drag does what in which mode, that a
/// drag means the same at any frame rate, and that input on the UI stays with the UI.
/// </summary>
public sealed class DesktopMouseTests : IDisposable
{
    readonly TempDir dir = new();
    AppHost app;
    CameraMovement cam => GameStatics.mainCamera.GetComponent<CameraMovement>();
    InputState input => app.host.input;

    void Start(float frameSeconds = 1f / 60f, bool chooseSize = true)
    {
        // Past the first-run prompt, so nothing covers the view.
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"),
            """{ "rotSensitivity": 1, "scaleSensitivity": 1, "panSensitivity": 1, "appLanguage": 2, "graphicsQuality": 1, "isTutMessageAsked": true }""");
        app = new AppHost(dir.path, frameSeconds: frameSeconds);
        app.Step(2);
        app.Click(app.ui._closeTutorialButton);
        if (chooseSize)
        {
            app.Click(app.ui._click256resButton);
            app.Run(0.5f);
        }
    }

    public void Dispose()
    {
        app?.Dispose();
        dir.Dispose();
    }

    /// <summary>Presses a button at a window point (y down), moves by the offset over some frames, releases.</summary>
    void Drag(int button, Vector2 from, Vector2 by, int frames = 10, bool shift = false)
    {
        if (shift) input.SetKey(KeyCode.LeftShift, true);
        app.host.MoveTo(from);
        input.QueueMouseButton(button, true);
        app.Step();
        for (int i = 1; i <= frames; i++)
        {
            app.host.MoveTo(from + by * (i / (float)frames));
            app.Step();
        }
        input.QueueMouseButton(button, false);
        app.Step();
        if (shift) input.SetKey(KeyCode.LeftShift, false);
        app.Step();
    }

    static readonly Vector2 ViewPoint = new(640, 420); // on the model's view, clear of every control

    [Theory]
    [InlineData(1, 1f / 60f, 4)]
    [InlineData(1, 1f / 60f, 40)]
    [InlineData(1, 0.2f, 4)]
    [InlineData(0, 1f / 20f, 7)]
    [InlineData(0, 0.2f, 3)]
    public void ADragTurnsTheViewByItsLengthAtAnyFrameRate(int button, float frameSeconds, int frames)
    {
        Start(frameSeconds);
        var before = cam.Rotation;
        var centre = cam.m_center;
        Drag(button, ViewPoint, new Vector2(100, -50), frames);
        var turned = cam.Rotation - before;
        // 0.3 degrees per pixel at sensitivity 1; 50 px up lowers the pitch (rotation is inverted).
        Assert.Equal(30f, turned.Y, 2);
        Assert.Equal(-15f, turned.X, 2);
        Assert.Equal(centre, cam.m_center);
    }

    [Theory]
    [InlineData(0, true)]   // Shift + left
    [InlineData(2, false)]  // middle
    public void APanDragMovesTheModelWithThePointerAndDoesNotTurn(int button, bool shift)
    {
        Start();
        var camera = GameStatics.mainCamera;
        var before = cam.Rotation;
        var centreOnScreen = camera.WorldToScreenPoint(cam.m_center);
        var origin = cam.m_center;
        Drag(button, ViewPoint, new Vector2(120, 80), shift: shift);

        Assert.Equal(before, cam.Rotation);
        // The world point that was at the centre moved on screen with the pointer (y down, 80 px down).
        var now = camera.WorldToScreenPoint(origin);
        Assert.Equal(centreOnScreen.X + 120, now.X, 0);
        Assert.Equal(centreOnScreen.Y - 80, now.Y, 0);
    }

    [Theory]
    [InlineData(GameMode.CameraMovement, 0, true)]
    [InlineData(GameMode.PaintBrush, 0, false)]
    [InlineData(GameMode.PaintSticker, 0, false)]
    [InlineData(GameMode.PaintBrush, 1, true)]
    [InlineData(GameMode.PaintSticker, 1, true)]
    public void APlainLeftDragIsLeftToThePainterInThePaintModes(GameMode mode, int button, bool turns)
    {
        Start();
        GameManager.instance.gameMode = mode;
        var before = cam.Rotation;
        Drag(button, ViewPoint, new Vector2(60, 0));
        Assert.Equal(turns, cam.Rotation != before);
    }

    [Fact]
    public void TheWheelOverThePartsListScrollsTheListOnly()
    {
        Start();
        app.Click(app.ui._gunPartsDialogOpen);
        app.Run(1f);
        var list = app.ui._gunPartsDialogPanel.GetComponentInChildren<ScrollRect>();
        var over = list.GetComponent<RectTransform>().screenRect.center;
        float distance = cam.zDis, scrolled = list.verticalNormalizedPosition;

        app.host.MoveTo(over);
        input.AddScroll(new Vector2(0, -3));
        app.Step(2);
        Assert.Equal(distance, cam.zDis);
        Assert.NotEqual(scrolled, list.verticalNormalizedPosition);

        app.host.MoveTo(new Vector2(500, 400));
        input.AddScroll(new Vector2(0, 1));
        app.Step(2);
        Assert.True(cam.zDis < distance);
    }

    [Fact]
    public void DragsThatStartOnTheUIOrUnderTheSizeChooserOrAPopupLeaveTheCameraAlone()
    {
        Start(chooseSize: false);
        var before = (cam.Rotation, cam.m_center, cam.zDis);
        Drag(1, ViewPoint, new Vector2(200, 100));             // the size chooser covers the screen
        input.AddScroll(new Vector2(0, 2));
        app.Step(2);
        Assert.Equal(before, (cam.Rotation, cam.m_center, cam.zDis));

        app.Click(app.ui._click256resButton);
        app.Run(0.5f);
        before = (cam.Rotation, cam.m_center, cam.zDis);
        var onButton = app.ui._repositionButton.GetComponent<RectTransform>().screenRect.center;
        Drag(1, onButton, new Vector2(-300, 200));
        Drag(0, onButton, new Vector2(-300, 200));
        Assert.Equal(before, (cam.Rotation, cam.m_center, cam.zDis));

        _ = new DynamicUI.PopupCreator("A question", () => { }, () => { }, "Yes", "No");
        app.Step(2);
        Drag(1, ViewPoint, new Vector2(200, 100));             // a popup's backdrop covers the view
        input.AddScroll(new Vector2(0, 2));
        app.Step(2);
        Assert.Equal(before, (cam.Rotation, cam.m_center, cam.zDis));
    }
}
