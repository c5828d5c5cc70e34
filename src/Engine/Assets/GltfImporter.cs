namespace Corvanth.Engine;

/// <summary>
/// The engine's model importer: reads a glTF 2.0 file (".gltf" with the files it names, or a single
/// ".glb") and builds its main scene as scene objects under a parent, one object per node with a
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> for each mesh part (a node whose mesh has
/// several parts gets one child per part). Base colours, PNG and JPEG base textures, vertex colours,
/// unlit and blended materials carry over; skins, morph targets, animations, cameras and lights do not.
/// </summary>
/// <remarks>
/// Model files come from mods, so a file that cannot be read, is damaged, or names a file outside
/// <see cref="ReferenceRoot"/> is logged and gives nothing; the importer never throws for its content.
/// Reading may happen on a worker (<see cref="LoadAsync"/>); building touches the scene and belongs on
/// the main thread.
/// </remarks>
public sealed class GltfImporter
{
    private volatile ImportedModel? model;

    /// <summary>
    /// The folder that every file a model names (buffers, images) must lie in; null means the model's own
    /// folder and those below it.
    /// </summary>
    public string? ReferenceRoot { get; set; }

    /// <summary>True once a file has been read successfully.</summary>
    public bool IsLoaded => model is not null;

    /// <summary>Reads the file now; false (logged) when it cannot be read.</summary>
    public bool Load(string path)
    {
        ImportedModel? read = ReadModel(path);
        if (read is not null) model = read;
        return read is not null;
    }

    /// <summary>Reads the file on a worker; the task ends with false (logged) when it cannot be read, and never faults.</summary>
    public Task<bool> LoadAsync(string path) => Task.Run(() => Load(path));

    /// <summary>
    /// Builds the main scene of the loaded file as children of <paramref name="parent"/> (local poses as
    /// in the file). False when nothing was loaded. Main thread only.
    /// </summary>
    public bool InstantiateMainScene(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ImportedModel? loaded = model;
        if (loaded is null) return false;
        foreach (ImportedNode root in loaded.Roots) Build(root, parent);
        return true;
    }

    private ImportedModel? ReadModel(string path)
    {
        try
        {
            string fullPath = Path.GetFullPath(path);
            string root = ReferenceRoot is { } given ? Path.GetFullPath(given) : Path.GetDirectoryName(fullPath) ?? fullPath;
            return GltfModelReader.Read(fullPath, root);
        }
        catch (Exception e)
        {
            // Whatever a damaged or hostile file makes the reader throw ends here.
            Log.Error($"Could not load the model {path}: {e.Message}");
            return null;
        }
    }

    private static void Build(ImportedNode node, Transform parent)
    {
        var obj = new GameObject(node.Name);
        Transform transform = obj.Transform;
        transform.SetParent(parent, false);
        transform.LocalPosition = node.Position;
        transform.LocalRotation = node.Rotation;
        transform.LocalScale = node.Scale;
        if (node.Parts.Count == 1)
        {
            AddRenderer(obj, node.Parts[0]);
        }
        else
        {
            for (int i = 0; i < node.Parts.Count; i++)
            {
                var part = new GameObject(node.Name + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                part.Transform.SetParent(transform, false);
                AddRenderer(part, node.Parts[i]);
            }
        }
        foreach (ImportedNode child in node.Children) Build(child, transform);
    }

    private static void AddRenderer(GameObject obj, ImportedPart part)
    {
        obj.AddComponent<MeshFilter>().Mesh = part.Mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        if (part.Material is { } material) renderer.SharedMaterial = material;
    }
}
