namespace Tarnvel;

/// <summary>The "A Bridge Too Far" achievement, shown once per device when a player walks into the volume.</summary>
public class ABridgeTooFar : AchievementZone
{
    protected override string Text => "A Bridge Too Far";
}
