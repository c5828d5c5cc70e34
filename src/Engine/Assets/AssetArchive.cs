using System.IO.Compression;

namespace Corvanth.Engine;

/// <summary>
/// A packed archive of resources (a zip of content files with the extension ".bundle"). Assets
/// are found by name without extension, as in the content folder, and decoded on first load.
/// </summary>
public sealed class AssetArchive : IDisposable
{
    public const string Extension = ".bundle";

    private ZipArchive? zip;
    private readonly Dictionary<string, List<ZipArchiveEntry>> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), EngineObject?> loaded = [];

    private AssetArchive(ZipArchive zip, string name)
    {
        this.zip = zip;
        Name = name;
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            string key = KeyOf(entry.FullName);
            if (!entries.TryGetValue(key, out List<ZipArchiveEntry>? list)) entries[key] = list = [];
            list.Add(entry);
        }
    }

    public string Name { get; }

    public bool IsOpen => zip is not null;

    /// <summary>Opens an archive file; null (with a log line) when it is missing or not an archive.</summary>
    public static AssetArchive? Open(string path)
    {
        try
        {
            return new AssetArchive(ZipFile.OpenRead(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open the asset archive '{path}': {e.Message}");
            return null;
        }
    }

    private static string KeyOf(string entryName)
    {
        string key = entryName.Replace('\\', '/').ToLowerInvariant();
        foreach (string compound in new[] { Resources.TemplateExtension, Resources.SceneExtension, Resources.SpriteExtension })
        {
            if (key.EndsWith(compound, StringComparison.Ordinal)) return key[..^compound.Length];
        }
        string ext = Path.GetExtension(key);
        return ext.Length > 0 ? key[..^ext.Length] : key;
    }

    public IEnumerable<string> AssetNames => entries.Keys;

    /// <summary>The asset of that name (any type when <paramref name="type"/> is null), or null.</summary>
    public EngineObject? Load(string name, Type? type = null)
    {
        if (zip is null) return null;
        type ??= typeof(EngineObject);
        string key = Resources.Key(name);
        if (loaded.TryGetValue((key, type), out EngineObject? cached)) return cached;
        EngineObject? result = null;
        if (entries.TryGetValue(key, out List<ZipArchiveEntry>? list))
        {
            foreach (ZipArchiveEntry entry in list)
            {
                using var stream = entry.Open();
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                result = Resources.DecodeFile(memory.ToArray(), entry.Name, type);
                if (result is not null) break;
            }
        }
        loaded[(key, type)] = result;
        return result;
    }

    /// <summary>Every asset of the archive (of one type when given), in name order.</summary>
    public EngineObject[] LoadAll(Type? type = null)
    {
        var result = new List<EngineObject>();
        foreach (string key in entries.Keys.Order(StringComparer.Ordinal))
        {
            if (Load(key, type) is { } asset) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>Closes the archive; assets already loaded stay usable.</summary>
    public void Unload()
    {
        zip?.Dispose();
        zip = null;
    }

    public void Dispose() => Unload();
}
