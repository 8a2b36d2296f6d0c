using System.Diagnostics;
using Raylib_cs;
using Tintsmith.Desktop.Rendering;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Desktop.Gallery;

/// <summary>
/// Runs the engine's file chooser in the window. The chooser is a scene of its own, stepped
/// here frame by frame with the window's input while the main scene waits inside the call that
/// asked (it runs no frames, and is drawn behind the chooser), so the caller has the choice
/// when the call returns.
/// </summary>
public sealed class FileChooserHost
{
    readonly DesktopPlatform platform;
    readonly Func<SceneRenderer> renderer;
    readonly Func<WindowInput> input;
    readonly Action<string> dump;
    readonly Action closing, beforeFrame;
    readonly ChooserPlaces places;

    /// <summary>Set when the window was closed while the chooser was open; the main loop takes it.</summary>
    public bool windowClosed;

    /// <summary>True once a signal asked the app to close: the chooser ends as on the close button.</summary>
    public Func<bool> closeSignalled = () => false;

    /// <param name="dump">gets the chooser's controls as UI dump JSON when they change; may be null</param>
    /// <param name="closing">called when the chooser closes, before the main scene runs again</param>
    /// <param name="beforeFrame">runs before each of the chooser's frames, as before the main scene's; may be null</param>
    public FileChooserHost(DesktopPlatform platform, Func<SceneRenderer> renderer, Func<WindowInput> input,
        ChooserPlaces places, Action<string> dump, Action closing, Action beforeFrame = null)
    {
        this.beforeFrame = beforeFrame;
        this.platform = platform;
        this.renderer = renderer;
        this.input = input;
        this.places = places;
        this.dump = dump;
        this.closing = closing;
    }

    /// <summary>Shows the chooser until the user has chosen; the chosen file's full path, or null on a cancel.</summary>
    public string Pick(string title, string[] extensions)
    {
        var mainScene = Scene.Active;
        var mainContext = EngineContext.current;
        var window = input();
        var context = new EngineContext { platform = platform, persistentDataPath = mainContext.persistentDataPath };
        var scene = new Scene(context);
        FileChooser chooser = null;
        scene.Build(() => chooser = FileChooser.Create(title, FileFilter.From(extensions), places, words: ChooserWordsNow()));
        scene.render = () => Draw(mainScene, mainContext, scene);
        ulong? dumped = null;
        var clock = Stopwatch.StartNew();
        double last = 0;
        window.Resync(); // what came before the chooser opened is not for it
        window.target = context.input;
        try
        {
            while (!chooser.finished && !platform.quitRequested)
            {
                // The close button: a cancel here, and the main loop is told (the window library
                // reports a close once), so it runs the app's closing steps.
                if (Raylib.WindowShouldClose() || closeSignalled())
                {
                    windowClosed = true;
                    break;
                }
                platform.screenWidth = Raylib.GetScreenWidth();
                platform.screenHeight = Raylib.GetScreenHeight();
                beforeFrame?.Invoke();
                window.Poll();
                if (Raylib.IsFileDropped()) chooser.TakeDropped(DroppedFiles());
                double now = clock.Elapsed.TotalSeconds;
                scene.Frame((float)Math.Clamp(now - last, 0, 0.1));
                last = now;
                if (dump != null && UIDump.Signature(scene) is var signature && signature != dumped)
                {
                    dumped = signature;
                    dump(UIDump.ToJson(scene));
                }
            }
        }
        finally
        {
            // Its last frame frees what it holds (the thumbnails' GPU copies go with the next draw).
            scene.render = null;
            EngineObject.Destroy(chooser.gameObject);
            scene.Frame(0);
            window.target = mainContext.input;
            window.Resync();
            mainContext.Install();
            Scene.Active = mainScene;
            closing?.Invoke();
        }
        Debug.Log(chooser.chosen == null ? "file chooser cancelled" : $"file chosen: {chooser.chosen}");
        return chooser.chosen;
    }

    /// <summary>The paused scene as it was, dimmed by the chooser's own backdrop, the chooser over it.</summary>
    void Draw(Scene main, EngineContext mainContext, Scene chooser)
    {
        var own = EngineContext.current;
        Raylib.BeginDrawing();
        try
        {
            // The main scene is drawn as its own: its camera and screen, not the chooser's.
            mainContext.Install();
            Scene.Active = main;
            renderer().Draw(main, overlay: chooser);
        }
        catch (Exception e) { Debug.LogException(e, "file chooser draw"); }
        finally
        {
            own.Install();
            Scene.Active = chooser;
            Raylib.EndDrawing();
        }
    }

    static unsafe List<string> DroppedFiles()
    {
        var dropped = Raylib.LoadDroppedFiles();
        var paths = new List<string>();
        try
        {
            for (int i = 0; i < dropped.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]) is { Length: > 0 } p) paths.Add(p);
        }
        finally { Raylib.UnloadDroppedFiles(dropped); }
        return paths;
    }

    /// <summary>The chooser's words in the language the app shows now.</summary>
    static ChooserWords ChooserWordsNow() => new()
    {
        Up = ScreenTexts.Now(ScreenTexts.ChooserUp),
        Recent = ScreenTexts.Now(ScreenTexts.ChooserRecent),
        Cancel = ScreenTexts.Now(ScreenTexts.Cancel),
        Ok = ScreenTexts.Now(ScreenTexts.Ok),
        // English keeps its singular and plural forms.
        Count = ScreenTexts.Language == AppLanguage.English ? null : ScreenTexts.Now(ScreenTexts.ChooserCount),
        Empty = ScreenTexts.Now(ScreenTexts.ChooserEmpty),
        NoPath = ScreenTexts.Now(ScreenTexts.ChooserNoPath),
        NoFolder = ScreenTexts.Now(ScreenTexts.ChooserNotFound),
        NotFound = ScreenTexts.Now(ScreenTexts.ChooserNotFound),
        WrongType = ScreenTexts.Now(ScreenTexts.ChooserWrongType),
    };
}
