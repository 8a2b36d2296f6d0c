/*
 * Covers the way from a chosen paint size to a loaded model, its paint texture and its list of
 * part buttons. A load has two stages: the model object exists as soon as LoadAssetIntoScene or a
 * size button returns, while noRenderComponent, the toast and the part buttons come over the
 * following frames. Tests therefore assert the first stage at once and call app.Run before the
 * second. Record and Child build small models with chosen layers, and the chooser tests start the
 * app with special resources or memory sizes.
 */
using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>Choosing a paint size loads the built-in rifle; loads replace the model with a fresh, sized texture.</summary>
public sealed class ModelStageTests : IDisposable
{
    readonly AppHost app = new(frameSeconds: 0.02f);

    public ModelStageTests() => app.Step(2);

    public void Dispose() => app.Dispose();

    List<string> PartButtonLabels() => app.ui._catalogParent.gameObject.GetComponentsInChildren<Button>()
        .Select(b => b.GetComponentInChildren<Text>(true).text).ToList();

    [Fact]
    public void ChoosingASizeHidesTheChooserAndLoadsTheRifleAtThatSize()
    {
        // Invoking onClick directly skips hit testing, so the first-start popup and the tutorial
        // need not be closed first.
        app.ui._click512resButton.onClick.Invoke();

        Assert.False(app.ui._resolutionSelectionParent.activeSelf);
        Assert.Equal(ResolutionSize.PX512, GameManager.instance.ResolutionSize);
        Assert.Same(GameStatics.defaultAsset, GameStatics.bundleAsset);
        Assert.True(EngineObject.Exists(GameManager.instance.mainModel));
        Assert.Equal("ak-47", app.ui.referenceString);
        Assert.False(app.ui._openReferenceButton.interactable);

        app.Run(1f); // the list fills one button per frame
        var paint = GameManager.instance.noRenderComponent;
        Assert.NotNull(paint);
        Assert.Equal((512, 512), (paint.texture.width, paint.texture.height));
        var material = paint.GetComponent<MeshRenderer>().sharedMaterial;
        // The renderer has to show the very texture that gets painted; an equal copy would leave
        // strokes invisible.
        Assert.Same(paint.texture, material.mainTexture);
        // The model's parts are all its direct children on the colour layer, in child order.
        var model = GameManager.instance.mainModel.transform;
        var expected = Enumerable.Range(0, model.childCount).Select(model.GetChild)
            .Where(t => t.gameObject.layer == Layers.NameToLayer("colorLayer")).Select(t => PartNames.Readable(t.name)).ToList();
        // Without a minimum count, two empty lists would compare as equal and the test would prove
        // nothing.
        Assert.True(expected.Count >= 6);
        Assert.Equal(expected, PartButtonLabels());
    }

    [Fact]
    public void TheLoadedToastComesAboutAFifthOfASecondLater()
    {
        app.ui._click1024resButton.onClick.Invoke();
        app.Run(0.1f);
        Assert.NotEqual("Gun Model Loaded", iMessageCore.currentMessage);
        // Five frames of 0.02 s have passed and the second stage has not run yet. Seven more bring
        // the total to 0.24 s, by which time the toast must be there.
        Assert.Null(GameManager.instance.noRenderComponent);
        app.Run(0.14f);
        Assert.Equal("Gun Model Loaded", iMessageCore.currentMessage);
    }

    [Fact]
    public void LoadingTheSameRecordAgainGivesAFreshUnpaintedTexture()
    {
        app.ui._click256resButton.onClick.Invoke();
        app.Run(0.4f);
        var first = GameManager.instance.mainModel;
        var firstTexture = GameManager.instance.noRenderComponent.texture;
        var original = firstTexture.GetPixel(10, 10);
        // One magenta pixel marks the first texture. If the reload reused or copied it, the mark
        // would turn up again at the same place.
        firstTexture.SetPixel(10, 10, new Color(1, 0, 1, 1));

        GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset);
        app.Run(0.4f);

        Assert.False(EngineObject.Exists(first));
        var second = GameManager.instance.noRenderComponent.texture;
        Assert.NotSame(firstTexture, second);
        Assert.Equal(original, second.GetPixel(10, 10));
        Assert.Equal(256, second.width);
        // Exactly one root may carry the name, so the old model must be gone from the scene.
        Assert.Single(app.scene.RootObjects, r => r.name == "ak-47");
    }

    [Fact]
    public void ALoadAfterAPanelHidTheModelShowsTheNewOneAtOnce()
    {
        GameManager.instance.ModelVisibility(false); // no model yet: nothing happens
        app.ui._click128resButton.onClick.Invoke();
        app.Run(0.4f);
        GameManager.instance.ModelVisibility(false);
        Assert.False(GameManager.instance.mainModel.activeSelf);
        GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset);
        // No frame is stepped before this check: the hidden state of the old model must not carry
        // over to the new one even briefly.
        Assert.True(GameManager.instance.mainModel.activeInHierarchy);
    }

    [Fact]
    public void RepositionPutsTheCameraBackToCentreAndDistance()
    {
        app.ui._click512resButton.onClick.Invoke();
        app.Run(0.4f);
        var cam = GameStatics.mainCamera.GetComponent<CameraMovement>();
        // The tuple copies both values, so moving the camera below does not change what the reset
        // is compared with.
        var framed = (cam.m_center, cam.zDis);
        cam.m_center = new Vector3(3, 4, 5);
        cam.zDis = 30;
        app.Step(2);
        app.ui._repositionButton.onClick.Invoke();
        Assert.Equal(framed.m_center, cam.m_center);
        Assert.Equal(framed.zDis, cam.zDis, 3);
    }

    /// <summary>
    /// Makes a record that loads like the built-in one. The root is created inside
    /// Scene.BuildTemplate, and the build callback adds the children that decide which parts and
    /// paint texture the load will find.
    /// </summary>
    static AssetScriptable Record(string name, Action<GameObject> build) => new()
    {
        modelName = name,
        modelObject = Scene.BuildTemplate(() =>
        {
            var root = GameObject.CreateTemplate(name);
            build(root);
            return root;
        }),
    };

    /// <summary>
    /// Adds a template child on the given layer and returns it, so the caller can attach a
    /// component or nest another child below it.
    /// </summary>
    static GameObject Child(GameObject parent, string name, int layer)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = layer;
        go.transform.SetParent(parent.transform);
        return go;
    }

    [Fact]
    public void OnlyDirectChildrenOnTheColourLayerAreParts()
    {
        int color = Layers.NameToLayer("colorLayer");
        var record = Record("test-gun", root =>
        {
            Child(root, "Barrel", color);
            var other = Child(root, "Decoration", 0);
            Child(other, "NestedOnColour", color);
            Child(root, "Barrel", color); // same name, its own button
            var nr = Child(root, "noRender", 0);
            nr.AddComponent<PaintableTexture>();
        });
        // No size button is pressed in this test, so the size is set by hand before the load.
        GameManager.instance.ResolutionSize = ResolutionSize.PX128;
        GameManager.instance.LoadAssetIntoScene(record);
        app.Run(0.5f);

        Assert.Equal(new[] { "Barrel", "Barrel" }, PartButtonLabels());
        var buttons = app.ui._catalogParent.gameObject.GetComponentsInChildren<Button>();
        var parts = record.modelParts;
        // The two parts share a name but are separate objects, so a button tied to its part by
        // name could switch the wrong one.
        Assert.NotSame(parts[0], parts[1]);

        var label = buttons[1].GetComponentInChildren<Text>(true);
        buttons[1].onClick.Invoke();
        // The second button hides only the second part and dims its own label to half alpha;
        // pressing it again restores both.
        Assert.False(parts[1].activeSelf);
        Assert.True(parts[0].activeSelf);
        Assert.Equal(0.5f, label.color.a);
        buttons[1].onClick.Invoke();
        Assert.True(parts[1].activeSelf);
        Assert.Equal(new Color(1, 1, 1, 1), label.color);
    }

    [Fact]
    public void AnotherModelReplacesTheWholeList()
    {
        app.ui._click128resButton.onClick.Invoke();
        app.Run(1f);
        Assert.True(PartButtonLabels().Count >= 6);
        // The only child lies on layer 0, so the load completes but yields no part buttons, and
        // those of the rifle must disappear.
        var record = Record("bare", root => Child(root, "noRender", 0).AddComponent<PaintableTexture>());
        GameManager.instance.LoadAssetIntoScene(record);
        app.Run(0.4f);
        Assert.Empty(PartButtonLabels());
    }

    /// <summary>
    /// Both ways of lacking a paint target are tried: no noRender child, and one without the
    /// component. The Barrel part would earn a button if loading went on, so the empty list shows
    /// that it stopped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AModelWithoutAPaintableChildIsLoggedAndStopsThere(bool hasNoRenderChild)
    {
        // Older log lines are dropped so that the match below can only come from this load.
        Debug.ClearRecent();
        var record = Record("broken", root =>
        {
            Child(root, "Barrel", Layers.NameToLayer("colorLayer"));
            if (hasNoRenderChild) Child(root, "noRender", 0); // but without a paintable texture
        });
        GameManager.instance.LoadAssetIntoScene(record);
        app.Run(0.5f);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("\"broken\"") && l.Contains("noRender"));
        Assert.True(EngineObject.Exists(GameManager.instance.mainModel));
        Assert.Null(GameManager.instance.noRenderComponent);
        Assert.Empty(PartButtonLabels());
        Assert.NotEqual("Gun Model Loaded", iMessageCore.currentMessage);
    }

    [Fact]
    public void PartsDialogSlidesInAndOutWithItsClips()
    {
        var panel = app.ui._gunPartsDialogPanel.GetComponent<RectTransform>();
        // The resting position is remembered because the out clip must end on exactly this value.
        float hidden = panel.anchoredPosition.X;
        // app.Click presses at a place on the screen, so whatever covers the controls has to be
        // closed first, from the top down.
        app.Click(app.Popup._negativeButton);
        app.Click(app.ui._closeTutorialButton);
        app.Click(app.ui._click512resButton); // the size chooser is modal: choose first
        app.Click(app.ui._gunPartsDialogOpen);
        app.Run(0.5f);
        Assert.True(panel.anchoredPosition.X < 0);
        Assert.True(panel.screenRect.xMax <= Screen.width);
        app.Click(app.ui._gunPartsDialogClose);
        app.Run(0.5f);
        Assert.Equal(hidden, panel.anchoredPosition.X);
    }
}

/// <summary>
/// Each test builds its own AppHost, because the resources and memory size under test must be in
/// place before the app starts.
/// </summary>
public sealed class PaintSizeChooserTests
{
    [Fact]
    public void ASizeChosenWhileTheRifleIsStillBeingImportedLoadsItOnceItIsMade()
    {
        // Declared before the app, so it is disposed after it. The background loader waits on this
        // gate, which holds the rifle in the pending state for as long as the test needs.
        using var gate = new ManualResetEventSlim();
        using var app = new AppHost(waitForModel: false, beforeBuild: () =>
            Resources.RegisterInBackground(GameManager.DefaultAssetName, () => { gate.Wait(); return BuiltInModels.LoadDefault(); }));
        app.Step(2);
        Assert.True(GameManager.instance.DefaultAssetPending);
        app.ui._click256resButton.onClick.Invoke();
        app.Step(3);
        Assert.Null(GameManager.instance.mainModel);
        // A model still being made is not a missing one, so the early choice must not bring up the
        // missing-model text.
        Assert.NotEqual(UIManager.MissingModelText, app.Popup?._messageTxt.text);

        // The gate must open before the wait: the loader blocks on it, and waiting first would
        // hang the test. The steps afterwards let the app carry out the size chosen earlier.
        gate.Set();
        app.host.context.resources.WaitForBackgroundWork();
        app.Step(3);
        Assert.True(EngineObject.Exists(GameManager.instance.mainModel));
        Assert.NotEqual(UIManager.MissingModelText, app.Popup?._messageTxt.text);
    }

    [Fact]
    public void AMissingBuiltInModelIsExplainedInAPopup()
    {
        // A string is registered under the model's name, so the lookup finds something of the
        // wrong type and defaultAsset stays null.
        using var app = new AppHost(beforeBuild: () => Resources.Register(GameManager.DefaultAssetName, "not a model record"));
        app.Step(2);
        Assert.Null(GameStatics.defaultAsset);
        app.ui._click512resButton.onClick.Invoke();
        app.Step();
        Assert.Equal(UIManager.MissingModelText, app.Popup._messageTxt.text);
        Assert.Null(GameManager.instance.mainModel);
    }

    [Theory]
    [InlineData(1500, "512 256 128")]
    [InlineData(3000, "1024 512 256 128")]
    [InlineData(16000, "2048 1024 512 256 128")]
    public void ButtonsOfSizesTheMemoryRulesOutStayVisibleButCannotBePressed(int memory, string enabled)
    {
        using var app = new AppHost(memoryMB: memory);
        app.Step();
        var ui = app.ui;
        var buttons = new[] { (2048, ui._click2048resButton), (1024, ui._click1024resButton), (512, ui._click512resButton),
            (256, ui._click256resButton), (128, ui._click128resButton) };
        // Joins the pressable sizes from largest to smallest. With 3000 MB only 2048 drops out,
        // which leaves "1024 512 256 128".
        Assert.Equal(enabled, string.Join(" ", buttons.Where(b => b.Item2.interactable).Select(b => b.Item1)));
        Assert.All(buttons, b => Assert.True(b.Item2.gameObject.activeInHierarchy));
    }
}
