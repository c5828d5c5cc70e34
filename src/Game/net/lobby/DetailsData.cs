using Corvanth.Engine;
using Tarnvel;

namespace Photon.Pun;

/// <summary>
/// What a rented server is set up to play, kept as compact JSON with the rental: the rental screen
/// writes it for a new server and reads it back when the player edits that server.
/// </summary>
[Serializable]
public class DetailsData
{
    public bool pvp;
    public int modeId;
    public string modeName = "";
    public int mapId;
    public string mapName = "";
    public bool anticheat;
    public int time;
    public int seconds;
    public int[] includedMods = [];

    public DetailsData()
    {
    }

    /// <summary>The five values as given, anti-cheat off; the mode and map names are looked up, and a lookup that fails leaves its name empty.</summary>
    public DetailsData(bool pvp, int modeId, int mapId, int time, int seconds) : this(pvp, modeId, mapId, false, time, seconds)
    {
    }

    /// <summary>The six values as given; the mode and map names are looked up, and a lookup that fails leaves its name empty.</summary>
    public DetailsData(bool pvp, int modeId, int mapId, bool anticheat, int time, int seconds)
    {
        this.pvp = pvp;
        this.anticheat = anticheat;
        this.modeId = modeId;
        this.mapId = mapId;
        this.time = time;
        this.seconds = seconds;
        modeName = Lookup(() => GameModes.GetGameMode(modeId).name);
        mapName = Lookup(() => Maps.getName(mapId));
    }

    /// <summary>The record's compact JSON.</summary>
    public override string ToString() => MyJson.TrySerialize(this);

    private static string Lookup(Func<string?> name)
    {
        try
        {
            return name() ?? "";
        }
        catch (Exception e)
        {
            Log.Warning("A name for the server details could not be looked up: " + e.Message);
            return "";
        }
    }
}
