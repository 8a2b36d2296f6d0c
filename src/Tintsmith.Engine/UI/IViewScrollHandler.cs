namespace Tintsmith.Engine.UI;

/// <summary>Takes the wheel over the view (a zoom). The UI's scroll lists under the pointer have it first.</summary>
public interface IViewScrollHandler
{
    /// <summary>True when the wheel was used.</summary>
    bool OnViewScroll(ViewPointerEvent e);
}
