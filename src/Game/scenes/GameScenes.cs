using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The program's scenes: "setup", "login", "menu" and "game". Scenes authored as content files
/// ("scenes/NAME.scene.json") need no registration; scenes built in code register here.
/// </summary>
public static class GameScenes
{
    public const string Setup = "setup";
    public const string Login = "login";
    public const string Menu = "menu";
    public const string Game = "game";

    private static bool registered;

    /// <summary>Registers the code-built scenes once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        foreach (string name in new[] { Setup, Login, Menu, Game })
        {
            if (!SceneManager.CanLoad(name)) SceneManager.Register(name, _ => { });
        }
    }
}
