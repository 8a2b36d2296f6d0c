/*
 * Tests the axis widget and the spinner, first in a small hand-built scene and then in the whole
 * app. AxisWidgetTests builds a main camera, a widget with one tagged arrow and an untagged box,
 * then taps them by projecting world points to the window and pressing the button there.
 * CornerAxisWidgetTests taps the real arrows through the widget's own camera and reads the result
 * from the main camera. Both judge a tap by the pitch, heading and distance that CameraMovement
 * ends up with.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Tests;

/// <summary>The axis widget turns the camera onto an arrow's axis; the spinner turns at a fixed rate.</summary>
public sealed class AxisWidgetTests : IDisposable
{
    readonly TempDir dir = new();
    readonly HeadlessHost host;
    CameraMovement cam;
    Camera camera;
    GameObject widget, plusX, untagged;

    public AxisWidgetTests()
    {
        Debug.toStandardError = false;
        // GameStatics is class-wide, so state left by an earlier test is cleared before the new
        // scene is built.
        GameStatics.ResetForNewScene();
        host = new HeadlessHost(dir.path, frameSeconds: 0.1f, width: 800, height: 600);
        host.scene.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            camera = go.AddComponent<Camera>();
            cam = go.AddComponent<CameraMovement>();
            cam.zDis = 60;
            widget = new GameObject("Axis");
            widget.AddComponent<Arrow3D.Arrow3D>();
            plusX = new GameObject("PosX") { tag = "arrow" };
            plusX.transform.SetParent(widget.transform);
            plusX.transform.localPosition = new Vector3(1, 0, 0);
            plusX.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
            // Same collider size as the arrow but without the "arrow" tag, and set well apart from
            // it, so a tap here tests the tag and not the hit area.
            untagged = new GameObject("Plain");
            untagged.transform.localPosition = new Vector3(30, 0, 20);
            untagged.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        });
        GameStatics.saveData = new SaveData { rotSensitivity = 1, panSensitivity = 1, scaleSensitivity = 1 };
        host.Step();
    }

    public void Dispose()
    {
        // The host goes first because it was given the folder that dir then disposes of.
        host.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Presses and steps one frame but does not release: the button is still down on return, so a
    /// caller that wants a second press must release it and step first.
    /// </summary>
    void ClickAt(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        host.input.SetMousePosition(new Vector2(p.X, p.Y));
        host.input.SetMouseButton(0, true);
        host.Step();
    }

    [Fact]
    public void TapOnAnArrowPutsTheCameraOnItsSideAtTheOrbitDistance()
    {
        // The widget starts out turned so that the identity check at the end proves the tap
        // straightened it; the arrow's position is read after the turn.
        widget.transform.rotation = Euler.ToQuaternion(10, 20, 30);
        host.Step();
        ClickAt(plusX.transform.position);

        Assert.Equal(0f, cam.m_xRot, 2);
        // Heading 270 looks along -X, since (sin 270, cos 270) is (-1, 0) in X and Z. Backing off
        // 60 from the centre puts the camera at (60, 0, 0).
        Assert.Equal(270f, cam.m_yRot, 2);
        Assert.True(camera.transform.position.X > 59.9f); // on the +X side, at 60 from the centre
        Assert.Equal(60f, camera.transform.position.Length(), 2);
        Assert.True(Vector3.Dot(camera.transform.forward, -Vector3.UnitX) > 0.9999f);
        Assert.Equal(Quaternion.Identity, widget.transform.rotation);
    }

    [Fact]
    public void HoldingThePointerActsOnlyOnTheFrameItWentDown()
    {
        ClickAt(plusX.transform.position);
        // The tap has already set the heading to 270, so 10 survives the next frame only if the
        // held button is not taken as a new tap.
        cam.m_yRot = 10;
        host.Step(); // still held
        Assert.Equal(10f, cam.m_yRot);
    }

    [Fact]
    public void TapOnSomethingElseChangesNothing()
    {
        cam.m_xRot = 5; cam.m_yRot = 6;
        // Lets the camera take up the new rotation before ClickAt projects the box through it.
        host.Step();
        ClickAt(untagged.transform.position);
        // Released for one frame so that the press near the window's corner counts as a new one.
        host.input.SetMouseButton(0, false);
        host.Step();
        host.input.SetMousePosition(new Vector2(1, 1));
        host.input.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(new Vector2(5, 6), cam.Rotation);
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.02f, 50)]
    public void SpinnerTurnsAHundredDegreesPerSecondAtAnyFrameRate(float step, int frames)
    {
        var spinner = new GameObject("Spin");
        spinner.transform.eulerAngles = new Vector3(0, 15, 0);
        var r = spinner.AddComponent<Rotate>();
        host.frameSeconds = step;
        host.Step(frames);
        // Both cases cover one second, 0.1 * 10 and 0.02 * 50, so the angle must go from the
        // starting 15 to 115.
        Assert.Equal(15f + 100f * step * frames, r.angle.Y, 2);
    }
}

/// <summary>The widget as the app builds it: drawn by its own camera in a corner, tapped there.</summary>
public sealed class CornerAxisWidgetTests
{
    /// <summary>
    /// The camera ends on the arrow's side looking back at the centre, so PosZ gives heading 180
    /// (towards -Z) and MinZ gives 0.
    /// </summary>
    [Theory]
    [InlineData("PosX", 0f, 270f)]
    [InlineData("MinX", 0f, 90f)]
    [InlineData("PosZ", 0f, 180f)]
    [InlineData("MinZ", 0f, 0f)]
    public void TappingAnArrowInTheCornerLooksAlongIt(string arrow, float pitch, float heading)
    {
        using var app = new AppHost();
        app.Step(2);
        var widgetCam = app.scene.Find("AxisCamera").GetComponent<Camera>();
        var t = app.scene.Find(arrow).transform;
        var target = t.position + t.forward * 0.5f; // towards the tip, clear of the arrows in front

        var p = widgetCam.WorldToScreenPoint(target);
        Assert.True(widgetCam.pixelRect.Contains(new Vector2(p.X, p.Y)));
        // WorldToScreenPoint counts y from the bottom and Click from the top, hence the flip;
        // SetMousePosition in the tests above takes y from the bottom unchanged.
        app.host.Click(new Vector2(p.X, Screen.height - p.Y));

        var cam = GameStatics.mainCamera.GetComponent<CameraMovement>();
        Assert.Equal(pitch, cam.m_xRot, 2);
        Assert.Equal(heading, cam.m_yRot, 2);
        Assert.Equal(100f, (cam.transform.position - cam.m_center).Length(), 2);
    }
}
