/*
 * Feeds made-up touches to a small scene and checks how far the camera's angles, centre and
 * distance change in one frame. The constructor builds the camera with its touch reader and a
 * GameManager, then steps once so the start-up values are in place. Tests describe fingers with T
 * and pass them to Frame, which returns the differences. The switch for camera input is static and
 * shared between tests, so it is turned on before and after each one.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Tests;

/// <summary>How touches drive the orbit camera: one finger turns, two pan or zoom.</summary>
public sealed class TouchGestureTests : IDisposable
{
    /// <summary>
    /// Serves as the frame length and as the default deltaTime of a touch, so a rotation result
    /// contains it twice.
    /// </summary>
    const float Dt = 0.1f;
    readonly TempDir dir = new();
    readonly HeadlessHost host;
    CameraMovement cam;
    GameManager gm;

    public TouchGestureTests()
    {
        Debug.toStandardError = false;
        GameStatics.ResetForNewScene();
        // The switch is static, so a value left by an earlier test would otherwise decide whether
        // touches arrive here.
        CameraTouch.EnableCameraInput();
        host = new HeadlessHost(dir.path, frameSeconds: Dt);
        host.scene.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.AddComponent<Camera>();
            cam = go.AddComponent<CameraMovement>();
            go.AddComponent<CameraTouch>();
            gm = new GameObject("GameManager").AddComponent<GameManager>();
        });
        // Must be set before the first step, because the camera copies its sensitivities at the
        // end of that frame. With all of them at 1 the expected numbers need no further factor.
        GameStatics.saveData = new SaveData { rotSensitivity = 1, panSensitivity = 1, scaleSensitivity = 1 };
        host.Step();
    }

    public void Dispose()
    {
        // Undoes a DisableCameraInput even when the test failed before reaching its own call to
        // enable it.
        CameraTouch.EnableCameraInput();
        host.Dispose();
        dir.Dispose();
    }

    static Touch T(float x, float y, float dx, float dy, TouchPhase phase = TouchPhase.Moved, float dt = Dt)
        => new() { position = new Vector2(x, y), deltaPosition = new Vector2(dx, dy), deltaTime = dt, phase = phase };

    (Vector2 rot, Vector3 centre, float dist) Frame(params Touch[] touches)
    {
        // Returns changes rather than absolute values, so tests need not know the starting view.
        // The touches are removed after the step, so the next call begins with no fingers down.
        var before = (cam.Rotation, cam.m_center, cam.zDis);
        host.input.SetTouches(touches);
        host.Step();
        host.input.SetTouches(Array.Empty<Touch>());
        return (cam.Rotation - before.Rotation, cam.m_center - before.m_center, cam.zDis - before.zDis);
    }

    [Theory]
    [InlineData(TouchPhase.Began, false)]
    [InlineData(TouchPhase.Ended, false)]
    [InlineData(TouchPhase.Moved, true)]
    [InlineData(TouchPhase.Stationary, true)]
    [InlineData(TouchPhase.Canceled, true)]
    public void OneFingerRotatesExceptWhenItLandsOrLifts(TouchPhase phase, bool rotates)
    {
        var (rot, _, _) = Frame(T(100, 100, 40, 0, phase));
        // 90 · touch dt · dx · rotSpeed · Δt = 90 · 0.1 · 40 · 0.1
        Assert.Equal(rotates ? 36f : 0f, rot.Y, 3);
    }

    /// <summary>
    /// The two rows enclose the threshold: 0.04 is ignored and 0.05 already turns. At 0.05 the turn
    /// is only 90 · 0.1 · 0.05 · 0.1 = 0.045 degrees, hence the test against exactly zero.
    /// </summary>
    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.05f, true)]
    public void OneFingerBelowTheThresholdDoesNothing(float dx, bool rotates)
    {
        var (rot, _, _) = Frame(T(100, 100, dx, 0));
        Assert.Equal(rotates, rot.Y != 0);
    }

    [Fact]
    public void TwoFingersInParallelPanByAQuarterOfTheirSummedMovement()
    {
        // With both angles at 0 the camera's right is the world's x axis. The step is needed to
        // put these angles into the camera's transform before the pan uses it.
        cam.m_xRot = 0; cam.m_yRot = 0;
        host.Step();
        var (_, centre, dist) = Frame(T(100, 100, 10, 0), T(300, 100, 10, 0));
        // (0.5 · 20) / 2 = 5 pixels → centre moves -5 · transSpeed · Δt along the camera's right.
        Assert.Equal(-0.5f, centre.X, 4);
        // A parallel movement has no part that changes the finger distance, so not even a rounding
        // error of zoom is accepted.
        Assert.Equal(0f, dist);
    }

    [Theory]
    [InlineData(-10f, 10f, -18f)]  // spreading apart: fingers 200 px apart move 20 px apart → closer
    [InlineData(10f, -10f, 18f)]   // pinching in → farther
    [InlineData(-10f, 0f, -9f)]    // one finger rests: zoom by the part along the line between them
    public void OppositeFingersZoom(float d1x, float d2x, float expectedDistanceChange)
    {
        // t1 at x=100, t2 at x=300: the unit vector t1 − t2 points to −x.
        var (_, centre, dist) = Frame(T(100, 100, d1x, 0), T(300, 100, d2x, 0));
        // For the first row t1 − t2 moves by (−20, 0); along (−1, 0) that is 20, so the distance
        // changes by −9 · 20 · 0.1 = −18. Pinching flips the sign, and a resting finger halves the
        // amount.
        Assert.Equal(expectedDistanceChange, dist, 3);
        Assert.Equal(Vector3.Zero, centre);
    }

    [Fact]
    public void RightAngleFingersZoomByTheProjectionWhichCanBeZero()
    {
        // The first finger's upward movement is at right angles to the line between the fingers
        // and drops out of the projection; only the second finger's 10 pixels count.
        var (_, centre, dist) = Frame(T(100, 100, 0, 10), T(300, 100, 10, 0));
        // deltaDis = (−10, 10); u = (−1, 0); g = 10 → distance −9 · 10 · Δt.
        Assert.Equal(-9f, dist, 3);
        Assert.Equal(Vector3.Zero, centre);
    }

    [Fact]
    public void OnlyTheFirstTwoFingersCount()
    {
        // The third finger moves far more than the others, yet the result must equal that of the
        // two-finger pan.
        var (_, centre, _) = Frame(T(100, 100, 10, 0), T(300, 100, 10, 0), T(500, 500, -400, 300));
        Assert.Equal(-0.5f, centre.X, 4);
    }

    /// <summary>
    /// Each row breaks one condition only: the mode, the stage or the input switch.
    /// </summary>
    [Theory]
    [InlineData(GameMode.PaintBrush, AppStage.MainScreen, true)]
    [InlineData(GameMode.PaintSticker, AppStage.MainScreen, true)]
    [InlineData(GameMode.CameraMovement, AppStage.SideMenu, true)]
    [InlineData(GameMode.CameraMovement, AppStage.MainScreen, false)]
    public void TouchesMoveTheCameraOnlyOnTheMainScreenInCameraMode(GameMode mode, AppStage stage, bool capture)
    {
        gm.gameMode = mode;
        GameStatics.appStage = stage;
        if (!capture) CameraTouch.DisableCameraInput();
        var (rot, _, _) = Frame(T(100, 100, 40, 0));
        Assert.Equal(Vector2.Zero, rot);
        // With all three conditions restored the same touch must turn the camera, which shows that
        // the earlier zero came from the blocked condition and not from the touch itself.
        CameraTouch.EnableCameraInput();
        gm.gameMode = GameMode.CameraMovement;
        GameStatics.appStage = AppStage.MainScreen;
        var (rot2, _, _) = Frame(T(100, 100, 40, 0));
        Assert.NotEqual(Vector2.Zero, rot2);
    }
}
