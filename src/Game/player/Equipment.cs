using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The local player's held item. So far what the avatar reads of it (the held id and the cell it
/// came from) and the per-frame hooks the avatar calls; the held-item behaviours come with their own parts.
/// </summary>
public partial class Equipment : Behaviour
{
    /// <summary>The inventory cell whose item is in hand; <see cref="Point2.NONE"/> with empty hands.</summary>
    public static Point2 equipped = Point2.NONE;

    /// <summary>The held item's id; -1 with empty hands.</summary>
    public static int id = -1;

    /// <summary>Set-up when the avatar is initialised.</summary>
    public void DoStart()
    {
        if (GetComponent<MyView>() is not { IsMine: true }) return;
        equipped = Point2.NONE;
        id = -1;
    }

    /// <summary>Driven by the avatar every frame.</summary>
    public void DoUpdate()
    {
    }
}
