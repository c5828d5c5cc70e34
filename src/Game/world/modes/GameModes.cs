/*
 * Keeps the modes in one static list, where ids stay unique as long as modes enter through
 * AddGameMode. Initialize registers mode 0, and CurrentMode searches for ServerSetting.mode on
 * each read, so a changed setting or replaced mode takes effect at once.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The game-mode registry by id; modes are only added or replaced.</summary>
public static class GameModes
{
    public static List<GameMode>? modes = [];

    public static void Initialize()
    {
        // Passing true lets a repeated call replace mode 0 in its slot instead of logging an
        // error.
        AddGameMode(new GameMode("Survival",
            "You spawn naked at a random point on the map and your only task is to survive, fighting enemies in the form of zombies and other players.",
            0, "textures/icons/campfire"), true);
    }

    public static bool AddGameMode(GameMode? mode, bool overrideMode)
    {
        if (mode is null)
        {
            Log.Error("GameMode is null!");
            return false;
        }
        modes ??= [];
        int index = modes.FindIndex(m => m.id == mode.id);
        if (index < 0)
        {
            modes.Add(mode);
            return true;
        }
        if (overrideMode)
        {
            modes[index] = mode;
            return true;
        }
        Log.Error($"Can't add new GameMode because one with {mode.id} id already exists!");
        return false;
    }

    public static GameMode GetGameMode(int mode)
    {
        if (modes is not null)
        {
            foreach (GameMode m in modes)
            {
                if (m.id == mode) return m;
            }
        }
        // With a null list or an unknown id, CurrentModeId therefore reads -1.
        return GameMode.Empty;
    }

    public static GameMode CurrentMode => GetGameMode(ServerSetting.mode);

    public static int CurrentModeId => CurrentMode.id;
}
