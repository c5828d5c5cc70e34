/*
 * Holds a mode's id, texts and icon with separate spawn and respawn settings; GameModes stores the
 * instances and finds them by id.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The rules a world is played under and where its players appear.</summary>
public class GameMode
{
    public Sprite? icon;
    public int id;
    public string name = "";
    public string description = "";
    public SpawnProperties spawnProperties = new();
    public SpawnProperties respawnProperties = new();

    /// <summary>
    /// One shared, mutable instance that GameModes.GetGameMode returns when no mode matches, so
    /// changing its fields affects each caller holding it.
    /// </summary>
    public static readonly GameMode Empty = new("Missing Gamemode", "This gamemode doesn't exists!", -1, "");

    public GameMode()
    {
    }

    public GameMode(string name, int id, Sprite? icon)
    {
        this.name = name;
        this.id = id;
        this.icon = icon;
    }

    public GameMode(string name, string des, int id, string icon)
    {
        this.name = name;
        description = des;
        this.id = id;
        // A null or empty path skips the load and leaves the icon null.
        if (!string.IsNullOrEmpty(icon)) this.icon = Resources.Load<Sprite>(icon);
    }
}
