using System.Globalization;
using Photon.Pun;

namespace Tarnvel;

/// <summary>The rental panel's working copy of a rented server's settings, written back only on save.</summary>
public sealed class RentalEdit
{
    public string name;
    public string enter;
    public string des;
    public int maxPlayers;
    public string pass;
    public bool pvp;
    public int selectedMap;
    public int selectedMode;

    /// <summary>From the rental's settings and details; a map or mode the game does not have reads as 0.</summary>
    public RentalEdit(ServerData data, DetailsData details, List<LevelInfo> maps, List<GameMode> modes)
    {
        name = data.name ?? "";
        enter = data.enter_ip ?? "";
        des = data.description ?? "";
        maxPlayers = data.max_players;
        pass = data.password ?? "";
        pvp = details.pvp;
        selectedMap = maps.Exists(m => m is not null && m.id == details.mapId) ? details.mapId : 0;
        selectedMode = modes.Exists(m => m is not null && m.id == details.modeId) ? details.modeId : 0;
    }

    /// <summary>A typed player limit: a whole number, not below zero, replaces it; anything else (an emptied field) keeps the last one.</summary>
    public void TypePlayers(string? text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int players) && players >= 0) maxPlayers = players;
    }
}
