namespace Tintsmith.Engine;

/// <summary>A text file shipped with the app.</summary>
public sealed class TextAsset : EngineObject
{
    public string text = "";
    public TextAsset() { }
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
}

/// <summary>
/// The app's own assets by name: templates, records, text assets and pictures. Assets are
/// registered at start (the scene builder and the asset loaders do it) and loaded by name.
/// </summary>
public static class Resources
{
    static ResourceStore store => EngineContext.current.resources;

    public static void Register(string name, object asset) => store.Register(name, asset);

    /// <summary>Registers an asset that is made on its first load (a model that is costly to import).</summary>
    public static void RegisterLazy(string name, Func<object> make) => store.RegisterLazy(name, make);

    /// <summary>
    /// Registers an asset that is made on a worker thread from now on (a model import that
    /// would hold up the first frame). <paramref name="make"/> must touch no scene: it builds
    /// detached objects only.
    /// </summary>
    public static void RegisterInBackground(string name, Func<object> make) => store.RegisterInBackground(name, make);

    public static T? Load<T>(string name) where T : class => store.Load<T>(name);

    /// <summary>Loads without waiting: the request is done once the asset is made (at once for a plain asset).</summary>
    public static ResourceRequest LoadAsync<T>(string name) where T : class => store.LoadAsync<T>(name);

    public static bool Contains(string name) => store.Contains(name);

    /// <summary>Frees what nothing references any more. Memory is managed, so this only completes.</summary>
    public static AsyncOperation UnloadUnusedAssets() => DoneOperation.Instance;
}

/// <summary>The assets of one host by name.</summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> byName = new();
    readonly Dictionary<string, Func<object>> lazy = new();
    readonly Dictionary<string, Task<object>> making = new();

    public void Register(string name, object asset) => byName[name] = asset;

    public void RegisterLazy(string name, Func<object> make) => lazy[name] = make;

    public void RegisterInBackground(string name, Func<object> make) => making[name] = Task.Run(make);

    /// <summary>Waits until every asset being made in the background is done: a test host's fixed starting point.</summary>
    public void WaitForBackgroundWork()
    {
        foreach (var task in making.Values) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    public ResourceRequest LoadAsync<T>(string name) where T : class
    {
        if (making.TryGetValue(name, out var task) && !task.IsCompleted) return new ResourceRequest(task, () => Load<T>(name));
        return new ResourceRequest(null, () => Load<T>(name));
    }

    public T? Load<T>(string name) where T : class
    {
        if (making.Remove(name, out var task))
        {
            // Waits only when asked before the worker is done.
            object? made;
            try { made = task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Debug.LogError($"resource \"{name}\" could not be made: {e.Message}");
                made = null;
            }
            if (made != null) byName[name] = made;
        }

        if (!byName.TryGetValue(name, out var asset) && lazy.Remove(name, out var make))
        {
            try { asset = make(); }
            catch (Exception e)
            {
                Debug.LogError($"resource \"{name}\" could not be made: {e.Message}");
                asset = null;
            }
            if (asset != null) byName[name] = asset;
        }
        if (asset is T t) return t;
        if (asset == null) Debug.LogWarning($"resource \"{name}\" not found");
        return null;
    }

    public bool Contains(string name) => byName.ContainsKey(name) || lazy.ContainsKey(name) || making.ContainsKey(name);
}

/// <summary>A resource being loaded: done once its asset is made; <see cref="asset"/> then gives it.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    readonly Task<object>? making;
    readonly Func<object?> take;
    object? taken;
    bool hasTaken;

    internal ResourceRequest(Task<object>? making, Func<object?> take)
    {
        this.making = making;
        this.take = take;
    }

    public override bool isDone => making == null || making.IsCompleted;

    /// <summary>The asset (null when it could not be made); waits for it if read early.</summary>
    public object? asset
    {
        get
        {
            if (!hasTaken) { taken = take(); hasTaken = true; }
            return taken;
        }
    }
}

internal sealed class DoneOperation : AsyncOperation
{
    public static readonly DoneOperation Instance = new();
    public override bool isDone => true;
}
