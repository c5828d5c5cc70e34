using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Loads a mod's glTF model file into a scene object when the component starts: reads it on a worker,
/// builds its main scene under <see cref="outputObj"/>, optionally lays one texture over everything
/// there, puts the meshes on a layer and hands them to <see cref="onMeshCreated"/>. A copy of an
/// inactive template starts, and loads, on its own.
/// </summary>
/// <remarks>
/// The files are named by mods and scripts, so both must lie in the data folder, and the files a model
/// names must lie beside it. A missing, refused or damaged model loads nothing (logged); the texture,
/// layer and callback steps still run over what the object holds.
/// </remarks>
public class ExternalModelInstance : Behaviour
{
    /// <summary>Full path of the model (".gltf" or ".glb").</summary>
    public string fullPath = "";

    /// <summary>The object that receives the model as children.</summary>
    public GameObject? outputObj;

    /// <summary>Full path of an image laid over the whole model; may name nothing.</summary>
    public string textureFullPath = "";

    public Action<MeshFilter[]>? onMeshCreated;

    /// <summary>The layer of the mesh objects; empty leaves them as created.</summary>
    public string defaultLayer = "";

    protected override void Start() => StartCoroutine(LoadModel());

    private IEnumerator LoadModel()
    {
        if (!outputObj)
        {
            Log.Error("outputObj is NULL!");
            yield break;
        }
        var importer = new GltfImporter();
        Task<bool> loading = IsReadable(fullPath) ? importer.LoadAsync(fullPath) : Task.FromResult(false);
        while (!loading.IsCompleted) yield return null;
        if (!outputObj)
        {
            Log.Error("outputObj is NULL!");
            yield break;
        }
        try
        {
            if (loading.Result) importer.InstantiateMainScene(outputObj!.Transform);
            ApplyTexture(outputObj!);
            MeshFilter[] meshes = outputObj!.GetComponentsInChildren<MeshFilter>();
            ApplyLayer(meshes);
            onMeshCreated?.Invoke(meshes);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void ApplyTexture(GameObject output)
    {
        if (string.IsNullOrEmpty(textureFullPath) || !IsReadable(textureFullPath) || !File.Exists(textureFullPath)) return;
        Texture2D texture;
        try
        {
            // Cached by path, so items sharing a texture file share one texture.
            texture = ReadWrite.ReadTextureFromFile(textureFullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the texture {textureFullPath}: {e.Message}");
            return;
        }
        var material = new Material(Material.LitShader) { Name = texture.Name, MainTexture = texture };
        foreach (Renderer renderer in output.GetComponentsInChildren<Renderer>()) renderer.SharedMaterial = material;
    }

    private void ApplyLayer(MeshFilter[] meshes)
    {
        if (string.IsNullOrEmpty(defaultLayer)) return;
        int layer = Layers.NameToLayer(defaultLayer);
        if (layer < 0)
        {
            Log.Warning($"There is no layer \"{defaultLayer}\"; the model's meshes stay on their layers.");
            return;
        }
        foreach (MeshFilter mesh in meshes) mesh.GameObject.Layer = layer;
    }

    private static bool IsReadable(string path) => !string.IsNullOrEmpty(path) && VyxScript.VyxScriptWrapper.IsInsideDataFolder(path);
}
