using System.IO.Compression;
using System.Text;

namespace Tintsmith.Engine;

/// <summary>
/// An open model package (".dlc"): a zip archive holding "manifest.json" and the entries its
/// records name. Packages come from anywhere, so opening checks the whole archive before
/// anything is loaded: every entry name stays inside the package, the entries inflate to at
/// most <see cref="MaxInflatedBytes"/> together, and the manifest names only entries that are
/// there. Every entry's CRC is checked as it is read. Entries are read into memory, never onto
/// disk. Failures are log lines and null results, never exceptions.
/// </summary>
public sealed class AssetPackage
{
    /// <summary>Largest package file.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>Most bytes all entries of a package may inflate to together.</summary>
    public const long MaxInflatedBytes = 256L << 20;

    public const int MaxEntries = 1000;
    public const long MaxManifestBytes = 1L << 20;

    static readonly Dictionary<string, Func<PackageRecordData, object>> recordTypes = new();

    /// <summary>
    /// Teaches packages a record type: how a record named <paramref name="typeName"/> in a
    /// manifest is built from its fields and its imported model. Builders run on a worker and
    /// must touch no scene; they make detached objects only.
    /// </summary>
    public static void RegisterRecordType<T>(string typeName, Func<PackageRecordData, T> build) where T : class
    {
        lock (recordTypes) recordTypes[typeName] = data => build(data);
    }

    public readonly string name;
    readonly ZipArchive archive;
    readonly PackageManifest manifest;
    readonly object gate = new();
    readonly List<GameObject> importedModels = new();
    int reading;
    bool closed;

    AssetPackage(string name, ZipArchive archive, PackageManifest manifest)
    {
        this.name = name;
        this.archive = archive;
        this.manifest = manifest;
    }

    /// <summary>
    /// Opens a package file on a worker; the request's package is null when the file is not a
    /// readable package. <paramref name="checkEntries"/> also inflates every entry once to check
    /// its CRC, as a package that has just arrived deserves.
    /// </summary>
    public static AssetPackageCreateRequest LoadFromFileAsync(string path, bool checkEntries = false)
        => new(Task.Run(() => Open(path, checkEntries)));

    public IEnumerable<string> GetAllAssetNames() => manifest.records.Select(r => r.name);

    public bool Contains(string recordName) => Find(recordName) != null;

    /// <summary>
    /// Loads a record on a worker; the request's asset is null when the package has no record of
    /// that name, the record is not a <typeparamref name="T"/>, or its model cannot be read.
    /// </summary>
    public AssetPackageRequest LoadAssetAsync<T>(string recordName) where T : class
    {
        lock (gate)
        {
            if (closed)
            {
                Debug.LogError($"package \"{name}\" is unloaded; record \"{recordName}\" cannot be loaded from it");
                return new AssetPackageRequest(Task.FromResult<object?>(null));
            }
            reading++;
        }
        return new AssetPackageRequest(Task.Run(() =>
        {
            try { return (object?)Load<T>(recordName); }
            catch (Exception e)
            {
                // A corrupt entry shows itself only while it inflates.
                Debug.LogError($"record \"{recordName}\" of package \"{name}\" cannot be read: {e.GetType().Name}: {e.Message}");
                return null;
            }
            finally { EndRead(); }
        }));
    }

    /// <summary>
    /// Closes the package. What was loaded from it stays usable unless
    /// <paramref name="unloadAllLoadedObjects"/> asks to destroy the models it imported.
    /// A load still running finishes first; the archive closes after it.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        List<GameObject>? models;
        lock (gate)
        {
            if (closed) return;
            closed = true;
            if (reading == 0) archive.Dispose();
            models = unloadAllLoadedObjects ? importedModels.ToList() : null;
            importedModels.Clear();
        }
        if (models != null) foreach (var m in models) EngineObject.Destroy(m);
    }

    void EndRead()
    {
        lock (gate)
        {
            if (--reading == 0 && closed) archive.Dispose();
        }
    }

    PackageRecord? Find(string recordName)
        => manifest.records.FirstOrDefault(r => string.Equals(r.name, recordName, StringComparison.OrdinalIgnoreCase));

    T? Load<T>(string recordName) where T : class
    {
        var record = Find(recordName);
        if (record == null)
        {
            Debug.LogError($"package \"{name}\" has no record \"{recordName}\"");
            return null;
        }
        Func<PackageRecordData, object>? build;
        lock (recordTypes) recordTypes.TryGetValue(record.type ?? "", out build);
        if (build == null)
        {
            Debug.LogError($"record \"{record.name}\" of package \"{name}\" is of type \"{record.type}\", which nothing can build");
            return null;
        }

        GameObject? model = null;
        if (record.model != null)
        {
            byte[] bytes;
            // The open checked that every model a record names is an entry of the archive.
            lock (gate) bytes = ReadEntry(archive.GetEntry(record.model)!);
            model = GltfImporter.LoadGlb(bytes, Path.GetFileNameWithoutExtension(record.model));
            if (model == null)
            {
                Debug.LogError($"record \"{record.name}\" of package \"{name}\": its model \"{record.model}\" cannot be read");
                return null;
            }
            lock (gate) importedModels.Add(model);
        }

        object? made;
        try { made = build(new PackageRecordData { name = record.name, fields = record.fields ?? new(), model = model }); }
        catch (Exception e)
        {
            Debug.LogError($"record \"{record.name}\" of package \"{name}\" cannot be built: {e.GetType().Name}: {e.Message}");
            return null;
        }
        if (made is T t) return t;
        Debug.LogError($"record \"{record.name}\" of package \"{name}\" is a {made?.GetType().Name ?? "nothing"}, not a {typeof(T).Name}");
        return null;
    }

    static AssetPackage? Open(string path, bool checkEntries)
    {
        string shown = Path.GetFileName(path);
        FileStream? file = null;
        ZipArchive? zip = null;
        try
        {
            file = BoundedFile.OpenRead(Path.GetFullPath(path), MaxFileBytes);
            zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
            var manifest = CheckArchive(zip);
            if (checkEntries)
                foreach (var entry in zip.Entries) CheckEntry(entry);
            return new AssetPackage(shown, zip, manifest);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException
                                      or System.Text.Json.JsonException or ArgumentException or NotSupportedException)
        {
            zip?.Dispose();
            file?.Dispose();
            Debug.LogError($"package \"{shown}\" cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Checks every entry and the manifest; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    static PackageManifest CheckArchive(ZipArchive zip)
    {
        if (zip.Entries.Count > MaxEntries)
            throw new InvalidDataException($"it has {zip.Entries.Count} entries, more than the {MaxEntries} read");
        var names = new HashSet<string>(StringComparer.Ordinal);
        long inflated = 0;
        foreach (var entry in zip.Entries)
        {
            if (!PackageEntryNames.IsSafe(entry.FullName))
                throw new InvalidDataException($"entry \"{entry.FullName}\" names a place outside the package");
            if (!names.Add(entry.FullName))
                throw new InvalidDataException($"entry \"{entry.FullName}\" is there twice");
            inflated += entry.Length;
            if (entry.Length < 0 || inflated > MaxInflatedBytes)
                throw new InvalidDataException($"its entries inflate to more than {MaxInflatedBytes >> 20} MiB");
        }

        var manifestEntry = zip.GetEntry(PackageManifest.EntryName)
            ?? throw new InvalidDataException($"it has no \"{PackageManifest.EntryName}\"");
        if (manifestEntry.Length > MaxManifestBytes)
            throw new InvalidDataException($"its manifest is {manifestEntry.Length} bytes, more than the {MaxManifestBytes} read");
        var text = Encoding.UTF8.GetString(ReadEntry(manifestEntry));
        var manifest = JsonRecord.FromJson<PackageManifest>(text);
        if (manifest.format != PackageManifest.CurrentFormat)
            throw new InvalidDataException($"its manifest is of format {manifest.format}, not {PackageManifest.CurrentFormat}");
        if (manifest.records == null || manifest.records.Any(r => r == null || string.IsNullOrEmpty(r.name)))
            throw new InvalidDataException("its manifest lists a record without a name");
        foreach (var r in manifest.records)
            if (r.model != null && !names.Contains(r.model))
                throw new InvalidDataException($"record \"{r.name}\" names entry \"{r.model}\", which is not in the package");
        return manifest;
    }

    /// <summary>
    /// An entry's bytes, no more than it declares: the declared sizes are what the open checked
    /// against the budget, and an entry that inflates past its own is refused.
    /// </summary>
    static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        int at = 0;
        while (at < bytes.Length)
        {
            int n = stream.Read(bytes, at, bytes.Length - at);
            if (n == 0) throw new InvalidDataException($"entry \"{entry.FullName}\" ends before its declared {entry.Length} bytes");
            at += n;
        }
        if (stream.ReadByte() >= 0) throw new InvalidDataException($"entry \"{entry.FullName}\" holds more than its declared {entry.Length} bytes");
        CheckCrc(entry, Crc32.Append(0, bytes));
        return bytes;
    }

    /// <summary>Inflates an entry through a small buffer, as <see cref="ReadEntry"/> checks it, keeping nothing.</summary>
    static void CheckEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var buffer = new byte[1 << 16];
        long at = 0;
        uint crc = 0;
        while (true)
        {
            int n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, entry.Length - at + 1));
            if (n == 0) break;
            at += n;
            if (at > entry.Length) throw new InvalidDataException($"entry \"{entry.FullName}\" holds more than its declared {entry.Length} bytes");
            crc = Crc32.Append(crc, buffer.AsSpan(0, n));
        }
        if (at < entry.Length) throw new InvalidDataException($"entry \"{entry.FullName}\" ends before its declared {entry.Length} bytes");
        CheckCrc(entry, crc);
    }

    static void CheckCrc(ZipArchiveEntry entry, uint crc)
    {
        if (crc != entry.Crc32)
            throw new InvalidDataException($"entry \"{entry.FullName}\" is damaged: its CRC is {crc:x8}, not the {entry.Crc32:x8} it declares");
    }
}
