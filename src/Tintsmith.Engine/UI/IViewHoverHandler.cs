namespace Tintsmith.Engine.UI;

/// <summary>Told each frame where the pointer is, after the presses are routed (for outlines under the pointer).</summary>
public interface IViewHoverHandler
{
    void OnViewHover(ViewPointerEvent e);
}
