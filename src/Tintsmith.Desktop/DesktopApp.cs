using System.Diagnostics;
using Raylib_cs;
using Tintsmith.Desktop.Automation;
using Tintsmith.Desktop.Gallery;
using Tintsmith.Desktop.Rendering;
using Tintsmith.Desktop.Text;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Desktop;

/// <summary>The window and its loop: input in, one scene frame, pixels out, until the window closes or the app quits.</summary>
public sealed class DesktopApp
{
    readonly DesktopOptions options;
    readonly DesktopPlatform platform;
    readonly EngineContext context;
    readonly Lazy<TextRasterizer> text;
    readonly Stopwatch runClock = new();
    Scene scene;
    SceneRenderer renderer;
    WindowInput input;
    FileChooserHost chooser;
    UiDumpWriter uiDump;
    ulong? uiDumpSignature; // null until the first dump
    double runSeconds;
    readonly List<(double seconds, string path)> pendingShots;
    bool screenshotPending => pendingShots.Count > 0;
    bool firstFrameDrawn;
    readonly FramePacer pacer = new();
    StreamWriter frameLog;
    ulong drawnSignature;
    bool drewThisTick, redrawDue;
    int framesDrawn, ticksIdle;
    // An idle window still runs the scene this often (its coroutines and timers) and looks for changes.
    const double IdleTick = 1 / 60.0;
    const double HeapTrimAfterIdle = 1.0;
    double lastDrawnAt;
    bool heapTrimmed;
    int appliedQuality = -1;
    (int w, int h) windowedSize;
    string lastRenderError;
    readonly Func<ContentServerAddress> setUp;
    readonly CloseSignals signals;
    // Never set: --frame-delay waits on it for its time out, each frame, to stand in for a slow machine.
    readonly ManualResetEvent slowMachine = new(false);

    /// <summary>Raised once the window shows its first frame: start-up work that the first frame does not need waits for it.</summary>
    public event Action firstFrameShown;

    /// <param name="setUp">
    /// Start-up steps the window does not need (the data folder, the log, the content server's
    /// address): they run on the start-up worker while the window opens, before the scene is built.
    /// A <see cref="StartFailure"/> from them closes the window again and ends <see cref="Run"/>.
    /// </param>
    public DesktopApp(DesktopOptions options, EngineContext context, DesktopPlatform platform, Func<ContentServerAddress> setUp,
        CloseSignals signals = null)
    {
        this.signals = signals;
        this.options = options;
        this.setUp = setUp;
        this.context = context;
        this.platform = platform;
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        text = new Lazy<TextRasterizer>(() => new TextRasterizer(fonts), LazyThreadSafetyMode.ExecutionAndPublication);
        pendingShots = new List<(double, string)>(options.screenshots);
        if (options.uiDumpPath != null) uiDump = new UiDumpWriter(options.uiDumpPath);
    }

    public int Run()
    {
        // The check's connection stays open for the raw input events (see DisplayCheck).
        if (DisplayCheck.Problem(out IntPtr display) is string problem)
        {
            setUp(); // for the log
            Debug.LogError(problem);
            return 1;
        }

        platform.measureText = (s, family, size) => text.Value.Measure(s, UIPainter.KnownFamily(family), size).Width;

        // The picture and text library's native half is mapped here, before any worker starts:
        // a native library mapped on another thread while InitWindow loads and starts the GL
        // driver (whose libraries keep their state in thread-local storage) now and then left a
        // GL entry point unset, and the window's start crashed. The start-up worker below then
        // only calls into libraries that are in already; the fonts it still reads itself.
        _ = SkiaSharp.SkiaSharpVersion.Native;

        // The set-up steps and then the scene run on a worker while the window and its GL context
        // come up (most of start-up): neither touches GL, and the window waits for neither.
        scene = new Scene(context);
        Scene.Active = scene;
        platform.post = scene.Post;
        scene.render = Render;
        platform.screenWidth = options.width;
        platform.screenHeight = options.height;
        var settingUp = Task.Run(setUp);
        var built = settingUp.ContinueWith(done =>
        {
            MainScene.Build(scene, done.GetAwaiter().GetResult());
            OpenModelsOnCommandLine();
            // The first frame's strings too, from a layout made here: drawing them then only uploads them.
            var ahead = new UIDrawList();
            UIRenderer.LayOutAndCollect(scene, ahead);
            UIPainter.Prerasterize(text.Value, ahead.commands);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A multisampled buffer can only be asked for when the context is made, so it always is;
        // quality 0 then switches multisampling off (GlMultisample) and mipmaps too (GpuTextures).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!options.noFrameCap) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, "Tintsmith");
        try
        {
            settingUp.GetAwaiter().GetResult(); // the log is open from here on
        }
        catch (StartFailure)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("could not open the window");
            return 1;
        }
        Raylib.SetWindowMinSize(Look.minWindowWidth, Look.minWindowHeight); // the screens' layout needs this much
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the app's back key
        Raylib.SetTargetFPS(options.noFrameCap ? 0 : 60);
        if (!pacer.WatchWindow()) Debug.Log("no X connection to wait on: an idle window sleeps a tick at a time");
        windowedSize = (options.width, options.height);
        renderer = new SceneRenderer(text, platform.qualityLevel);
        platform.pictures = shot => renderer.RenderPicture(scene, shot);
        input = new WindowInput(context.input, () => platform.screenHeight, display);
        chooser = new FileChooserHost(platform, () => renderer, () => input,
            new ChooserPlaces(PicturesStart()),
            uiDump == null ? null : json => uiDump.Update(json), () => uiDumpSignature = null, SlowFrame);
        chooser.closeSignalled = () => signals?.Requested == true;
        // The chooser draws its own frames over the scene: the first tick after it draws again,
        // though the scene may look as it did before.
        platform.chooser = (title, extensions) =>
        {
            try { return chooser.Pick(title, extensions); }
            finally { redrawDue = true; }
        };
        built.GetAwaiter().GetResult();
        UpdateScreenSize();

        try
        {
            Loop();
        }
        finally
        {
            renderer.Dispose();
            input.Dispose();
            slowMachine.Dispose();
            // Nothing draws or measures text any more: the fonts are let go on a worker while
            // the window closes. Freeing them maps no library, so the GL driver's teardown is safe.
            var fontsFreed = text.IsValueCreated ? Task.Run(text.Value.Dispose) : Task.CompletedTask;
            Raylib.CloseWindow();
            fontsFreed.GetAwaiter().GetResult();
        }
        Debug.Log("bye");
        return 0;
    }

    void Loop()
    {
        if (options.frameLogPath != null)
        {
            try { frameLog = new StreamWriter(options.frameLogPath, append: false) { AutoFlush = true }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"cannot write the frame log {options.frameLogPath}: {e.Message}");
            }
        }
        try { RunLoop(); }
        finally { frameLog?.Dispose(); }
    }

    void RunLoop()
    {
        runClock.Start();
        double last = 0;
        var periods = new Queue<double>();
        while (!platform.quitRequested)
        {
            if (Raylib.WindowShouldClose() || chooser.windowClosed || signals?.Requested == true)
            {
                // The window's close button, or a signal: the app's own closing steps, then out.
                if (signals?.Requested == true) signals.LogTaken();
                context.Install();
                Application.Close();
                break;
            }
            ApplyPlatformRequests();
            runSeconds = runClock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(runSeconds - last, 0, 0.1);
            if (firstFrameDrawn) periods.Enqueue(runSeconds - last);
            // When measuring, each frame past two vsync periods is named: a hitch the eye sees.
            if (options.noFrameCap && firstFrameDrawn && runSeconds - last > 1 / 30.0)
                Debug.Log($"slow frame: {(runSeconds - last) * 1000:0.0} ms (frame {scene.time.frameCount})");
            if (periods.Count > 1000) periods.Dequeue();
            last = runSeconds;
            double tickStart = runSeconds;

            UpdateScreenSize();
            SlowFrame();
            input.Poll();
            if (Raylib.IsFileDropped()) PostDroppedFiles();
            if (FullScreenKeyPressed()) ToggleFullScreen();
            drewThisTick = false;
            scene.Frame(dt);
            if (uiDump != null) WriteUiDump();
            if (!drewThisTick)
            {
                // Nothing new to show: sleep until an event or the next tick, then take the
                // window's events in, as the end of a drawn frame does. Any event from the X
                // server (an expose, a focus change, input) draws the next tick.
                pacer.Wait(tickStart + IdleTick - runClock.Elapsed.TotalSeconds);
                Raylib.PollInputEvents();
                redrawDue |= pacer.woken;
                // A while without drawing: GPU copies nothing on screen uses are freed, and the C
                // heap hands back the pages the busy moments freed (texture uploads, text, model
                // loading), which it would otherwise keep. A few ms, once.
                if (!heapTrimmed && runClock.Elapsed.TotalSeconds - lastDrawnAt > HeapTrimAfterIdle)
                {
                    heapTrimmed = true;
                    renderer.textures.DropUnseen();
                    MemoryUse.TrimNativeHeap();
                }
            }
            frameLog?.WriteLine($"{scene.time.frameCount} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} {(drewThisTick ? 1 : 0)} {(pacer.woken && !drewThisTick ? 1 : 0)}");

            if (options.quitAfter >= 0 && runSeconds >= options.quitAfter && !screenshotPending)
            {
                Debug.Log($"quitting after {runSeconds:0.00} s (--quit-after)");
                break;
            }
        }
        ReportFrameTimes(periods);
    }

    /// <summary>--frame-delay: every frame, the chooser's too, takes that much longer (a slow machine).</summary>
    /// <summary>
    /// Where the first pick starts. The pictures folder is looked up on a worker from the start
    /// (it may ask xdg-user-dir, a process); a pick opened before it answers starts at home.
    /// </summary>
    Func<string> PicturesStart()
    {
        if (options.picturesDir != null) return () => options.picturesDir;
        var lookup = Task.Run(PicturesFolder.Default);
        return () => lookup.IsCompletedSuccessfully ? lookup.GetAwaiter().GetResult()
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    void SlowFrame()
    {
        if (options.frameDelayMs > 0) slowMachine.WaitOne(options.frameDelayMs);
    }

    /// <summary>One log line with the frame period over the run's last second (its steadiest part).</summary>
    static void ReportFrameTimes(Queue<double> queue)
    {
        if (queue.Count < 10) return;
        var periods = queue.ToArray();
        var tail = new List<double>();
        double sum = 0;
        for (int i = periods.Length - 1; i >= 0 && sum < 1.0; i--) { tail.Add(periods[i]); sum += periods[i]; }
        tail.Sort();
        double median = tail[tail.Count / 2] * 1000, p95 = tail[(int)(tail.Count * 0.95)] * 1000;
        Debug.Log($"frame period over the last second: median {median:0.00} ms, 95th percentile {p95:0.00} ms ({tail.Count} frames)");
    }

    /// <summary>Files dropped onto the window go to the scene at the pointer, in its next frame.</summary>
    unsafe void PostDroppedFiles()
    {
        var dropped = Raylib.LoadDroppedFiles();
        var paths = new List<string>();
        try
        {
            for (int i = 0; i < dropped.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]) is { Length: > 0 } p) paths.Add(p);
        }
        finally { Raylib.UnloadDroppedFiles(dropped); }
        var at = Raylib.GetMousePosition();
        Debug.Log($"{paths.Count} file(s) dropped at {at.X:0},{at.Y:0}");
        scene.Post(() => context.DropFiles(paths, at));
    }

    void WriteUiDump()
    {
        // Most frames change nothing, and the signature spares them the string and the file.
        // A write that failed is tried again on the next change, not on every frame.
        ulong signature = UIDump.Signature(scene);
        if (signature == uiDumpSignature) return;
        uiDumpSignature = signature;
        uiDump.Update(UIDump.ToJson(scene));
    }

    /// <summary>
    /// Whether this tick draws: when what the frame would show differs from the last drawn one,
    /// the window asked for it, or textures are still on their way. Measuring runs
    /// (--no-frame-cap) draw every tick.
    /// </summary>
    bool NeedsFrame()
    {
        ulong now = renderer.Signature(scene);
        bool due = options.noFrameCap || !firstFrameDrawn || screenshotPending || redrawDue || renderer.workLeft
            || Raylib.IsWindowResized() || now != drawnSignature;
        if (due) drawnSignature = now;
        return due;
    }

    /// <summary>The scene's render hook: runs inside the frame, after the behaviours; draws only when <see cref="NeedsFrame"/>.</summary>
    void Render()
    {
        if (!NeedsFrame())
        {
            ticksIdle++;
            return;
        }
        drewThisTick = true;
        redrawDue = false;
        framesDrawn++;
        lastDrawnAt = runSeconds;
        heapTrimmed = false;
        Raylib.BeginDrawing();
        try { renderer.Draw(scene); }
        catch (Exception e) { ReportRenderError(e); }
        try
        {
            // After a failed draw too: a pending shot holds up --quit-after.
            if (screenshotPending) TakeDueScreenshots();
        }
        catch (Exception e) { ReportRenderError(e); }
        finally { Raylib.EndDrawing(); }

        if (!firstFrameDrawn)
        {
            firstFrameDrawn = true;
            using var self = Process.GetCurrentProcess();
            var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Debug.Log($"first frame drawn after {ms:0} ms");
            firstFrameShown?.Invoke();
        }
    }

    /// <summary>Each due shot is tried once, so one that cannot be saved does not keep the app running.</summary>
    void TakeDueScreenshots()
    {
        bool quitting = options.quitAfter >= 0 && runSeconds >= options.quitAfter;
        for (int i = 0; i < pendingShots.Count; i++)
        {
            if (runSeconds < pendingShots[i].seconds && !quitting) continue;
            var path = pendingShots[i].path;
            pendingShots.RemoveAt(i--);
            Screenshot.Save(path);
        }
    }

    /// <summary>One broken draw must not take the app down; say so once per kind of failure.</summary>
    void ReportRenderError(Exception e)
    {
        var key = e.GetType().Name + e.Message;
        if (key != lastRenderError) Debug.LogException(e, "render");
        lastRenderError = key;
    }

    void ApplyPlatformRequests()
    {
        if (platform.qualityLevel != appliedQuality)
        {
            appliedQuality = platform.qualityLevel;
            renderer.textures.SetQuality(appliedQuality);
            GlMultisample.Set(appliedQuality >= 1);
        }
        if (platform.TakeFullScreenRequest() is not bool want || Raylib.IsWindowFullscreen() == want) return;
        SetFullScreen(want);
    }

    void SetFullScreen(bool want)
    {
        if (want)
        {
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            // Full screen keeps the window's size as the video mode; take the monitor's own instead.
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedSize.w, windowedSize.h);
        }
        Debug.Log(want ? "full screen" : "windowed");
    }

    void UpdateScreenSize()
    {
        platform.screenWidth = Raylib.GetScreenWidth();
        platform.screenHeight = Raylib.GetScreenHeight();
    }

    /// <summary>F11, or Alt+Enter: the desktop's ways out of (and into) full screen.</summary>
    static bool FullScreenKeyPressed()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) return true;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return alt && Raylib.IsKeyPressed(KeyboardKey.Enter);
    }

    /// <summary>The user's own choice, so it holds with --windowed too (that only stops the app asking).</summary>
    void ToggleFullScreen() => SetFullScreen(!Raylib.IsWindowFullscreen());

    /// <summary>A file manager's "open with" passes model paths: the first opens, the rest are only logged.</summary>
    void OpenModelsOnCommandLine()
    {
        var paths = options.modelPaths;
        if (paths.Count == 0) return;
        foreach (var extra in paths.Skip(1)) Debug.Log($"model file {extra} not opened: only the first of {paths.Count} is");
        var first = paths[0];
        scene.Post(() => ModelOpener.instance?.Open(first));
    }
}
