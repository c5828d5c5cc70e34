namespace Tarnvel;

/// <summary>One membership of a clan: status 0 join request, 1 member, 2 officer.</summary>
[Serializable]
public class ClanMemberInfo
{
    public int id;
    public int user_id;
    public int clan_id;
    public int status;
}
