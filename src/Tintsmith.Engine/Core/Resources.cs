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

    public static T Load<T>(string name) where T : class => store.Load<T>(name);

    public static bool Contains(string name) => store.Contains(name);

    /// <summary>Frees what nothing references any more. Memory is managed, so this only completes.</summary>
    public static AsyncOperation UnloadUnusedAssets() => DoneOperation.Instance;
}

/// <summary>The assets of one host by name.</summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> byName = new();
    readonly Dictionary<string, Func<object>> lazy = new();

    public void Register(string name, object asset) => byName[name] = asset;

    public void RegisterLazy(string name, Func<object> make) => lazy[name] = make;

    public T Load<T>(string name) where T : class
    {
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

    public bool Contains(string name) => byName.ContainsKey(name) || lazy.ContainsKey(name);
}

internal sealed class DoneOperation : AsyncOperation
{
    public static readonly DoneOperation Instance = new();
    public override bool isDone => true;
}
