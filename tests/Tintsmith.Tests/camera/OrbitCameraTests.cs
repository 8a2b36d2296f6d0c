using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Tests;

/// <summary>The orbit maths of the camera controller, driven frame by frame with a fixed clock.</summary>
public sealed class OrbitCameraTests : IDisposable
{
    readonly TempDir dir = new();
    readonly HeadlessHost host;
    CameraMovement cam;

    public OrbitCameraTests()
    {
        Debug.toStandardError = false;
        GameStatics.ResetForNewScene();
        host = new HeadlessHost(dir.path, frameSeconds: 0.1f);
        host.scene.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.AddComponent<Camera>();
            cam = go.AddComponent<CameraMovement>();
        });
        GameStatics.saveData = new SaveData { rotSensitivity = 1, panSensitivity = 1, scaleSensitivity = 1 };
        host.Step(); // start-up task takes its values at the end of the first frame
    }

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    // Δt is 0.1 s, so a delta of 10 turns by one degree at speed 1.
    [Theory]
    [InlineData(359f, 20f, 1f)]
    [InlineData(-359f, -20f, -1f)]
    [InlineData(350f, 100f, 0f)]
    [InlineData(10f, 3700f, 20f)]      // 380 is wrapped once
    [InlineData(0f, 8000f, 440f)]      // 800: one wrap only
    [InlineData(-350f, -100f, 0f)]
    public void HeadingWrapsOncePerStep(float start, float deltaX, float expected)
    {
        cam.m_yRot = start;
        cam.RotateCamera(new Vector2(deltaX, 0));
        Assert.Equal(expected, cam.m_yRot, 3);
    }

    [Theory]
    [InlineData(true, 0f, 100f, -10f)]   // positive vertical delta lowers the pitch when inverted
    [InlineData(false, 0f, 100f, 10f)]
    [InlineData(true, 85f, -200f, 90f)]  // clamped at the top
    [InlineData(true, -85f, 200f, -90f)]
    [InlineData(false, 120f, 0f, 90f)]   // already outside: clamped even without movement
    public void PitchIsClampedAfterEveryRotation(bool invert, float start, float deltaY, float expected)
    {
        cam.invertRotation = invert;
        cam.m_xRot = start;
        cam.RotateCamera(new Vector2(0, deltaY));
        Assert.Equal(expected, cam.m_xRot, 3);
    }

    [Theory]
    [InlineData(300f, 300f, 300f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(300.5f, 300.5f, 300f)]
    [InlineData(1.9f, 1.9f, 2f)]
    public void DistanceLimitAppliesAfterTheCameraIsPlaced(float set, float shownThisFrame, float after)
    {
        cam.m_center = Vector3.Zero;
        cam.m_xRot = 0;
        cam.m_yRot = 0;
        cam.zDis = set;
        host.Step();
        Assert.Equal(-shownThisFrame, cam.transform.position.Z, 3);
        Assert.Equal(after, cam.zDis, 3);
        host.Step();
        Assert.Equal(-after, cam.transform.position.Z, 3);
    }

    [Fact]
    public void CameraSitsOnTheOrbitLookingAtTheCentre()
    {
        cam.m_center = new Vector3(1, 2, 3);
        cam.m_xRot = 30;
        cam.m_yRot = 90;
        cam.zDis = 50;
        host.Step();
        var toCentre = Vector3.Normalize(cam.m_center - cam.transform.position);
        Assert.Equal(50f, Vector3.Distance(cam.transform.position, cam.m_center), 3);
        Assert.True(Vector3.Dot(toCentre, cam.transform.forward) > 0.9999f);
        Assert.True(cam.transform.position.Y > cam.m_center.Y); // positive pitch looks down on the model
    }

    [Fact]
    public void ResetRestoresCentreAndFirstFrameDistanceButKeepsAngles()
    {
        Assert.Equal(100f, cam.zDis_com);
        cam.m_center = new Vector3(5, 5, 5);
        cam.zDis = 40;
        cam.m_xRot = 12;
        cam.m_yRot = 34;
        cam.Reset();
        Assert.Equal(Vector3.Zero, cam.m_center);
        Assert.Equal(100f, cam.zDis);
        Assert.Equal(12f, cam.m_xRot);
        Assert.Equal(34f, cam.m_yRot);
    }

    [Fact]
    public void StartUpTakesTheSensitivitiesAndDropsASceneCentre()
    {
        GameStatics.ResetForNewScene();
        using var d = new TempDir();
        using var h = new HeadlessHost(d.path);
        CameraMovement c = null;
        h.scene.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.AddComponent<Camera>();
            c = go.AddComponent<CameraMovement>();
            c.m_center = new Vector3(9, 9, 9);
            c.zDis = 80;
        });
        GameStatics.saveData = new SaveData { rotSensitivity = 2, panSensitivity = 3, scaleSensitivity = 4 };
        h.Step();
        Assert.Equal((2f, 3f, 4f), (c.rotSpeed, c.transSpeed, c.zoomSpeed));
        Assert.Equal(Vector3.Zero, c.m_center);
        Assert.Equal(80f, c.zDis_com);
    }

    // A view from below decomposes to a pitch near 270; it is taken as the negative pitch it
    // is, so a small turn afterwards moves the view a little instead of flipping it to the top.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 45f)]
    [InlineData(-60f, 200f)]
    [InlineData(89f, 300f)]
    [InlineData(-90f, 0f)]
    [InlineData(-89.5f, 90f)]
    public void ResetRotTakesPitchAndHeadingFromTheOrientation(float pitch, float heading)
    {
        cam.transform.rotation = Euler.ToQuaternion(pitch, heading, 0);
        cam.ResetRot();
        Assert.Equal(pitch, cam.m_xRot, 2);
        if (MathF.Abs(pitch) < 89.9f) Assert.Equal(Euler.Wrap360(heading), cam.m_yRot, 2);

        cam.RotateCamera(new Vector2(0, -10)); // one degree towards the top
        Assert.Equal(Math.Min(pitch + 1, 90f), cam.m_xRot, 2);
    }

    [Fact]
    public void MousePathDoesNothingOffTheMainScreen()
    {
        cam.isPC = true;
        GameStatics.appStage = AppStage.SettingsMenu;
        host.Step();
        var before = cam.Rotation;
        host.input.SetMouseButton(1, true);
        host.input.SetMousePosition(new Vector2(400, 300));
        host.Step();
        Assert.Equal(before, cam.Rotation);
    }
}
