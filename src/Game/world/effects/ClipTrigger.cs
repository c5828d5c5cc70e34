namespace Tarnvel;

/// <summary>A volume with an achievement of its own text and icon (the default icon when that is empty).</summary>
public class ClipTrigger : AchievementZone
{
    public string clipName = "Hello World!";
    public string clipIcon = DefaultIcon;

    protected override string Text => clipName;

    protected override string Icon => string.IsNullOrEmpty(clipIcon) ? DefaultIcon : clipIcon;
}
