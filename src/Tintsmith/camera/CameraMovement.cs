using System.Collections;
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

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
        WrapHeading();
    }

    /// <summary>
    /// Turns the view by a pointer movement in pixels (y up). It is a distance, not a rate, so
    /// the same drag turns the view by the same angle at any frame rate.
    /// </summary>
    public void RotateByPointer(Vector2 pixels)
    {
        float s = invertRotation ? -1f : 1f;
        m_xRot = Math.Clamp(m_xRot + rotSpeed * (pixels.Y * Input.MouseAxisScale * s), minXRot, maxXRot);
        m_yRot += pixels.X * Input.MouseAxisScale * rotSpeed;
        WrapHeading();
    }

    void WrapHeading()
    {
        if (m_yRot >= 360f) m_yRot -= 360f;
        else if (m_yRot <= -360f) m_yRot += 360f;
    }

    /// <summary>
    /// Moves the model with the pointer: the point under the pointer at the orbit centre's
    /// depth stays under it (times the pan sensitivity), so a pan covers the same share of the
    /// view at any zoom.
    /// </summary>
    public void PanByPointer(Vector2 pixels)
    {
        var cam = GetComponent<Camera>();
        float fov = cam != null ? cam.fieldOfView : 60f;
        float h = cam != null ? cam.pixelRect.height : Screen.height;
        if (!(h > 0)) return;
        float unitsPerPixel = 2f * zDis * MathF.Tan(fov * MathF.PI / 360f) / h;
        var v = Vector3.Transform(new Vector3(pixels * unitsPerPixel, 0), transform.rotation);
        m_center -= v * transSpeed;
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

    /// <summary>
    /// Takes pitch and heading from the camera's orientation. The pitch comes decomposed in
    /// [0, 360); a view from below (270) is taken as -90, so the next turn continues from
    /// there instead of jumping over the top to the limit.
    /// </summary>
    public void ResetRot()
    {
        var e = transform.eulerAngles;
        m_xRot = e.X > 180f ? e.X - 360f : e.X;
        m_yRot = e.Y;
    }

    // Per button (left, right, middle): whether the press now held began on the model's view.
    readonly bool[] dragOwned = new bool[3];

    protected override void Update()
    {
        if (!isPC || GameStatics.appStage != AppStage.MainScreen) return;
        var p = new Vector3(Input.mousePosition, 0);
        bool overUI = EventSystem.current != null && EventSystem.current.IsPointerOverUI();
        for (int b = 0; b < 3; b++)
        {
            // A press on a control, a popup or the size chooser (they cover the view) is theirs.
            if (Input.GetMouseButtonDown(b)) dragOwned[b] = !overUI;
            else if (!Input.GetMouseButton(b)) dragOwned[b] = false;
        }

        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool painting = GameManager.instance != null && GameManager.instance.gameMode != GameMode.CameraMovement;
        bool left = Input.GetMouseButton(0) && dragOwned[0];
        var d = new Vector2(p.X - lastMousePos.X, p.Y - lastMousePos.Y);
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)) d = Vector2.Zero;

        // Shift+left and the middle button pan; the right button, and a plain left drag in
        // camera mode, orbit. In the paint modes a plain left drag belongs to the painter.
        if ((left && shift) || (Input.GetMouseButton(2) && dragOwned[2])) PanByPointer(d);
        else if ((Input.GetMouseButton(1) && dragOwned[1]) || (left && !painting)) RotateByPointer(d);
        lastMousePos = p;

        // A wheel notch is an event, not a rate: it moves a fixed step, whatever the frame rate.
        // Over a control (the parts list) the wheel is the control's.
        if (!overUI) zDis -= Input.mouseScrollDelta.Y * zoomSpeed * WheelStep;
    }

    protected override void LateUpdate()
    {
        ApplyCameraMovement();
        if (zDis > MaxDistance) zDis = MaxDistance;
        else if (zDis < MinDistance) zDis = MinDistance;
    }
}
