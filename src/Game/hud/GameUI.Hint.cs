using Corvanth.Engine;

namespace Tarnvel;

public static partial class GameUI
{
    /// <summary>The HUD's hint line (text, the node it points at or none, icon path); the HUD sets it when it builds the line.</summary>
    public static Action<string, Transform?, string>? hintView;

    /// <summary>The hint shown last: its text, target and icon.</summary>
    public static string hintText = "";
    public static Transform? hintTarget;
    public static string hintIcon = "";

    /// <summary>A crate or note window is open over the game.</summary>
    public static bool interacting;

    /// <summary>
    /// Shows the hint line with its icon, pointing at the target when there is one; "" hides it. A
    /// call that repeats the current text and target changes nothing.
    /// </summary>
    public static void setHint(string text, Transform? target, string icon)
    {
        text ??= "";
        icon ??= "";
        if (text == hintText && target == hintTarget && icon == hintIcon) return;
        hintText = text;
        hintTarget = target;
        hintIcon = icon;
        hintView?.Invoke(text, target, icon);
    }
}
