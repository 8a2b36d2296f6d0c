namespace Tintsmith.Engine.UI;

/// <summary>Clips the descendants' drawing and pointer hits to this object's rect (a scroll viewport).</summary>
public sealed class RectMask : UIBehaviour
{
}
