/*
 * Builds a small headless scene whose render hook collects the UI draw list and appends one digest
 * to a list for each rendered frame. The tests then change one thing, or play a clip, step the
 * host and compare the newest digests. The scene objects are kept in fields so that a test can
 * alter them in place after the build. The size passed to the digest is fixed at 1280 by 720 in
 * the hook, so the resize case computes its digest separately.
 */
using System.Numerics;
using Tintsmith.Desktop.Rendering;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>
/// The digest the window compares to skip a frame: steady while nothing changes, different in
/// the very frame something on screen changes, whether a user, a timer or a worker changed it.
/// Taken in the render hook of a headless scene, where the window takes it.
/// </summary>
public sealed class FrameSignatureTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<ulong> digests = new();
    readonly FrameSignature signature = new();
    readonly UIDrawList list = new();
    Tintsmith.Engine.UI.Text toast;
    Image progress;
    Animation slide;
    Camera camera;
    Texture2D paint;
    readonly OverlayLines outline = new();

    readonly SurfaceFinish finish = new();

    public FrameSignatureTests()
    {
        Tintsmith.Engine.Debug.toStandardError = false;
        host = new HeadlessHost(Path.GetTempPath());
        // Collect has to run before Of, because the digest is taken over the commands it leaves in
        // the shared list.
        host.scene.render = () =>
        {
            UIRenderer.Collect(host.scene, list);
            digests.Add(signature.Of(host.scene, list.commands, 1280, 720));
        };
        host.scene.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            toast = UIFactory.CreateText(canvas.transform, "Toast", "Saved");
            toast.gameObject.SetActive(false);
            progress = UIFactory.CreateImage(canvas.transform, "Progress", null, Color.white);
            progress.fillAmount = 0.25f;
            progress.rectTransform.Place(Anchors.TopLeft, 10, -10, 200, 8);
            var panel = UIFactory.CreatePanel(canvas.transform, "Panel");
            slide = panel.gameObject.AddComponent<Animation>();
            // At 60 steps a second the linear slide moves 300 / 0.25 / 60 = 20 units a frame, so
            // no two frames within it share a position.
            slide.AddClip(new AnimationClip("In").Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.Linear(0, 300), Keyframe.Linear(0.25f, 0)));

            camera = new GameObject("Camera").AddComponent<Camera>();
            camera.transform.position = new Vector3(0, 0, -3);
            var model = new GameObject("Model");
            model.AddComponent<MeshFilter>().sharedMesh = new Mesh();
            paint = new Texture2D(16, 16);
            // The material refers to the same paint and finish objects as the fields, so the
            // paint, wear and finish cases reach the rendered model without touching the renderer.
            model.AddComponent<MeshRenderer>().sharedMaterial = new Material { mainTexture = paint, finish = finish };
        });
        // Stepping here fills the digest list; Last indexes from the end and would throw on an
        // empty one.
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    ulong Last => digests[^1];

    public static TheoryData<string> Changes => new() { "toast", "progress", "camera", "paint", "outline", "resize", "wear", "finish" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_frame_it_happens_and_a_steady_scene_keeps_its_digest(string change)
    {
        ulong before = Last;
        host.Step(5);
        Assert.All(digests.TakeLast(5), d => Assert.Equal(before, d));

        int width = 1280;
        switch (change)
        {
            case "toast": toast.gameObject.SetActive(true); break;
            case "progress": progress.fillAmount = 0.5f; break;
            case "camera": camera.transform.position += new Vector3(0.01f, 0, 0); break;
            case "paint": paint.SetPixel(3, 4, new Color(1, 0, 0)); break;
            case "outline":
                outline.points.AddRange([Vector3.Zero, Vector3.One]);
                host.context.Install();
                outline.Show();
                break;
            case "resize": width = 1000; break;
            case "wear": finish.wear = 0.5f; break;
            case "finish": finish.kind = FinishKind.BareMetal; break;
        }
        host.Step();
        // The hook goes on using 1280, so stepping alone cannot show a resize; the same scene is
        // digested again here at the new width.
        ulong after = change == "resize" ? Resized(width) : Last;
        Assert.NotEqual(before, after);
        host.Step(3);
        // Resize is left out because Last is once more a digest taken at 1280, while after was
        // taken at 1000.
        if (change != "resize") Assert.Equal(after, Last); // then steady again
    }

    ulong Resized(int width)
    {
        // The host's context is in force only until this method returns, since the collecting
        // happens outside a host step.
        using var scope = host.context.Use();
        UIRenderer.Collect(host.scene, list);
        return signature.Of(host.scene, list.commands, width, 720);
    }

    [Fact]
    public void A_running_clip_changes_the_digest_every_frame_until_it_ends()
    {
        host.Step(2);
        Assert.True(slide.Play("In"));
        host.Step(10); // 0.17 s of a 0.25 s slide
        var during = digests.TakeLast(10).ToList();
        Assert.Equal(during.Count, during.Distinct().Count());

        // With these steps the clip has had 30 frames, or 0.5 s, twice its length, so the last
        // five digests all come from after its end.
        host.Step(20);
        var after = digests.TakeLast(5).ToList();
        Assert.Single(after.Distinct());
    }
}
