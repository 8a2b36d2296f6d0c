/*
 * Checks camera framing by projecting a test box to the screen and comparing its rectangle with
 * the free view. BoxModel makes a one-box asset, the app loads it, ProjectedBox measures where it
 * lands and AssertFramed judges the result. The expected rectangle comes from the running UI, so
 * the app must have stepped before either side is read. LimitsAndClipPlanesGrowWithTheModel calls
 * ModelFraming.Fit directly without an app, and the wheel test uses the model that the app itself
 * loads. Screen points from the camera count y upwards and window points count it downwards, so
 * the helpers flip between the two.
 */
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>
/// A loaded model is framed in the free view between the side panels, whatever its size, shape
/// and place, at small, usual and very large window sizes; Reposition and the wheel keep to it.
/// </summary>
public sealed class ModelFramingTests
{
    /// <summary>
    /// Crosses three window sizes with the nine models, giving 27 rows. A row carries only the
    /// model's name; the test looks up size and centre in Models, so a name used here must be a key
    /// there.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in new[] { (960, 600), (1280, 720), (3840, 2160) })
            foreach (var name in Models.Keys)
                data.Add(name, w, h);
        return data;
    }

    // Size and centre of a one-box model.
    static readonly Dictionary<string, (Vector3 size, Vector3 centre)> Models = new()
    {
        ["5 mm part"] = (new Vector3(0.005f, 0.004f, 0.003f), Vector3.Zero),
        ["0.3 m revolver"] = (new Vector3(0.3f, 0.12f, 0.035f), Vector3.Zero),
        ["100 unit rifle"] = (new Vector3(100, 22, 6), Vector3.Zero),
        ["50 m hull"] = (new Vector3(50, 12, 9), Vector3.Zero),
        ["long along x"] = (new Vector3(2, 0.05f, 0.05f), Vector3.Zero),
        ["long along y"] = (new Vector3(0.05f, 2, 0.05f), Vector3.Zero),
        ["long along z"] = (new Vector3(0.05f, 0.05f, 2), Vector3.Zero),
        ["off centre"] = (new Vector3(0.3f, 0.1f, 0.04f), new Vector3(4, -2.5f, 9)),
        ["far off centre, large"] = (new Vector3(40, 8, 8), new Vector3(900, 150, -600)),
    };

    /// <summary>
    /// The visible box hangs under the root, shifted by centre, while the paint child stays at the
    /// root's origin. ProjectedBox takes centre as a world position, so the root has to stay
    /// unmoved, unturned and unscaled for the two to agree.
    /// </summary>
    static AssetScriptable BoxModel(string name, Vector3 size, Vector3 centre) => new()
    {
        modelName = name,
        modelObject = Scene.BuildTemplate(() =>
        {
            var root = GameObject.CreateTemplate(name);
            var body = GameObject.CreateTemplate("Body");
            body.transform.SetParent(root.transform);
            body.transform.localPosition = centre;
            body.AddComponent<MeshFilter>().sharedMesh = ShapeMeshes.Box(size);
            body.AddComponent<MeshRenderer>().sharedMaterial = new Material("body");
            // The paint child is given the name GameManager.NoRenderChildName and a
            // PaintableTexture but no mesh of its own.
            var paint = GameObject.CreateTemplate(GameManager.NoRenderChildName);
            paint.transform.SetParent(root.transform);
            paint.AddComponent<PaintableTexture>();
            return root;
        }),
    };

    /// <summary>The box's corners on screen (pixels, y down).</summary>
    static Rect ProjectedBox(Vector3 size, Vector3 centre)
    {
        var camera = GameStatics.mainCamera;
        var box = new Bounds(centre - size / 2, centre + size / 2);
        // The limits start inverted, so the first corner replaces all four of them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = camera.WorldToScreenPoint(box.Corner(i));
            // A corner behind the camera or outside the clip planes has no usable screen position,
            // so depth is checked before the corner may widen the rectangle.
            Assert.True(p.Z > camera.nearClipPlane && p.Z < camera.farClipPlane, $"corner {i} at depth {p.Z} is clipped");
            // Flips to y down to match the free view: in a window 720 high, a point at 700 from
            // the bottom becomes 20 from the top.
            float y = Screen.height - p.Y;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static void AssertFramed(Rect shown, Rect free, string what)
    {
        // Touching the edge still counts as inside.
        Assert.True(shown.x >= free.x && shown.xMax <= free.xMax && shown.y >= free.y && shown.yMax <= free.yMax,
            $"{what}: the model {shown} runs out of the free view {free}");
        // One direction is enough, because a long thin box cannot fill both. With a free view of
        // 760 by 560, a shape 400 wide and 10 high passes, since 400 is at least 380.
        Assert.True(shown.width >= free.width / 2 || shown.height >= free.height / 2,
            $"{what}: the model {shown} fills less than half of the free view {free}");
    }

    /// <summary>
    /// Loads the model, checks the framing, spoils the view in every way the user can, then checks
    /// that the Reposition button brings it back. The window size stays the same, so the free view
    /// read after loading serves for both checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ALoadedModelFillsTheFreeViewAndStaysInsideIt(string model, int width, int height)
    {
        using var app = new AppHost(width: width, height: height, frameSeconds: 0.05f);
        app.Step(2);
        var (size, centre) = Models[model];
        GameManager.instance.ResolutionSize = ResolutionSize.PX128;
        GameManager.instance.LoadAssetIntoScene(BoxModel("box", size, centre));
        app.Run(0.4f);

        var free = app.ui.FreeViewRect();
        // The free view is what the panels leave: it starts right of the tool panel and ends left of the slots.
        Assert.True(free.x >= ToolPanelBuilder.Width && free.xMax <= width - SlotPanelBuilder.Width, $"free view {free}");
        AssertFramed(ProjectedBox(size, centre), free, "on load");

        // Turned, panned and zoomed out to the limit, Reposition frames it again as it is seen now.
        var cam = GameStatics.mainCamera.GetComponent<CameraMovement>();
        // The new angles also change the outline the box shows, so Reposition cannot succeed by
        // just restoring the distance it had on load.
        cam.m_yRot += 70;
        cam.m_xRot = -25;
        cam.PanByPointer(new Vector2(300, 120));
        cam.zDis *= 100;
        // The camera limits its distance only after it has been placed, so frames must pass before
        // zDis can be read as the limited value.
        app.Step(2);
        // Shows that the hundredfold zoom really ran into the limit, so Reposition starts from the
        // farthest view allowed.
        Assert.Equal(cam.maxDistance, cam.zDis);
        app.ui._repositionButton.onClick.Invoke();
        app.Step();
        AssertFramed(ProjectedBox(size, centre), free, "after Reposition");
    }

    /// <summary>
    /// The rows cover shrinking, growing, and shrinking after the user has zoomed. Only the
    /// untouched view may be framed again.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 960, 600, false)]
    [InlineData(960, 600, 3840, 2160, false)]
    [InlineData(1280, 720, 960, 600, true)]
    public void ANewWindowSizeFramesTheModelAgainUnlessTheViewWasMoved(int w0, int h0, int w1, int h1, bool moved)
    {
        using var app = new AppHost(width: w0, height: h0, frameSeconds: 0.05f);
        app.Step(2);
        var (size, centre) = Models["long along x"];
        GameManager.instance.ResolutionSize = ResolutionSize.PX128;
        GameManager.instance.LoadAssetIntoScene(BoxModel("box", size, centre));
        app.Run(0.4f);
        var cam = GameStatics.mainCamera.GetComponent<CameraMovement>();
        // Zooming in to 80 % of the distance is enough to count as a moved view; angles and centre
        // stay as they were.
        if (moved) cam.zDis *= 0.8f;
        float before = cam.zDis;

        // The size is changed on the platform object, as a window resize would show up, and the
        // following frames let the app notice it and lay out its panels again.
        app.platform.screenWidth = w1;
        app.platform.screenHeight = h1;
        app.Step(3);

        // Compared without tolerance: a moved view must keep exactly its distance, not one close
        // to it.
        if (moved) Assert.Equal(before, cam.zDis);
        else AssertFramed(ProjectedBox(size, centre), app.ui.FreeViewRect(), $"at {w1}x{h1}");
    }

    /// <summary>
    /// Fits the same proportions at a real length and at length 1. Every distance and clip plane
    /// must scale by the length alone, so no fixed minimum or maximum in world units may creep into
    /// Fit.
    /// </summary>
    [Theory]
    [InlineData(0.005f)]
    [InlineData(100f)]
    [InlineData(50000f)]
    public void LimitsAndClipPlanesGrowWithTheModel(float length)
    {
        var size = new Vector3(length, length / 4, length / 10);
        var fit = ModelFraming.Fit(new Bounds(-size / 2, size / 2), Quaternion.Identity, 45, new Rect(250, 60, 760, 560), new Vector2(1280, 720));
        // Relative to the model's size the numbers are the same at every scale.
        var unit = ModelFraming.Fit(new Bounds(-size / length / 2, size / length / 2), Quaternion.Identity, 45, new Rect(250, 60, 760, 560), new Vector2(1280, 720));
        Assert.Equal(unit.distance, fit.distance / length, 3);
        Assert.Equal(unit.minDistance, fit.minDistance / length, 3);
        Assert.Equal(unit.maxDistance, fit.maxDistance / length, 3);
        Assert.Equal(unit.nearClip, fit.nearClip / length, 4);
        Assert.Equal(unit.farClip, fit.farClip / length, 3);
        // Zoomed in to the limit the near plane still shows the surface; zoomed out the model is still in front of the far one.
        Assert.True(fit.minDistance < fit.distance / 10 && fit.nearClip < fit.minDistance);
        // The corner farthest from the centre is half a diagonal away, so asking for a whole
        // diagonal leaves another half to spare.
        Assert.True(fit.farClip > fit.maxDistance + size.Length());
    }

    /// <summary>
    /// A share of 0 or more picks a triangle of the paint mesh and replaces px and py; a negative
    /// share keeps the given pointer position. Positive notches zoom in and negative ones zoom out.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0f, 3f)]   // on the rifle: a point of its surface
    [InlineData(0.8f, 0f, 0f, 5f)]
    [InlineData(-1f, 330f, 180f, 5f)]  // beside it
    [InlineData(-1f, 900f, 560f, -4f)] // zooming out
    public void TheWheelZoomsTowardThePointUnderThePointer(float triangleShare, float px, float py, float notches)
    {
        using var dir = new TempDir();
        // Past the first-run prompt, so nothing covers the view.
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"),
            """{ "rotSensitivity": 1, "scaleSensitivity": 1, "panSensitivity": 1, "appLanguage": 2, "graphicsQuality": 1, "isTutMessageAsked": true }""");
        using var app = new AppHost(dir.path, frameSeconds: 0.05f);
        app.Step(2);
        app.Click(app.ui._closeTutorialButton);
        app.Click(app.ui._click256resButton);
        app.Run(0.5f);
        var camera = GameStatics.mainCamera;
        var cam = camera.GetComponent<CameraMovement>();
        float before = cam.zDis;
        bool overModel = triangleShare >= 0;
        if (overModel)
        {
            // The middle of one of the paint mesh's triangles, wherever the framing put it.
            var paint = GameManager.instance.noRenderComponent;
            var mesh = paint.GetComponent<MeshFilter>().sharedMesh;
            // Cuts down to a whole triangle before going back to an index. With 12 triangles a
            // share of 0.3 gives 3.6, so triangle 3, whose corners start at index 9. The share
            // must stay below 1 or the index runs past the end.
            int t = (int)(mesh.triangles.Length / 3 * triangleShare) * 3;
            // The average of the corners lies inside the triangle, away from edges where the ray
            // could slip past.
            var mid = (mesh.vertices[mesh.triangles[t]] + mesh.vertices[mesh.triangles[t + 1]] + mesh.vertices[mesh.triangles[t + 2]]) / 3;
            var p = camera.WorldToScreenPoint(Vector3.Transform(mid, paint.transform.localToWorldMatrix));
            (px, py) = (p.X, Screen.height - p.Y);
        }
        var screen = new Vector2(px, Screen.height - py);
        bool onModel = Physics.Raycast(camera.ScreenPointToRay(screen), out var hit);
        // Guards the test's own setup: a row meant for the surface must hit it, and a row meant
        // for empty space must miss.
        Assert.Equal(overModel, onModel);
        // Off the model the point kept is the pointer's at the orbit centre's depth.
        var point = onModel ? hit.point : camera.ScreenPointToRay(screen).origin
            + camera.ScreenPointToRay(screen).direction * (Vector3.Dot(cam.m_center - camera.transform.position, camera.transform.forward)
                / Vector3.Dot(camera.ScreenPointToRay(screen).direction, camera.transform.forward));

        // The point is fixed in the world, so its screen position before and after the zoom tells
        // whether it stayed under the pointer.
        var start = camera.WorldToScreenPoint(point);
        // Pointer and scroll are both set before the single step, so the zoom is worked out for
        // this pointer position.
        app.host.MoveTo(new Vector2(px, py));
        app.host.input.AddScroll(new Vector2(0, notches));
        app.Step();

        // Each notch divides the distance by WheelFactor: 3 notches divide by its cube, and -4
        // multiply by its fourth power. The tolerance is a thousandth of the starting distance.
        Assert.Equal(before / MathF.Pow(CameraMovement.WheelFactor, notches), cam.zDis, before * 1e-3f);
        var now = camera.WorldToScreenPoint(point);
        Assert.Equal(start.X, now.X, 0.5f);
        Assert.Equal(start.Y, now.Y, 0.5f);
    }
}
