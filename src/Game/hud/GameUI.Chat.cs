namespace Tarnvel;

public static partial class GameUI
{
    /// <summary>
    /// The HUD's chat rows redraw; the HUD sets it when it builds the rows, none outside the game.
    /// The rows show what peers typed: they are drawn as plain text, without tags or links.
    /// </summary>
    public static Action? chatRows;

    /// <summary>Redraws the chat rows from the chat's five line slots; nothing happens while there are no rows.</summary>
    public static void updateChat() => chatRows?.Invoke();
}
