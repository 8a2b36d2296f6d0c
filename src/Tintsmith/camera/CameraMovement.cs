using System.Collections;
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// Keeps the main camera on an orbit around a centre: pitch, heading and distance. Input paths
/// only change that state; the after-frame routine places the camera from it. The mouse comes
/// through the scene's <see cref="ViewPointer"/>: pans and orbits are drags the camera owns.
/// </summary>
public sealed class CameraMovement : Component, IViewPointerHandler, IViewScrollHandler
{
    public float transSpeed = 1;
    public float rotSpeed = 1;
    public float zoomSpeed = 1;
    public float zDis = 100;
    public float minXRot = -90;
    public float maxXRot = 90;
    public bool invertRotation = true;
    public Vector3 m_center;
    public float m_xRot;
    public float m_yRot;
    public bool isPC;
    public Vector3 m_center_com;
    public float zDis_com;

    public const float MinDistance = 2f;
    public const float MaxDistance = 300f;
    /// <summary>How much one wheel notch brings the view closer at zoom speed 1.</summary>
    public const float WheelFactor = 1.15f;

    /// <summary>Zoom limits; a framed model sets them from its size.</summary>
    public float minDistance = MinDistance, maxDistance = MaxDistance;
    /// <summary>Sideways offset of the camera as a share of the distance: it keeps the orbit centre in the middle of the free view.</summary>
    public Vector2 viewShift;
    /// <summary>How far from the framed centre a pan may take the orbit centre.</summary>
    public float panRadius = float.PositiveInfinity;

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
        KeepCentreNearModel();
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
        KeepCentreNearModel();
    }

    void KeepCentreNearModel()
    {
        var off = m_center - m_center_com;
        float len = off.Length();
        if (len > panRadius) m_center = m_center_com + off * (panRadius / len);
    }

    /// <summary>
    /// Zooms by <paramref name="factor"/> (above 1 brings the view closer) towards a world point:
    /// the camera and the orbit centre scale about it, so the point stays where it is on screen.
    /// </summary>
    public void ZoomToward(Vector3 point, float factor)
    {
        if (!(factor > 0)) return;
        float target = Math.Clamp(zDis / factor, minDistance, maxDistance);
        float k = target / zDis;
        if (!float.IsFinite(k) || k == 1) return;
        m_center = point + (m_center - point) * k;
        zDis = target;
        KeepCentreNearModel();
        ApplyCameraMovement();
    }

    /// <summary>The point a wheel zoom keeps in place: the model's surface under the pointer, else the pointer at the orbit centre's depth.</summary>
    Vector3 ZoomPoint(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, ~(1 << MainScene.WidgetLayer))) return hit.point;
        var f = transform.forward;
        float along = Vector3.Dot(ray.direction, f);
        if (along <= 1e-6f) return m_center;
        return ray.origin + ray.direction * (Vector3.Dot(m_center - ray.origin, f) / along);
    }

    /// <summary>Takes a framing as the view and as what Reposition comes back to.</summary>
    public void Frame(FramingResult r)
    {
        m_center = m_center_com = r.target;
        zDis = zDis_com = r.distance;
        viewShift = r.viewShift;
        minDistance = r.minDistance;
        maxDistance = r.maxDistance;
        panRadius = r.panRadius;
        var cam = GetComponent<Camera>();
        if (cam != null)
        {
            cam.nearClipPlane = r.nearClip;
            cam.farClipPlane = r.farClip;
        }
        ApplyCameraMovement();
    }

    public void ZoomCamera(float delta) => zDis -= zoomSpeed * delta * Time.deltaTime;

    internal void ApplyCameraMovement()
    {
        transform.rotation = Euler.ToQuaternion(m_xRot, m_yRot, 0);
        var f = transform.forward;
        var side = transform.right * viewShift.X + transform.up * viewShift.Y;
        transform.position = m_center + (side - f) * zDis;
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

    /// <summary>Ranks among the view's handlers: a pan goes before the painter, an orbit after it.</summary>
    public const int PanRank = 0, OrbitRank = 20;

    // Per button (left, right, middle): whether the drag it owns pans (else it orbits).
    readonly bool[] panning = new bool[3];

    protected override void OnEnable() => ViewPointer.Join(this);

    protected override void OnDisable() => ViewPointer.Leave(this);

    bool steering => isPC && GameStatics.appStage == AppStage.MainScreen;

    // Shift+left and the middle button pan; the right button, and a left drag in camera mode,
    // orbit. In the paint modes a plain left drag is the painter's.
    int? IViewPointerHandler.ViewPressRank(ViewPointerEvent e)
    {
        if (!steering) return null;
        if (e.button == 2 || (e.button == 0 && e.shift)) return PanRank;
        bool painting = GameManager.instance != null && GameManager.instance.gameMode != GameMode.CameraMovement;
        if (e.button == 1 || (e.button == 0 && !painting)) return OrbitRank;
        return null;
    }

    bool IViewPointerHandler.OnViewPress(ViewPointerEvent e)
    {
        panning[e.button] = e.button == 2 || (e.button == 0 && e.shift);
        return true;
    }

    void IViewPointerHandler.OnViewDrag(ViewPointerEvent e)
    {
        if (!steering) return;
        if (panning[e.button]) PanByPointer(e.delta);
        else RotateByPointer(e.delta);
    }

    void IViewPointerHandler.OnViewRelease(ViewPointerEvent e) { }

    // A wheel notch is an event, not a rate: it zooms by a fixed factor, whatever the frame rate.
    bool IViewScrollHandler.OnViewScroll(ViewPointerEvent e)
    {
        if (!steering) return false;
        float factor = MathF.Pow(WheelFactor, e.scrollDelta.Y * zoomSpeed);
        var cam = e.camera ?? GetComponent<Camera>();
        if (cam == null) zDis = Math.Clamp(zDis / factor, minDistance, maxDistance);
        else ZoomToward(ZoomPoint(cam, e.position), factor);
        return true;
    }

    // F frames the model again, unless a text field has the keys.
    protected override void Update()
    {
        if (steering && Input.GetKeyDown(KeyCode.F) && EventSystem.For(gameObject.scene)?.KeyboardOwner == null
            && !Input.GetKey(KeyCode.LeftControl) && !Input.GetKey(KeyCode.RightControl))
            UIManager.instance?.FrameModel();
    }

    // The window size the view was last framed at, and whether a new size waits a frame for its layout.
    (int w, int h) framedAt;
    bool sizeChanged;

    /// <summary>
    /// A window made larger or smaller frames the model again when the view is still as the
    /// framing left it; a view the user has moved is left alone. The layout of the new size is
    /// made after this frame, so the framing comes in the next one.
    /// </summary>
    void FollowWindowSize()
    {
        var size = (Screen.width, Screen.height);
        if (sizeChanged)
        {
            sizeChanged = false;
            if (m_center == m_center_com && MathF.Abs(zDis - zDis_com) <= zDis_com * 1e-4f) UIManager.instance?.FrameModel();
        }
        if (framedAt != size && framedAt != default) sizeChanged = true;
        framedAt = size;
    }

    protected override void LateUpdate()
    {
        FollowWindowSize();
        ApplyCameraMovement();
        if (zDis > maxDistance) zDis = maxDistance;
        else if (zDis < minDistance) zDis = minDistance;
    }
}
