using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A trigger volume that shows a one-time achievement when a player walks in.</summary>
public abstract class AchievementZone : Behaviour
{
    public const string PlayerTag = "Player";
    public const string DefaultIcon = "Textures/Icons/experience";

    protected abstract string Text { get; }

    protected virtual string Icon => DefaultIcon;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        Log.Info(Text);
        GameUI.setAchievement(Text, Icon);
    }
}
