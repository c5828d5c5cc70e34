namespace Tarnvel;

/// <summary>A clan as the clan scripts send it.</summary>
[Serializable]
public class ClanInfo : NetworkInfo
{
    public int id;
    public string name = "";
    public string description = "";

    /// <summary>The owner's account id.</summary>
    public int owner;

    /// <summary>Six hexadecimal digits, RRGGBB, without "#".</summary>
    public string color = "";

    /// <summary>The clan's invite code.</summary>
    public string code = "";

    public string date = "";
    public ClanMemberInfo[]? members;
}
