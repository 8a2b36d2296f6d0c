using System.Numerics;
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;

namespace Tintsmith.Engine.Tests.UI.Dialogs;

/// <summary>
/// A file chooser in a headless scene over a real temporary folder: "pics" with real PNG files
/// (one of them broken), a JPEG-named file, a model file, a text file and a sub-folder.
/// </summary>
internal sealed class ChooserRun : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("tintsmith-chooser-").FullName;
    public readonly HeadlessHost host;
    public FileChooser chooser;
    public ChooserPlaces places;

    public string pics => Path.Combine(root, "pics");

    public ChooserRun()
    {
        Debug.toStandardError = false;
        Directory.CreateDirectory(Path.Combine(pics, "sub"));
        Directory.CreateDirectory(Path.Combine(pics, "Alpha"));
        File.WriteAllBytes(Path.Combine(pics, "b.png"), Png(200, 100));
        File.WriteAllBytes(Path.Combine(pics, "A.PNG"), Png(8, 8));
        File.WriteAllBytes(Path.Combine(pics, "broken.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        File.WriteAllBytes(Path.Combine(pics, "c.jpg"), Png(4, 4)); // decodes by its bytes
        File.WriteAllText(Path.Combine(pics, "gun.glb"), "glTF");
        File.WriteAllText(Path.Combine(pics, "notes.txt"), "not listed");
        File.WriteAllText(Path.Combine(pics, ".hidden.png"), "");
        File.WriteAllBytes(Path.Combine(pics, "sub", "inner.png"), Png(16, 16));
        host = new HeadlessHost(Path.Combine(root, "data"));
        host.platform.charAdvance = 0.5f;
        places = new ChooserPlaces(pics);
    }

    public static byte[] Png(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color(1, 0, 1, 1));
        return ImageCodec.EncodePng(t);
    }

    /// <summary>Opens a chooser (a fresh scene each time, as the window makes one per pick).</summary>
    public ChooserRun Open(params string[] extensions) => Open(null, extensions);

    public ChooserRun Open(Func<string, Texture2D> loadThumbnail, params string[] extensions) => Open(loadThumbnail, null, extensions);

    public ChooserRun Open(Func<string, Texture2D> loadThumbnail, ChooserWords words, params string[] extensions)
    {
        if (chooser != null) EngineObject.Destroy(chooser.gameObject);
        host.scene.Build(() => chooser = FileChooser.Create("Choose", FileFilter.From(extensions), places, loadThumbnail, words));
        host.Step();
        return this;
    }

    public Transform Find(string path) => chooser.transform.Find("Panel/" + path) ?? throw new InvalidOperationException("no " + path);
    public Transform Item(string name) => chooser.transform.Find("Panel/List/Viewport/Content/" + name);
    public IEnumerable<string> Names => chooser.entries.Select(e => e.Name);

    public static Vector2 Center(Transform t) => t.gameObject.GetComponent<RectTransform>().screenRect.center;

    public void Click(string path) => host.Click(Center(Find(path)));
    public void ClickItem(string name) => host.Click(Center(Item(name)));

    public void Type(string s)
    {
        host.input.AddTyped(s);
        host.Step();
    }

    public void Key(KeyCode k, KeyCode held = KeyCode.None)
    {
        if (held != KeyCode.None) host.input.SetKey(held, true);
        host.PressKey(k);
        if (held == KeyCode.None) return;
        host.input.SetKey(held, false);
        host.Step();
    }

    /// <summary>Takes the chooser out of the scene as the window does when it ends, and checks that it went quietly.</summary>
    public void Close()
    {
        EngineObject.Destroy(chooser.gameObject);
        host.Step();
        Assert.Null(host.scene.Find(FileChooser.RootName));
        Assert.DoesNotContain(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains(nameof(FileChooser)));
    }

    /// <summary>Steps frames until the condition holds (the thumbnails come from a worker).</summary>
    public void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(5);
            host.Step();
        }
    }

    /// <summary>As <see cref="StepUntil"/>, with a minute for work that is slow by design (pictures of the largest size).</summary>
    public void StepUntilLong(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(5);
            host.Step();
        }
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
