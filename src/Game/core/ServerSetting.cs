namespace Tarnvel;

/// <summary>The game being played or hosted; filled in memory by whoever starts a session, never stored by itself.</summary>
public static class ServerSetting
{
    public static int map = 1;
    public static string version = Texts.VERSION_ID;
    public static bool pvp = true;
    public static int mode;
    public static bool dedicated;
    public static bool save;
    public static int time = -1;
    public static int cycle = -1;
    public static float offset;
    public static bool passworded;
    public static string? passwordHash;
    public static string name = "Corvanth Server";
    public static bool isEditor;
    public static string hash = "";
    public static int saveId = -1;
    public static bool anticheat;
    public static List<int> includedMods = [];
}
