/*
 * Starts the app for interface tests from settings in a temporary folder, steps it to a ready main
 * screen, and gives short reads of its state and saved record.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>The app on a second start (no tutorial prompt), the rifle loaded, the tutorial overlay closed.</summary>
public static class ShellApp
{
    public static AppHost Start(TempDir dir, params (string key, object value)[] settings)
    {
        var all = new List<(string, object)> { ("isTutMessageAsked", true) };
        all.AddRange(settings);
        // The settings file has to exist before the host is created, so that the app starts with
        // these values.
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"), DefaultSettings.Json(all.ToArray()));
        var app = new AppHost(dir.path, frameSeconds: 0.02f);
        app.Step(2);
        app.ui._click128resButton.onClick.Invoke();
        app.Run(1f);
        app.Click(app.ui._closeTutorialButton);
        return app;
    }

    public static bool ModelShown => GameManager.instance.mainModel.activeSelf;

    public static Animation Anim(GameObject panel) => panel.GetComponent<Animation>();

    public static SaveData FileRecord(AppHost app) => JsonRecord.FromJson<SaveData>(File.ReadAllText(app.SettingsPath));
}
