using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

public sealed partial class UIManager
{
    RectTransform _toolPanelRect, _slotPanelRect, _topBarRect, _modeBarRect;

    /// <summary>
    /// The part of the window the model has to itself (pixels, y down): between the tool panel
    /// and the slot panel, under the top bar and above the mode bar, as laid out now.
    /// </summary>
    public Rect FreeViewRect()
    {
        var scene = gameObject.scene;
        _toolPanelRect ??= scene?.Find("ToolPanel")?.GetComponent<RectTransform>();
        _slotPanelRect ??= scene?.Find("SlotPanel")?.GetComponent<RectTransform>();
        _topBarRect ??= scene?.Find("TopBar")?.GetComponent<RectTransform>();
        _modeBarRect ??= scene?.Find("ModeBar")?.GetComponent<RectTransform>();
        float w = Screen.width, h = Screen.height;
        float left = Shown(_toolPanelRect) ? _toolPanelRect.screenRect.xMax : 0;
        float right = Shown(_slotPanelRect) ? _slotPanelRect.screenRect.x : w;
        float top = Shown(_topBarRect) ? _topBarRect.screenRect.yMax : 0;
        float bottom = Shown(_modeBarRect) ? _modeBarRect.screenRect.y : h;
        // Panels that meet (a window narrower than both) leave no room: the whole window it is then.
        if (right - left < 1 || bottom - top < 1) return new Rect(0, 0, w, h);
        return Rect.MinMax(left, top, right, bottom);
    }

    static bool Shown(RectTransform rt) => rt != null && rt.gameObject.activeInHierarchy;

    /// <summary>Turns the camera onto the model as it is seen now and sets its distance so all of it fits the free view.</summary>
    public void FrameModel()
    {
        var camera = GameStatics.mainCamera;
        var orbit = camera != null ? camera.GetComponent<CameraMovement>() : null;
        if (orbit == null) return;
        var model = GameManager.instance != null ? GameManager.instance.mainModel : null;
        var bounds = EngineObject.Exists(model) ? Bounds.OfModel(model) : null;
        if (bounds == null)
        {
            orbit.Reset();
            return;
        }
        var rotation = Euler.ToQuaternion(orbit.m_xRot, orbit.m_yRot, 0);
        orbit.Frame(ModelFraming.Fit(bounds.Value, rotation, camera.fieldOfView, FreeViewRect(), new Vector2(Screen.width, Screen.height)));
    }
}
