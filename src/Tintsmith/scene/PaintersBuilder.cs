using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>
/// The three painters, each on its own object and switched off (the app starts in camera mode),
/// the undo keys, the paint modes' keys and the eyedropper. They live apart from the gun model, so their colour, sizes and pictures
/// stay as they are when a model is loaded or replaced.
/// </summary>
public static class PaintersBuilder
{
    public const float StartBrushRadius = 1.2f, StartDecalRadius = 12f;

    public static void Build(GameManager gm)
    {
        var root = new GameObject("Painters");
        gm.paintFill = Painter<FillPainter>(root, "PaintFill");
        gm.paintDecal = Painter<DecalPainter>(root, "PaintDecal");
        gm.paintDecal.radius = StartDecalRadius;
        gm.paintBrush = Painter<BrushPainter>(root, "PaintBrush");
        gm.paintBrush.radius = StartBrushRadius;
        root.AddComponent<PaintUndoKeys>();
        root.AddComponent<PaintShortcuts>();
        var dropper = root.AddComponent<Eyedropper>();
        dropper.layerMask = Physics.DefaultRaycastLayers & ~(1 << MainScene.WidgetLayer);
    }

    static T Painter<T>(GameObject root, string name) where T : Painter, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform);
        var p = go.AddComponent<T>();
        // The axis widget's arrows are tapped, never painted.
        p.layerMask = Physics.DefaultRaycastLayers & ~(1 << MainScene.WidgetLayer);
        go.SetActive(false);
        return p;
    }
}
