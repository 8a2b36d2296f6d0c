using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// Turns touches into camera motion on the main screen in camera mode: one finger turns, two
/// fingers moving together pan, two fingers moving apart or together zoom.
/// </summary>
public sealed class CameraTouch : Component
{
    public static bool captureInput = true;

    public readonly float rotAdjust = 90f;
    public readonly float rotThreshold = 0.05f;
    public readonly float panAdjust = 0.5f;
    public readonly float panThreshold = 0.001f;
    public readonly float zoomAdjust = 9f;
    public readonly float zoomThreshold = 0.001f;

    public CameraMovement cam;
    public Touch t1;
    public Touch t2;
    public Vector2 deltaDis;

    public static void EnableCameraInput() => captureInput = true;
    public static void DisableCameraInput() => captureInput = false;

    protected override void Start() => cam = GetComponent<CameraMovement>();

    protected override void Update()
    {
        if (Input.touchCount == 0 || !captureInput || GameStatics.appStage != AppStage.MainScreen) return;
        if (GameManager.instance == null || GameManager.instance.gameMode != GameMode.CameraMovement) return;
        if (cam == null) return;

        int n = Input.touchCount;
        if (n == 1)
        {
            t1 = Input.GetTouch(0);
            var d = t1.deltaPosition;
            if (d.Length() < rotThreshold) return;
            if (t1.phase is TouchPhase.Began or TouchPhase.Ended) return;
            cam.RotateCamera(rotAdjust * t1.deltaTime * d);
            return;
        }

        t1 = Input.GetTouch(0);
        t2 = Input.GetTouch(1);
        var d1 = t1.deltaPosition;
        var d2 = t2.deltaPosition;
        if (Vector2.Dot(d1, d2) > 0)
        {
            var s = d1 + d2;
            if (s.Length() >= panThreshold) cam.PanCamera(new Vector3(panAdjust * s / 2f, 0));
        }
        else
        {
            deltaDis = d1 - d2;
            if (deltaDis.Length() < zoomThreshold) return;
            var between = t1.position - t2.position;
            var u = between.LengthSquared() > 0 ? Vector2.Normalize(between) : Vector2.Zero;
            float g = Vector2.Dot(u, deltaDis);
            // Tuned at a framed distance of 100 units; a model of another size zooms by the same share.
            cam.zDis -= zoomAdjust * g * cam.zoomSpeed * Time.deltaTime * (cam.zDis_com / 100f);
        }
    }
}
