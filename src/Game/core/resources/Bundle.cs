/*
 * Opens an archive in the constructor and serves assets from it by name, by type or all at once.
 * If the path does not resolve or the archive does not open, the object still exists with a null
 * asset and its load methods return null, so callers must check results.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One opened asset archive of the data folder.</summary>
public class Bundle
{
    public AssetArchive? asset;
    public string _path = "";
    public bool _usePath;
    private string archiveName = "";

    public Bundle()
    {
        _path = "BUNDLE";
    }

    public Bundle(string path) : this(path, true)
    {
    }

    public Bundle(string path, bool usePath)
    {
        _usePath = usePath;
        string? full = ReadWrite.Resolve(path, usePath);
        asset = full is null ? null : AssetArchive.Open(full);
        if (asset is null) return;
        archiveName = ReadWrite.FileName(path);
        _path = ReadWrite.FolderPath(path);
    }

    /// <summary>
    /// A leading "#" marks a bundle without an archive; new Bundle() gives "#BUNDLE".
    /// </summary>
    public string name => asset is not null ? archiveName : "#" + _path.ToUpperInvariant();

    public string path => _path;

    public bool usePath => _usePath;

    public EngineObject? load(string assetName) => asset?.Load(assetName);

    public EngineObject[]? load() => asset?.LoadAll();

    public EngineObject[]? load(Type type) => asset?.LoadAll(type);

    /// <summary>Closes the archive; assets already taken from it stay usable.</summary>
    public void unload() => asset?.Unload();
}
