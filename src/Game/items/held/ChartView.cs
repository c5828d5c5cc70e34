using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Puts the right picture on a map sheet when it first shows: in a game, the loaded level's own
/// overhead picture when its folder holds one; elsewhere the chart named after the scene; noise when
/// there is nothing to show or anything fails.
/// </summary>
public class ChartView : Behaviour
{
    public const string ChartsFolder = "Textures/Charts/";
    public const string Noise = ChartsFolder + "noise";

    [NonSerialized] public MeshRenderer? _localMeshRenderer;

    protected override void Start() => Show();

    public void Show()
    {
        _localMeshRenderer = GetComponent<MeshRenderer>();
        if (_localMeshRenderer is null) return;
        Material material = _localMeshRenderer.SharedMaterial is { } shared ? new Material(shared) : new Material();
        Texture? picture;
        try
        {
            picture = Picture();
        }
        catch (Exception e)
        {
            Log.Warning("The map sheet shows noise: " + e.Message);
            picture = null;
        }
        picture ??= Resources.Load<Texture2D>(Noise);
        material.MainTexture = picture;
        material.SetTexture(Material.MainTextureProperty, picture);
        // The picture shows as it is, not tinted by the sheet's colour.
        material.Color = Color.White;
        _localMeshRenderer.SharedMaterial = material;
    }

    private static Texture? Picture()
    {
        string scene = Level.currentSceneName ?? "";
        if (scene != "game") return Resources.Load<Texture2D>(ChartsFolder + scene);
        if (Level.Info is not { } info) return null;
        string file = info.Path + Level.MAP_PICTURE;
        return File.Exists(file) ? ReadWrite.ReadTextureFromFile(file) : null;
    }
}
