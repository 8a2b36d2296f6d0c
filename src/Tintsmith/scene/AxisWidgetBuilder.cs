/*
 * Builds a gizmo of six coloured arrows round a hub, and the second camera that draws it over the
 * main picture. Build puts a root at a fixed point, gives each arrow a cone, a shaft and a box
 * collider, then hands the colliders and the new camera to the Arrow3D component on that root.
 * Afterwards AxisCameraFollow does the work frame by frame: it copies the main camera's rotation
 * and keeps its own camera aimed at the same fixed point.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The axis widget: six arrows far from the model, on their own layer, drawn by a small camera
/// in the bottom-left corner that turns with the main camera. Tapping an arrow looks along it.
/// </summary>
public static class AxisWidgetBuilder
{
    public static readonly Vector3 WidgetCentre = new(0, -5000, 0);

    public static void Build(Camera mainCamera)
    {
        int layer = MainScene.WidgetLayer;
        var root = new GameObject("AxisWidget") { layer = layer };
        root.transform.position = WidgetCentre;
        var widget = root.AddComponent<Arrow3D.Arrow3D>();

        var hub = new GameObject("Hub") { layer = layer };
        hub.transform.SetParent(root.transform);
        hub.AddComponent<MeshFilter>().sharedMesh = ShapeMeshes.Box(new Vector3(0.35f, 0.35f, 0.35f));
        hub.AddComponent<MeshRenderer>().sharedMaterial = new Material("axis hub") { color = Color.Hex("#A7AAB0") };

        var cone = ShapeMeshes.Cone(0.28f, 0.7f);
        var shaft = ShapeMeshes.Box(new Vector3(0.08f, 0.08f, 1f));
        var red = Color.Hex("#E5534B");
        var green = Color.Hex("#3FB950");
        var blue = Color.Hex("#4C8DF6");
        // Row order matters: the tuple assignment after the loop takes the colliders by index, 0
        // to 2 for positive X, Y, Z and 3 to 5 for the negatives. Swapping rows would put a
        // collider in the wrong widget field.
        var arrows = new (string name, Vector3 dir, Color color)[]
        {
            ("PosX", Vector3.UnitX, red), ("PosY", Vector3.UnitY, green), ("PosZ", Vector3.UnitZ, blue),
            ("MinX", -Vector3.UnitX, Dim(red)), ("MinY", -Vector3.UnitY, Dim(green)), ("MinZ", -Vector3.UnitZ, Dim(blue)),
        };
        var colliders = new BoxCollider[6];
        for (int i = 0; i < arrows.Length; i++)
        {
            var (name, dir, color) = arrows[i];
            var material = new Material(name) { color = color };
            var arrow = new GameObject(name) { tag = Arrow3D.Arrow3D.ArrowTag, layer = layer };
            arrow.transform.SetParent(root.transform);
            arrow.transform.localPosition = dir * 1.1f;
            // The up vector must not be parallel to the direction, so the two Y arrows use Z as up
            // and the other four use Y.
            arrow.transform.localRotation = Euler.LookRotation(dir, MathF.Abs(dir.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY);
            arrow.AddComponent<MeshFilter>().sharedMesh = cone;
            arrow.AddComponent<MeshRenderer>().sharedMaterial = material;
            var box = arrow.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0, 0.3f);
            // With the centre at 0.3, the box runs from -0.15 to 0.75 along the arrow. The shaft
            // gets no collider.
            box.size = new Vector3(0.7f, 0.7f, 0.9f);
            colliders[i] = box;

            var stick = new GameObject(name + "Shaft") { layer = layer };
            stick.transform.SetParent(root.transform);
            stick.transform.localPosition = dir * 0.6f;
            stick.transform.localRotation = arrow.transform.localRotation;
            stick.AddComponent<MeshFilter>().sharedMesh = shaft;
            stick.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        (widget._posX, widget._posY, widget._posZ, widget._minX, widget._minY, widget._minZ) =
            (colliders[0], colliders[1], colliders[2], colliders[3], colliders[4], colliders[5]);

        var camGo = new GameObject("AxisCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.cullingMask = 1 << layer;
        cam.depth = 1;
        // Clearing depth alone keeps the colours already drawn, while old depth values cannot hide
        // the arrows.
        cam.clearDepthOnly = true;
        var follow = camGo.AddComponent<AxisCameraFollow>();
        follow.mainCamera = mainCamera;
        follow.centre = WidgetCentre;
        widget.rayCamera = cam;
    }

    static Color Dim(Color c) => new(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, 1);
}

/// <summary>Keeps the widget's camera turned like the main camera, in a square in the bottom-left corner.</summary>
[ExecutionOrder(100)]
public sealed class AxisCameraFollow : Component
{
    public Camera mainCamera;
    public Vector3 centre;
    public float distance = 9f;
    /// <summary>Side of the square viewport and its margin, in canvas units of a 720-high window.</summary>
    public float size = 132f, margin = 16f;

    protected override void LateUpdate()
    {
        if (mainCamera == null) return;
        var rot = mainCamera.transform.rotation;
        transform.rotation = rot;
        // Stepping back along the view direction keeps the centre in the middle of the view at any
        // rotation.
        transform.position = centre - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        // The rect is a fraction of the window, so pixels are divided by width and height
        // separately to stay square. At 1920 by 1080 the scale is 1.5: a 198 pixel square, 24
        // pixels from the edges. Below 720 high the scale stays 1.
        float scale = MathF.Max(1f, Screen.height / 720f);
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        GetComponent<Camera>().rect = new Rect(margin * scale / w, margin * scale / h, size * scale / w, size * scale / h);
    }
}
