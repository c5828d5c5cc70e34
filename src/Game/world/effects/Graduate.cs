namespace Tarnvel;

/// <summary>The "Graduate" achievement, shown once per device when a player walks into the volume.</summary>
public class Graduate : AchievementZone
{
    protected override string Text => "Graduate";
}
