namespace Tarnvel;

/// <summary>A list of clans, as the clan scripts send it.</summary>
[Serializable]
public class ClansInfo : NetworkInfo
{
    public ClanInfo[]? clans;
}
