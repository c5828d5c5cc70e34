using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Level
{
    /// <summary>The game hierarchy every level starts from; its child "players" holds the player objects and the spawn points.</summary>
    public const string GameTemplate = "prefabs/game/game";

    /// <summary>False while a level loads, true once it is ready.</summary>
    public static bool isReady;

    /// <summary>The map being loaded or played; set at the start of a load and kept until the next one.</summary>
    public static LevelInfo? Info { get; private set; }

    /// <summary>The root of the loaded game hierarchy, named "game".</summary>
    public static GameObject? root;

    /// <summary>
    /// Loads the scene "game" as the only scene, builds the level there and reports once through
    /// <paramref name="onDone"/>. A level that cannot be built (a map missing from the catalogue
    /// included) is logged, ends the session and reports false.
    /// </summary>
    public static IEnumerator Load(LevelInfo? info, Action<bool>? onDone)
    {
        isReady = false;
        Info = info;
        AsyncOperation loading = SceneManager.LoadSceneAsync(GameScenes.Game);
        while (!loading.IsDone) yield return null;
        try
        {
            BuildLevel(Info);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            NetworkTools.disconnect();
            onDone?.Invoke(false);
            yield break;
        }
        isReady = true;
        onDone?.Invoke(true);
    }

    // The placed objects and the navigation join this step with the world's own loaders; for now a
    // level is its game hierarchy and its ground.
    private static void BuildLevel(LevelInfo? info)
    {
        if (info is null) throw new InvalidOperationException("The session's map is not in the map catalogue.");
        GameObject? template = Resources.Load<GameObject>(GameTemplate);
        GameObject built = template is null ? new GameObject(GameScenes.Game) : Instantiate(template);
        built.Name = GameScenes.Game;
        root = built;
        LevelGround.load(LevelGround.SideOf(info.size));
    }
}
