/*
 * Drives the app through an AppHost on a temporary data folder and hands it generated glTF models
 * by drop, by chooser and by direct call. A test calls Start first, which writes the settings,
 * builds the app and closes the tutorial. It then opens a path and waits, because the open runs on
 * a worker while the scene moves only when the app is stepped. UntilLoaded does that waiting for
 * models that load; the refusal test waits for a popup instead. Results are read from the static
 * GameManager, GameStatics and ModelOpener, so Restart disposes one app before it builds the next.
 */
using System.Numerics;
using Tintsmith.Content.Tests;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>
/// A model file of the user's own: opened from a drop, the sidebar's chooser or by the host,
/// kept under "My guns" in the data folder, run again from there by a later run; a file the
/// importer refuses says why and leaves the model in the scene.
/// </summary>
public sealed class OpenModelTests : IDisposable
{
    /// <summary>
    /// Outlives a single app: Restart keeps this folder, so the second run finds the models the
    /// first one kept.
    /// </summary>
    readonly TempDir data = new();
    /// <summary>
    /// The user's own files, apart from the data folder, so a test can delete a source and show
    /// that the kept copy is enough.
    /// </summary>
    readonly TempDir files = new();
    AppHost app;

    public void Dispose()
    {
        // The app goes before the folders it works in; it is null if a test fails before Start has
        // built it.
        app?.Dispose();
        files.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The order matters: the tests compare the sidebar's part labels with this list item by item.
    /// </summary>
    static readonly string[] Parts = ["Frame", "Cylinder", "Barrel", "Grip"];

    string Revolver(string fileName = "revolver.glb")
    {
        var path = Path.Combine(files.path, fileName);
        // Places part i at (0.08 i, 0.01 i, 0), so the Grip, i = 3, sits at (0.24, 0.03, 0) and
        // the whole model is small.
        TestGltf.Write(path, "Revolver", Parts.Select((p, i) => new TestGltf.Part(p, new Vector3(i * 0.08f, i * 0.01f, 0))).ToArray());
        return path;
    }

    void Start(bool chooseSize = true)
    {
        // Must be in place before the app is built. A Restart writes it again over whatever the
        // last run saved, but leaves the kept models alone.
        File.WriteAllText(Path.Combine(data.path, "reqdata2020.json"),
            """{ "rotSensitivity": 1, "scaleSensitivity": 1, "panSensitivity": 1, "appLanguage": 2, "graphicsQuality": 1, "isTutMessageAsked": true }""");
        app = new AppHost(data.path, frameSeconds: 0.05f);
        app.Step(2);
        app.Click(app.ui._closeTutorialButton);
        // Without a size the app stays at the size choice and no model is loaded yet.
        if (chooseSize)
        {
            app.Click(app.ui._click256resButton);
            app.Run(0.6f);
        }
    }

    void Restart()
    {
        app.Dispose();
        Start();
    }

    /// <summary>Steps until the open on its worker is done and its load has shown the toast.</summary>
    void UntilLoaded(string model)
    {
        // The limit is in real time, not app time, because the worker does not keep pace with the
        // frames.
        var give = DateTime.UtcNow.AddSeconds(20);
        // The name alone is not enough: the paint component must also exist and hang under the
        // current main model, not under one being replaced. The existence check comes before the
        // line that reads its transform.
        while (ModelOpener.instance.busy || app.ui.referenceString != model || !EngineObject.Exists(GameManager.instance.noRenderComponent)
            || GameManager.instance.noRenderComponent.transform.root != GameManager.instance.mainModel.transform)
        {
            Assert.True(DateTime.UtcNow < give, $"\"{model}\" did not load; now \"{app.ui.referenceString}\"");
            app.Step();
            Thread.Sleep(5);
        }
        app.Run(1f); // the parts list fills one button per frame
    }

    List<string> PartButtonLabels() => app.ui._catalogParent.gameObject.GetComponentsInChildren<Button>()
        .Select(b => b.GetComponentInChildren<Text>(true).text).ToList();

    List<Button> MyGunRows() => ModelOpener.instance._listParent.gameObject.GetComponentsInChildren<Button>()
        .Where(b => b.gameObject.activeSelf).ToList();

    [Fact]
    public void ADroppedModelIsFramedListsItsPartsAndRunsAgainFromMyGunsInTheNextRun()
    {
        Start();
        var path = Revolver();
        app.scene.Post(() => app.host.context.DropFiles([path], new Vector2(640, 360)));
        UntilLoaded("revolver");

        Assert.Equal(Parts, PartButtonLabels());
        Assert.True(File.Exists(Path.Combine(data.path, MyGuns.FolderName, "revolver.glb")));
        var row = Assert.Single(MyGunRows());
        Assert.Equal("revolver", row.GetComponentInChildren<Text>(true).text);
        // Framed: the parts fill the free view's middle, not a dot at the centre of a 100-unit orbit.
        var cam = GameStatics.mainCamera.GetComponent<CameraMovement>();
        // The part origins span about 0.24 units, so a distance of 5 at most still shows the model
        // at a useful size.
        Assert.InRange(cam.zDis, 0.05f, 5f);

        // With the source gone, the next run can load the model only from the copy in the data
        // folder.
        File.Delete(path);
        Restart();
        // The catalog's spelling comes with the catalog, which a busy machine may take a while to read.
        for (var give = DateTime.UtcNow.AddSeconds(20); app.ui.referenceString != "AK-47" && DateTime.UtcNow < give; Thread.Sleep(5)) app.Step();
        // The new run starts on the built-in rifle, so the name UntilLoaded waits for later can
        // only come from the click on the row.
        Assert.Equal("AK-47", app.ui.referenceString);
        app.ui._openSidebarButton.onClick.Invoke();
        app.ui._more3DSidebarButton.onClick.Invoke();
        app.Run(1f);
        app.Click(Assert.Single(MyGunRows()));
        UntilLoaded("revolver");
        Assert.Equal(Parts, PartButtonLabels());
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        Assert.True(GameManager.instance.mainModel.activeInHierarchy);
    }

    [Fact]
    public void AModelOpenedBeforeASizeIsChosenComesInsteadOfTheRifle()
    {
        Start(chooseSize: false);
        ModelOpener.instance.Open(Revolver());
        app.Run(0.3f);
        // The open has been asked for, but neither it nor the rifle is put in the scene until a
        // size is chosen.
        Assert.False(EngineObject.Exists(GameManager.instance.mainModel));
        app.Click(app.ui._click128resButton);
        UntilLoaded("revolver");
        Assert.Equal(128, GameManager.instance.noRenderComponent.texture.width);
        // The root carries the name written inside the glTF, "Revolver", not the file's name,
        // "revolver".
        Assert.Single(app.scene.RootObjects, r => r.name == "Revolver");
        Assert.DoesNotContain(app.scene.RootObjects, r => r.name == "ak-47");
    }

    [Fact]
    public void TheSidebarOpensAModelThroughTheChooserAndTheSameFileKeepsOneName()
    {
        Start();
        var path = Revolver("My Revolver.glb");
        for (int i = 0; i < 2; i++)
        {
            // The chooser takes its answer from this queue, so the path goes in before the button
            // is pressed, once per pass.
            app.platform.filesToPick.Enqueue(path);
            app.ui._openSidebarButton.onClick.Invoke();
            app.ui._openModelSidebarButton.onClick.Invoke();
            UntilLoaded("My Revolver");
        }
        Assert.Single(MyGunRows());
        // Another model of the same name is kept beside it.
        TestGltf.Write(path, "Other", new TestGltf.Part("Only", Vector3.Zero));
        // Same path, different content: the model gets the next free name, "My Revolver 2",
        // instead of replacing the first.
        ModelOpener.instance.Open(path);
        UntilLoaded("My Revolver 2");
        Assert.Equal(["My Revolver", "My Revolver 2"], MyGunRows().Select(r => r.GetComponentInChildren<Text>(true).text));
    }

    [Fact]
    public void AGltfWithItsFilesBesideItIsKeptAsOneBinaryFileThatRunsWithoutThem()
    {
        Start();
        var folder = Path.Combine(files.path, "text");
        Directory.CreateDirectory(folder);
        var gltf = Path.Combine(folder, "pistol.gltf");
        SharpGLTF.Schema2.ModelRoot.Load(Revolver()).SaveGLTF(gltf);
        // Guards the setup: if the buffers were embedded in the text file, deleting the folder
        // would prove nothing about files beside it.
        Assert.NotEmpty(Directory.GetFiles(folder, "*.bin"));

        ModelOpener.instance.Open(gltf);
        UntilLoaded("pistol");
        Directory.Delete(folder, true);
        Assert.Equal(Parts, PartButtonLabels());

        var kept = Path.Combine(data.path, MyGuns.FolderName, "pistol.glb");
        // A binary glTF starts with these four letters and a text one with JSON, so this shows a
        // conversion and not a renamed copy.
        Assert.Equal("glTF"u8.ToArray(), File.ReadAllBytes(kept)[..4]);
        // Puts another model in between; otherwise UntilLoaded would find "pistol" still shown
        // from the first open.
        GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset);
        app.Run(0.5f);
        ModelOpener.instance.Run("pistol");
        UntilLoaded("pistol");
        Assert.Equal(Parts, PartButtonLabels());
    }

    /// <summary>
    /// Each first value must match a case of the switch in the test. The second is a text key,
    /// looked up there once the app has its language.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "not glTF", ScreenTexts.ModelNotGltf },
        { "no meshes", ScreenTexts.ModelNoMeshes },
        { "too large", ScreenTexts.ModelTooLarge },
        { "cut short", ScreenTexts.ModelUnreadable },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void ARefusedFileSaysWhyAndTheRifleStays(string kind, string reasonKey)
    {
        Start();
        var path = Path.Combine(files.path, "gun.glb");
        switch (kind)
        {
            // A PNG's opening bytes under a .glb name: the refusal has to come from the content,
            // not the extension.
            case "not glTF": File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0]); break;
            case "no meshes": TestGltf.Write(path, "Empty", new TestGltf.Part("Nothing", Vector3.Zero, WithMesh: false)); break;
            case "too large":
                // Sparse: the length is past the bound without the bytes being written.
                using (var f = File.Create(path)) { f.Write("glTF"u8); f.SetLength(GltfImporter.MaxFileBytes + 1); }
                break;
            case "cut short":
                // The first half keeps a valid start, so the file passes for glTF until the
                // missing rest is needed.
                var whole = File.ReadAllBytes(Revolver());
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
        }
        var rifle = GameManager.instance.mainModel;

        ModelOpener.instance.Open(path);
        var give = DateTime.UtcNow.AddSeconds(20);
        while (app.Popup == null)
        {
            Assert.True(DateTime.UtcNow < give, "no prompt came");
            app.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(string.Format(ScreenTexts.Get(ScreenTexts.ModelRefused), "gun.glb", ScreenTexts.Get(reasonKey)), app.Popup._messageTxt.text);
        Assert.Same(rifle, GameManager.instance.mainModel);
        Assert.True(rifle.activeInHierarchy);
        // Holds when the folder is missing or empty: a refused file must not be kept.
        Assert.False(Directory.Exists(Path.Combine(data.path, MyGuns.FolderName)) && Directory.EnumerateFiles(Path.Combine(data.path, MyGuns.FolderName)).Any());
    }
}
