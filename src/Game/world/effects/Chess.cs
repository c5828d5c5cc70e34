namespace Tarnvel;

/// <summary>The "Chess" achievement, shown once per device when a player walks into the volume.</summary>
public class Chess : AchievementZone
{
    protected override string Text => "Chess";
}
