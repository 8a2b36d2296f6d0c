using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Bench;

/// <summary>
/// The full main screen at 1280x720 with the rifle loaded, headless. Frame: one engine frame
/// plus the UI's draw list. UiOnly: what of that is the UI's (the layout pass and the draw list),
/// for its share of the frame. LanguageSwitch: one change of the interface language and the
/// frame that shows it, to set against Frame (goal: at most one frame's work on top). An idle
/// frame skips its layout pass; LayoutPass is a whole one, what a frame in which something on
/// screen changed does on top.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScreenBench
{
    string dataDir;
    HeadlessHost host;
    readonly UIDrawList drawList = new();
    int language;

    [GlobalSetup]
    public void Setup()
    {
        (host, dataDir) = BenchScene.Start();
        DynamicUI.PopupCreator.instance._negativeButton.onClick.Invoke();
        UIManager.instance._closeTutorialButton.onClick.Invoke();
        UIManager.instance._click1024resButton.onClick.Invoke();
        host.Run(2f);
        if (!EngineObject.Exists(GameManager.instance.mainModel)) throw new InvalidOperationException("no model loaded");
        // Every label has met every language once: the faces' glyph caches are warm, as after a first switch.
        for (int i = 0; i < ScreenTexts.LanguageCount; i++) Switch();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchScene.Stop(host, dataDir);

    void Switch()
    {
        language = language == (int)AppLanguage.English ? (int)AppLanguage.Japanese : (int)AppLanguage.English;
        UIManager.instance.LanguageToggleChange(language);
        host.scene.Frame(1f / 60f);
        UIRenderer.Collect(host.scene, drawList);
    }

    [Benchmark(Baseline = true)]
    public void Frame()
    {
        host.scene.Frame(1f / 60f);
        UIRenderer.Collect(host.scene, drawList);
    }

    [Benchmark]
    public void UiOnly()
    {
        UILayout.UpdateScene(host.scene);
        UIRenderer.Collect(host.scene, drawList);
    }

    [Benchmark]
    public void LanguageSwitch() => Switch();

    [Benchmark]
    public void LayoutPass() => UILayout.LayoutAll(host.scene);
}
