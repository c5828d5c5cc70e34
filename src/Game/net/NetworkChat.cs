namespace Tarnvel;

/// <summary>
/// The session chat and its notice channels. So far: the pending notification, a text the menu
/// shows once as its notice when it next starts (a kick, a transport error, a failed join) and then
/// empties.
/// </summary>
public partial class NetworkChat : UpdateBehaviour
{
    /// <summary>The pending notice for this player; "" when there is none.</summary>
    public static string notification = "";
}
