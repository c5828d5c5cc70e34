using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The sea: its level and its surface.</summary>
public partial class Ocean : Behaviour
{
    public static Ocean? tool;

    /// <summary>The sea level in metres.</summary>
    public static float level;

    /// <summary>The high-quality and low-quality surfaces; the water option picks one.</summary>
    public GameObject? highQuality;
    public GameObject? lowQuality;

    protected override void Awake() => tool = this;

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>Shows the high-quality surface for water settings 1 and 2, the low-quality one otherwise.</summary>
    public void apply()
    {
        bool high = GraphicsSettings.waterCached is 1 or 2;
        highQuality?.SetActive(high);
        lowQuality?.SetActive(!high);
    }
}
