using System.Collections;
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// Keeps the main camera on an orbit around a centre: pitch, heading and distance. Input paths
/// only change that state; the after-frame routine places the camera from it.
/// </summary>
public sealed class CameraMovement : Component
{
    public float transSpeed = 1;
    public float rotSpeed = 1;
    public float zoomSpeed = 1;
    public float zDis = 100;
    public float minXRot = -90;
    public float maxXRot = 90;
    public bool invertRotation = true;
    public Vector3 lastMousePos;
    public Vector3 m_center;
    public float m_xRot;
    public float m_yRot;
    public bool isPC;
    public Vector3 m_center_com;
    public float zDis_com;

    public const float MinDistance = 2f;
    public const float MaxDistance = 300f;
    /// <summary>Distance one wheel notch moves the camera at zoom speed 1.</summary>
    public const float WheelStep = 6f;

    public Vector2 Rotation => new(m_xRot, m_yRot);

    public Vector3 GetCenter() => m_center;

    protected override void Start() => StartCoroutine(TakeSettingsAfterFirstFrame());

    IEnumerator TakeSettingsAfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        m_center = m_center_com;
        zDis_com = zDis;
        var s = GameStatics.saveData;
        if (s == null) yield break;
        transSpeed = s.panSensitivity;
        rotSpeed = s.rotSensitivity;
        zoomSpeed = s.scaleSensitivity;
    }

    public void PanCamera(Vector3 delta)
    {
        var v = Vector3.Transform(delta, transform.rotation);
        m_center -= v * transSpeed * Time.deltaTime;
    }

    public void RotateCamera(Vector2 delta)
    {
        float s = invertRotation ? -1f : 1f;
        m_xRot = Math.Clamp(m_xRot + Time.deltaTime * (rotSpeed * (delta.Y * s)), minXRot, maxXRot);
        m_yRot += delta.X * rotSpeed * Time.deltaTime;
        if (m_yRot >= 360f) m_yRot -= 360f;
        else if (m_yRot <= -360f) m_yRot += 360f;
    }

    public void ZoomCamera(float delta) => zDis -= zoomSpeed * delta * Time.deltaTime;

    internal void ApplyCameraMovement()
    {
        transform.rotation = Euler.ToQuaternion(m_xRot, m_yRot, 0);
        var f = transform.forward;
        transform.position = m_center - f * zDis;
    }

    public void Reset()
    {
        m_center = m_center_com;
        zDis = zDis_com;
    }

    public void ResetRot()
    {
        var e = transform.eulerAngles;
        m_xRot = e.X;
        m_yRot = e.Y;
    }

    protected override void Update()
    {
        if (!isPC || GameStatics.appStage != AppStage.MainScreen) return;
        var p = new Vector3(Input.mousePosition, 0);
        bool shift = Input.GetKey(KeyCode.LeftShift);
        if (Input.GetMouseButtonDown(0) && shift) lastMousePos = p;
        if (Input.GetMouseButton(0) && shift)
        {
            var d = p - lastMousePos;
            PanCamera(d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero);
            lastMousePos = p;
        }
        if (Input.GetMouseButton(1)) RotateCamera(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        // A wheel notch is an event, not a rate: it moves a fixed step, whatever the frame rate.
        zDis -= Input.mouseScrollDelta.Y * zoomSpeed * WheelStep;
    }

    protected override void LateUpdate()
    {
        ApplyCameraMovement();
        if (zDis > MaxDistance) zDis = MaxDistance;
        else if (zDis < MinDistance) zDis = MinDistance;
    }
}
