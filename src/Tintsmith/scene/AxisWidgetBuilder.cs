using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>The axis widget in a corner of the 3D view; filled in with the 3D stage.</summary>
public static class AxisWidgetBuilder
{
    public static void Build(Camera mainCamera) { }
}
