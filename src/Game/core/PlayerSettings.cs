namespace Tarnvel;

/// <summary>The local player's identity.</summary>
public static class PlayerSettings
{
    public static string id = "";

    public static string user = "";
}
