using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The tutorial's instructions: once the player stands in the tutorial level, the HUD notice shows one
/// tip after another (moving, the inventory and the rifle, firing, picking up, zombies, pausing), each
/// long enough to read. The tips run on the game clock, so they wait while the game is paused. The HUD
/// adds it in the tutorial only.
/// </summary>
public class TutorialTips : UpdateBehaviour
{
    /// <summary>The tutorial level's map id.</summary>
    public const int TutorialMap = -1;

    /// <summary>How long a tip stands, and the quiet gap before the next one, in seconds of the game clock.</summary>
    public const double TipSeconds = 8.0;
    public const double GapSeconds = 1.5;

    /// <summary>How often a standing tip fills the notice again, well inside its 2 s timeout at any frame rate.</summary>
    public const double RefreshSeconds = 0.25;

    /// <summary>The first tip comes this long after the player can see the world.</summary>
    public const double FirstDelay = 1.0;

    /// <summary>The tips in order (plain texts: the built-in language table has its fixed rows).</summary>
    public static readonly string[] Tips =
    [
        "Walk with W A S D and look around with the mouse. Left Shift sprints, Space jumps.",
        "Tab opens your inventory. You carry a loaded rifle: press 1 to take it in hand.",
        "Left mouse fires, right mouse aims down the sight, R reloads, V changes the fire mode.",
        "F picks up what you look at and opens doors and crates. Look for food, water and ammunition in the houses.",
        "Zombies hear you walk and run. Crouch with X to move quietly, and keep your health up by eating and drinking.",
        "Escape pauses the game; Leave there takes you back to the menu. Nothing of the tutorial is saved.",
    ];

    /// <summary>The tip showing now, or -1 before the first and after the last.</summary>
    public int current = -1;

    private double nextChange = -1;
    private double nextRefresh;

    public override void DoUpdate()
    {
        if (!Player.model || LoadingScreen.loading || current >= Tips.Length) return;
        double now = UpdateManager.timeSinceStartup;
        if (nextChange < 0)
        {
            nextChange = now + FirstDelay;
            return;
        }
        if (now >= nextChange)
        {
            current++;
            if (current >= Tips.Length) return;
            nextChange = now + TipSeconds + GapSeconds;
            nextRefresh = 0;
        }
        // The notice closes two seconds after its last fill: fill it again while the tip stands.
        if (current >= 0 && now < nextChange - GapSeconds && now >= nextRefresh)
        {
            nextRefresh = now + RefreshSeconds;
            GameUI.openError(Tips[current], "");
        }
    }
}
