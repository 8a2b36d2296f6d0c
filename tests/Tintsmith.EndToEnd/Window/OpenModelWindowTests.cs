using System.Numerics;
using Tintsmith.Content.Tests;
using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A gun of the user's own in the real window, with quick taps: the app started with a .glb
/// path shows it framed in the free view and lists its parts, paints one part without touching
/// the others (they share one UV square in the file), a skin of it saves, and the next
/// start, with no content server, runs it again from "My guns".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OpenModelWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    static readonly string[] Parts = ["Frame", "Cylinder", "Barrel", "Grip", "Hammer"];
    readonly XvfbFixture display;

    public OpenModelWindowTests(XvfbFixture display) => this.display = display;

    static List<UiEntry> PartButtons(IReadOnlyList<UiEntry> ui) =>
        ui.Where(e => e.Type == "Button" && e.Path.Contains("PartsList/Viewport/Content/")).ToList();

    /// <summary>The free view as the layout has it: right of the tools, left of the slots, under the top bar, above the mode bar.</summary>
    static Rect FreeView(IReadOnlyList<UiEntry> ui) =>
        Rect.MinMax(Box(ui, "ToolPanel").xMax, Box(ui, "TopBar").yMax, Box(ui, "SlotPanel").x, Box(ui, "ModeBar").y);

    /// <summary>A panel's rect, or the box around its controls when the panel itself draws nothing.</summary>
    static Rect Box(IReadOnlyList<UiEntry> ui, string name)
    {
        if (ui.Find(name) is { } own) return own.Rect;
        var inside = ui.Where(e => e.Path.Contains("/" + name + "/")).Select(e => e.Rect).ToList();
        Assert.True(inside.Count > 0, $"no {name} in the UI");
        return Rect.MinMax(inside.Min(r => r.x), inside.Min(r => r.y), inside.Max(r => r.xMax), inside.Max(r => r.yMax));
    }

    const int Inset = 4;

    /// <summary>The box of the pixels in the free view that differ from the backdrop at the row's left end.</summary>
    static Rect ModelOnScreen(PngImage shot, Rect free)
    {
        // A few pixels in from the panels: their borders and shadows are not the model.
        int x0 = (int)MathF.Ceiling(free.x) + Inset, x1 = (int)free.xMax - Inset, y0 = (int)MathF.Ceiling(free.y) + Inset, y1 = (int)free.yMax - Inset;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y < y1; y++)
        {
            var back = shot.Pixel(x0 + 1, y);
            for (int x = x0; x < x1; x++)
            {
                var p = shot.Pixel(x, y);
                if (Math.Abs(p.r - back.r) + Math.Abs(p.g - back.g) + Math.Abs(p.b - back.b) <= 40) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        }
        return maxX < 0 ? default : Rect.MinMax(minX, minY, maxX + 1, maxY + 1);
    }

    static void AssertFramed(AppRun run, XTestInput input, string what)
    {
        var ui = run.ReadUi();
        var free = FreeView(ui);
        var shot = input.Capture(1280, 720);
        shot.Save(Path.Combine(run.WorkDir, what + ".png"));
        var model = ModelOnScreen(shot, free);
        Assert.True(model.width > 0, $"{what}: no model in the free view {free}");
        Assert.True(model.x > free.x + Inset && model.xMax < free.xMax - Inset && model.y > free.y + Inset && model.yMax < free.yMax - Inset,
            $"{what}: the model {model} touches the edge of the free view {free}");
        Assert.True(model.width >= free.width / 2 || model.height >= free.height / 2,
            $"{what}: the model {model} fills less than half of the free view {free}");
    }

    void ListsItsParts(AppRun run, XTestInput input)
    {
        input.Tap(run.ReadUi().Find("PartsButton"));
        Assert.True(run.WaitForUi(ui => PartButtons(ui).Select(b => b.Text).SequenceEqual(Parts), Wait),
            "the parts dialog does not list the model's parts: " + string.Join(", ", PartButtons(run.ReadUi()).Select(b => b.Text)));
        // The dialog slides in: tap its close button once it stays where it is read.
        Rect? last = null;
        Assert.True(run.WaitForUi(ui =>
        {
            var now = ui.Find("GunPartsDialog/Header/TitleRow/CloseButton")?.Rect;
            bool still = now != null && now == last;
            last = now;
            if (!still) Thread.Sleep(100);
            return still;
        }, Wait), "the parts dialog did not come to rest");
        input.Tap(run.ReadUi().Find("GunPartsDialog/Header/TitleRow/CloseButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("GunPartsDialog") is { } d && d.Rect.x >= 1280, Wait), "the parts dialog did not go");
        Thread.Sleep(400);
    }

    /// <summary>
    /// The five boxes share one UV square in the file: a red dab on the middle one changes that
    /// box alone on screen (without the paint atlas the same texels would show on all five).
    /// </summary>
    static void PaintsOnePartAlone(AppRun run, XTestInput input)
    {
        FirstRun.TypeHex(run, input, "FF0000");
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait), "brush mode did not come");
        // A brush well inside one box: a sphere as wide as the gap would reach the next box in 3D.
        input.MoveTo(640, 560);
        for (int i = 0; i < 12; i++) input.Key("bracketleft");
        Thread.Sleep(3000); // the mode's toast goes
        input.MoveTo(640, 560);
        Thread.Sleep(300);
        var before = input.Capture(1280, 720);
        // The middle box's front face, as the framing shows the row at 1280x720.
        const int X = 630, Y = 372;
        input.Click(X, Y);
        input.MoveTo(640, 560); // the brush outline away from the model
        Thread.Sleep(500);
        var after = input.Capture(1280, 720);
        after.Save(Path.Combine(run.WorkDir, "one-part.png"));
        int near = 0, far = 0;
        for (int y = 60; y < 640; y++)
            for (int x = 260; x < 1000; x++)
            {
                var (r0, g0, b0, _) = before.Pixel(x, y);
                var (r1, g1, b1, _) = after.Pixel(x, y);
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) <= 60) continue;
                if (Math.Abs(x - X) < 70 && Math.Abs(y - Y) < 70) near++; else far++;
            }
        Assert.True(near > 50, $"the dab did not show on the middle box ({near} pixels changed there)");
        Assert.True(far == 0, $"the dab on the middle box changed {far} pixels elsewhere");
        input.Tap(run.ReadUi().Find("ModeBar/CameraModeButton"));
    }

    static string ClosedLoopbackAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [WindowFact]
    public void A_gun_opened_from_the_command_line_is_framed_saves_a_skin_and_runs_again_offline()
    {
        var root = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-open-" + Guid.NewGuid().ToString("N")[..8]);
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(root);
        try
        {
            // Five unit boxes in a row some 6 units long, off the origin: nothing like the rifle's scale or place.
            var model = Path.Combine(root, "revolver.glb");
            TestGltf.Write(model, "Revolver", Parts.Select((p, i) => new TestGltf.Part(p, new Vector3(2 + i * 1.3f, 1 + (i % 2) * 0.4f, -3))).ToArray());

            using (var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, DataDir = data, ExtraArgs = [model] }))
            {
                using var input = FirstRun.PastPromptAndTutorial(run, display);
                Assert.True(FirstRun.ChooseSize(run, input, "256"));
                Assert.True(run.WaitForUi(ui => ui.Find("ReferenceButton/Text") is { Text: "revolver" }, Wait), "the opened model did not load\n" + run.ReadLog());
                Thread.Sleep(3000); // the toast goes
                AssertFramed(run, input, "opened");
                ListsItsParts(run, input);
                PaintsOnePartAlone(run, input);

                input.Tap(run.ReadUi().Find("ToolPanel/SaveButton"));
                Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "SaveSkinDialog/Panel/NameInput"), Wait), "the save dialog did not open");
                input.Type("mine");
                Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { Text: "mine" }, Wait),
                    $"the name did not arrive: the field holds \"{run.ReadUi().Find("SaveSkinDialog/Panel/NameInput")?.Text}\"\n{run.ReadLog()}");
                input.Key("Return");
                var skin = Path.Combine(data, "DCIM", "ZORV_TintsmithImages", "SavedTextures", "revolver", "mine.png");
                Assert.True(SpinWait.SpinUntil(() => File.Exists(skin), Wait), "the skin was not saved\n" + run.ReadLog());
                Assert.Equal(256, PngImage.Load(skin).Width);
                input.RequestClose();
                Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
                Assert.DoesNotContain("[error]", run.ReadLog());
            }
            File.Delete(model); // the kept copy is all the next run has

            var offline = new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, DataDir = data, ExtraArgs = ["--content-server", ClosedLoopbackAddress()] };
            using (var again = AppRun.Start(display, offline))
            {
                Assert.True(again.WaitForUi(ui => FirstRun.Shows(ui, "ResolutionChooser/Panel/Size256Button"), Wait), again.Stderr);
                using var input = XTestInput.ForWindow(display);
                again.WaitUntilSettled(Wait);
                if (FirstRun.Shows(again.ReadUi(), "TutorialPlacement/Panel/CloseTutorialButton"))
                {
                    input.Tap(again.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
                    Assert.True(again.WaitForUi(ui => !FirstRun.Shows(ui, "TutorialPlacement"), Wait));
                }
                Assert.True(FirstRun.ChooseSize(again, input, "256"));
                Thread.Sleep(3000);
                AssertFramed(again, input, "rifle");

                input.Tap(again.ReadUi().Find("TopBar/DownloadButton"));
                Assert.True(again.WaitForUi(ui => ui.Find("MyGuns/MyGun revolver") is { Visible: true } e && e.Rect.xMax <= 1280 && e.Rect.x > 0, Wait),
                    "My guns does not list the revolver\n" + again.ReadLog());
                again.WaitUntilSettled(Wait);
                input.Tap(again.ReadUi().Find("MyGuns/MyGun revolver"));
                Assert.True(again.WaitForUi(ui => ui.Find("ReferenceButton/Text") is { Text: "revolver" }, Wait), "the kept gun did not run\n" + again.ReadLog());
                Assert.True(again.WaitForUi(ui => ui.Find("DownloadSection") is { } d && d.Rect.x >= 1280, Wait), "the download section stayed");
                Thread.Sleep(3000);
                AssertFramed(again, input, "kept");
                ListsItsParts(again, input);
                input.RequestClose();
                Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(15)));
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("TINTSMITH_E2E_KEEP") == null)
                try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
