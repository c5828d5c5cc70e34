using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The trees and rocks of the level as held tools reach them: the resources root and the chop.
/// Their health, felling, regrowth and drops come with the resources' registry, which sets <see cref="chopRule"/>.
/// </summary>
public static class SpawnResources
{
    private static Transform? root;

    /// <summary>The level's resources root (its children are "resource_" + index, each with its model first); none without a level.</summary>
    public static Transform? model
    {
        get
        {
            if (root is null || !root) root = Level.root ? Level.root!.Transform.Find("resources") : null;
            return root;
        }
    }

    /// <summary>The registry's rule for a strike: index, amount and the striking player's object.</summary>
    public static Action<int, int, GameObject>? chopRule;

    /// <summary>Host: takes the amount from the resource's health; nothing until the registry sets its rule.</summary>
    public static void chop(int index, int amount, GameObject killer)
    {
        if (!MyNetwork.IsMasterClient) return;
        chopRule?.Invoke(index, amount, killer);
    }
}
