using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>The whole app's scene, headless, on a fresh (or given) data folder, stepped with a fixed clock.</summary>
public sealed class AppHost : IDisposable
{
    public readonly HeadlessHost host;
    readonly TempDir ownDir;
    public readonly string dataDir;

    /// <param name="beforeBuild">runs in the host's fresh context before the scene is built (to plant resources)</param>
    /// <param name="contentServer">the content server's base address; by default a loopback port nothing listens on</param>
    /// <param name="contentServerAddress">the address as a host hands it over (one still to be settled); takes the place of <paramref name="contentServer"/></param>
    public AppHost(string dataDir = null, int memoryMB = 8192, float frameSeconds = 1f / 60f, int width = 1280, int height = 720,
        Action beforeBuild = null, bool waitForModel = true, string contentServer = null, ContentServerAddress contentServerAddress = null)
    {
        Debug.toStandardError = false;
        if (dataDir == null) { ownDir = new TempDir(); dataDir = ownDir.path; }
        this.dataDir = dataDir;
        host = new HeadlessHost(dataDir, frameSeconds, width, height);
        host.platform.memoryOverrideMB = memoryMB;
        beforeBuild?.Invoke();
        MainScene.Build(host.scene, contentServerAddress ?? new ContentServerAddress(contentServer ?? ClosedLoopbackAddress()));
        // The built-in model is imported on a worker; tests start from the moment it is done.
        if (waitForModel) host.context.resources.WaitForBackgroundWork();
    }

    public Scene scene => host.scene;
    public RecordingPlatform platform => host.platform;
    public UIManager ui => UIManager.instance;
    public string SettingsPath => Path.Combine(dataDir, "reqdata2020.json");

    public void Step(int frames = 1) => host.Step(frames);
    public void Run(float seconds) => host.Run(seconds);

    /// <summary>Clicks a control through the event system, at the centre of its rect on screen.</summary>
    public void Click(Component control) => host.Click(control.GetComponent<RectTransform>().screenRect.center);

    public DynamicUI.PopupEntity Popup =>
        EngineObject.Exists(DynamicUI.PopupCreator.instance) ? DynamicUI.PopupCreator.instance : null;

    /// <summary>An address on this machine that refuses connections at once: a port just given back.</summary>
    public static string ClosedLoopbackAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>Steps frames until the model's paint texture and texel map are made on their workers.</summary>
    public void UntilPaintReady()
    {
        var give = DateTime.UtcNow.AddSeconds(20);
        while (GameManager.instance?.noRenderComponent is not { isReady: true })
        {
            Assert.True(DateTime.UtcNow < give, "the model's paint texture was not made in time");
            Thread.Sleep(1);
            Step();
        }
    }

    /// <summary>Asks for the model's wear map and steps frames until it is computed on its worker.</summary>
    public void UntilWearReady()
    {
        PaintFinish.instance?.WantMask();
        var give = DateTime.UtcNow.AddSeconds(20);
        while (PaintFinish.instance is not { maskReady: true })
        {
            Assert.True(DateTime.UtcNow < give, "the model's wear map was not computed in time");
            Thread.Sleep(1);
            Step();
        }
    }

    public void Dispose()
    {
        host.Dispose();
        ownDir?.Dispose();
    }
}
