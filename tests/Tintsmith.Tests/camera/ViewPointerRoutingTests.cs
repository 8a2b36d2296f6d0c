/*
 * Drives the whole app with simulated mouse drags and checks which handler takes each one. Start
 * brings the app to a paintable model in the wanted mode, then OnTheModel, OffTheModel or
 * OnAControl supplies the press position. The tests hold the button over several frames, asking
 * ViewPointer for the owner after each, and then compare camera, undo history and pixels with
 * values taken before the press. Input is queued first and takes effect with the next Step, so the
 * order of these calls matters.
 */
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>
/// Who owns a mouse drag, through the whole app: for each mode, button and modifier, started on
/// the model or on a control. Exactly one of pan, orbit and painter acts on a drag, or none.
/// </summary>
public sealed class ViewPointerRoutingTests : IDisposable
{
    readonly TempDir dir = new();
    AppHost app;
    /// <summary>
    /// This and the two properties below look up the live objects on each use, so they work only
    /// after Start has created the app.
    /// </summary>
    InputState input => app.host.input;
    static GameManager gm => GameManager.instance;
    CameraMovement cam => GameStatics.mainCamera.GetComponent<CameraMovement>();

    public void Dispose()
    {
        // The app may still be null if Start failed early. It is closed before its data folder is
        // deleted.
        app?.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Every test calls this first. It goes through the same buttons a user would press, and ends
    /// by checking that the mode was really taken on.
    /// </summary>
    void Start(GameMode mode)
    {
        // Written before the app is created, so that it starts with these settings and no
        // first-run prompt covers the model.
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"),
            """{ "rotSensitivity": 1, "scaleSensitivity": 1, "panSensitivity": 1, "appLanguage": 2, "graphicsQuality": 1, "isTutMessageAsked": true }""");
        app = new AppHost(dir.path);
        app.Step(2);
        app.Click(app.ui._closeTutorialButton);
        app.Click(app.ui._click256resButton);
        app.Run(0.5f);
        // Painting has to be ready before the tests read the texture and the undo count as their
        // starting values.
        app.UntilPaintReady();
        var button = mode switch
        {
            GameMode.PaintBrush => app.ui._gameModeButtonPBrush,
            GameMode.PaintSticker => app.ui._gameModeButtonPSticker,
            _ => app.ui._gameModeButtonCamera,
        };
        button.onClick.Invoke();
        app.Step(2);
        Assert.Equal(mode, gm.gameMode);
    }

    /// <summary>A window point (y down) over the model with no control on it.</summary>
    Vector2 OnTheModel()
    {
        var es = EventSystem.For(app.scene);
        var camera = GameStatics.mainCamera;
        int w = app.platform.screenWidth, h = app.platform.screenHeight;
        // Searches a triangle that widens downwards from the window's centre. At r = 20 the row
        // lies 10 pixels below the centre and tries five points from −20 to +20.
        for (int r = 0; r < 300; r += 10)
            for (int dx = -r; dx <= r; dx += 10)
            {
                var p = new Vector2(w / 2f + dx, h / 2f + r / 2f);
                // The UI takes y down and the camera takes y up, so the same point is flipped for
                // the ray only.
                var ray = camera.ScreenPointToRay(new Vector2(p.X, h - p.Y));
                // The first thing hit must be the paintable model itself; another collider in
                // front of it does not count.
                if (es.Raycast(p) == null && Physics.Raycast(ray, out var hit)
                    && hit.collider.GetComponent<PaintableTexture>() == gm.noRenderComponent)
                    return p;
            }
        // Failing here tells a bad setup apart from a wrong owner.
        throw new InvalidOperationException("no free point over the model");
    }

    /// <summary>A window point (y down) over neither the model nor a control.</summary>
    Vector2 OffTheModel()
    {
        var es = EventSystem.For(app.scene);
        var camera = GameStatics.mainCamera;
        int w = app.platform.screenWidth, h = app.platform.screenHeight;
        // Scans the middle third of the width and the middle half of the height, row by row from
        // the top, and takes the first point where both UI and physics find nothing.
        for (int y = h / 4; y < h * 3 / 4; y += 10)
            for (int x = w / 3; x < w * 2 / 3; x += 10)
            {
                var p = new Vector2(x, y);
                if (es.Raycast(p) == null && !Physics.Raycast(camera.ScreenPointToRay(new Vector2(p.X, h - p.Y)), out _)) return p;
            }
        throw new InvalidOperationException("no free point off the model");
    }

    // The straight line takes a Shift+press on the model only: off it, Shift+drag still pans in the paint modes.
    [Theory]
    [InlineData(GameMode.PaintBrush)]
    [InlineData(GameMode.PaintSticker)]
    public void AShiftDragOffTheModelPansInThePaintModes(GameMode mode)
    {
        Start(mode);
        var router = ViewPointer.For(app.scene);
        var paint = gm.noRenderComponent;
        // An unchanged undo count at the end shows that the drag left no brush stroke or sticker
        // behind.
        int steps = paint.paintTarget.history.undoCount;
        var centre = cam.m_center;
        var from = OffTheModel();
        // Shift goes down before the button, since the owner is chosen from the state at the
        // press.
        input.SetKey(KeyCode.LeftShift, true);
        app.host.MoveTo(from);
        input.QueueMouseButton(0, true);
        app.Step();
        for (int i = 1; i <= 6; i++)
        {
            app.host.MoveTo(from + new Vector2(0, 5 * i));
            app.Step();
            // Checked on every frame, so the camera must own the drag from its first movement to
            // its last.
            Assert.Same(cam, router.OwnerOf(0));
        }
        input.QueueMouseButton(0, false);
        app.Step();
        input.SetKey(KeyCode.LeftShift, false);
        Assert.NotEqual(centre, cam.m_center);
        Assert.Equal(steps, paint.paintTarget.history.undoCount);
    }

    Vector2 OnAControl()
    {
        // The assertion makes sure that something in the UI really takes the pointer there;
        // otherwise the "none" rows would test a press on the open view.
        var p = app.ui._repositionButton.GetComponent<RectTransform>().screenRect.center;
        Assert.NotNull(EventSystem.For(app.scene).Raycast(p));
        return p;
    }

    [Theory]
    // mode, button (0 left, 1 right, 2 middle), Shift held, pressed on a control, who owns the drag
    [InlineData(GameMode.CameraMovement, 0, false, false, "orbit")]
    [InlineData(GameMode.CameraMovement, 0, true, false, "pan")]
    [InlineData(GameMode.CameraMovement, 1, false, false, "orbit")]
    [InlineData(GameMode.CameraMovement, 1, true, false, "orbit")]
    [InlineData(GameMode.CameraMovement, 2, false, false, "pan")]
    [InlineData(GameMode.CameraMovement, 2, true, false, "pan")]
    [InlineData(GameMode.PaintBrush, 0, false, false, "painter")]
    [InlineData(GameMode.PaintBrush, 0, true, false, "painter")]      // Shift+press on the model: the brush's straight line
    [InlineData(GameMode.PaintBrush, 1, false, false, "orbit")]
    [InlineData(GameMode.PaintBrush, 1, true, false, "orbit")]
    [InlineData(GameMode.PaintBrush, 2, false, false, "pan")]
    [InlineData(GameMode.PaintBrush, 2, true, false, "pan")]
    [InlineData(GameMode.PaintSticker, 0, false, false, "painter")]
    [InlineData(GameMode.PaintSticker, 0, true, false, "pan")]
    [InlineData(GameMode.PaintSticker, 1, false, false, "orbit")]
    [InlineData(GameMode.PaintSticker, 1, true, false, "orbit")]
    [InlineData(GameMode.PaintSticker, 2, false, false, "pan")]
    [InlineData(GameMode.PaintSticker, 2, true, false, "pan")]
    [InlineData(GameMode.CameraMovement, 0, false, true, "none")]
    [InlineData(GameMode.CameraMovement, 0, true, true, "none")]
    [InlineData(GameMode.CameraMovement, 1, false, true, "none")]
    [InlineData(GameMode.CameraMovement, 1, true, true, "none")]
    [InlineData(GameMode.CameraMovement, 2, false, true, "none")]
    [InlineData(GameMode.CameraMovement, 2, true, true, "none")]
    [InlineData(GameMode.PaintBrush, 0, false, true, "none")]
    [InlineData(GameMode.PaintBrush, 0, true, true, "none")]
    [InlineData(GameMode.PaintBrush, 1, false, true, "none")]
    [InlineData(GameMode.PaintBrush, 1, true, true, "none")]
    [InlineData(GameMode.PaintBrush, 2, false, true, "none")]
    [InlineData(GameMode.PaintBrush, 2, true, true, "none")]
    [InlineData(GameMode.PaintSticker, 0, false, true, "none")]
    [InlineData(GameMode.PaintSticker, 0, true, true, "none")]
    [InlineData(GameMode.PaintSticker, 1, false, true, "none")]
    [InlineData(GameMode.PaintSticker, 1, true, true, "none")]
    [InlineData(GameMode.PaintSticker, 2, false, true, "none")]
    [InlineData(GameMode.PaintSticker, 2, true, true, "none")]
    public void OneHandlerOwnsEachDrag(GameMode mode, int button, bool shift, bool onControl, string owner)
    {
        Start(mode);
        var router = ViewPointer.For(app.scene);
        var paint = gm.noRenderComponent;
        var camera = GameStatics.mainCamera.transform;
        // Keeps both the controller's values and the transform, because the end checks ask for a
        // change in the settings and for its effect on the camera.
        var before = (rotation: cam.Rotation, centre: cam.m_center, position: camera.position, turn: camera.rotation);
        int steps = paint.paintTarget.history.undoCount;
        // A copy is needed: painting into the same array would change a plain reference too, and
        // the comparison would then always succeed.
        var pixels = (byte[])paint.texture.pixels.Clone();
        var from = onControl ? OnAControl() : OnTheModel();

        if (shift) input.SetKey(KeyCode.LeftShift, true);
        app.host.MoveTo(from);
        input.QueueMouseButton(button, true);
        app.Step();
        IViewPointerHandler held = null;
        for (int i = 1; i <= 8; i++)
        {
            app.host.MoveTo(from + new Vector2(6 * i, 4 * i));
            app.Step();
            // Remembers the first owner seen. In a "none" row it stays null and each later frame
            // must be null as well; once an owner is set, losing or swapping it fails the next
            // line.
            held ??= router.OwnerOf(button);
            Assert.Same(held, router.OwnerOf(button)); // one owner for the whole drag
        }
        input.QueueMouseButton(button, false);
        app.Step();
        if (shift) input.SetKey(KeyCode.LeftShift, false);
        app.Step();
        // The release must free the button, or the next drag would still go to the old owner.
        Assert.Null(router.OwnerOf(button));

        bool turned = cam.Rotation != before.rotation, moved = cam.m_center != before.centre;
        int painted = paint.paintTarget.history.undoCount - steps;
        // A painter's whole drag of eight movements has to end as exactly one undo step, and the
        // camera must stay still meanwhile.
        var expected = owner switch
        {
            "orbit" => (turned: true, moved: false, painted: 0),
            "pan" => (turned: false, moved: true, painted: 0),
            "painter" => (turned: false, moved: false, painted: 1),
            _ => (turned: false, moved: false, painted: 0),
        };
        Assert.Equal(expected, (turned, moved, painted));
        // Orbiting swings the camera around the centre, so it changes position as well as
        // direction, while a pan changes position only.
        Assert.Equal(owner is "orbit" or "pan", camera.position != before.position);
        Assert.Equal(owner == "orbit", camera.rotation != before.turn);
        if (owner != "painter") Assert.Equal(pixels, paint.texture.pixels);

        // Pan and orbit share one handler object, so the identity check below cannot tell them
        // apart; the turned and moved flags above do that.
        object expectedOwner = owner switch
        {
            "orbit" or "pan" => cam,
            "painter" => mode == GameMode.PaintBrush ? gm.paintBrush : gm.paintDecal,
            _ => null,
        };
        Assert.Same(expectedOwner, held);
    }
}
