namespace Tarnvel;

/// <summary>The "A Day In The Sun" achievement, shown once per device when a player walks into the volume.</summary>
public class ADayInTheSun : AchievementZone
{
    protected override string Text => "A Day In The Sun";
}
