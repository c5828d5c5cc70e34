namespace Tarnvel;

/// <summary>The global recipe list, in the order items brought their recipes.</summary>
public static class Blueprints
{
    public static Blueprint[] prints = [];

    public static void Add(Blueprint[]? blueprints)
    {
        if (blueprints is null || blueprints.Length == 0) return;
        var grown = new Blueprint[prints.Length + blueprints.Length];
        prints.CopyTo(grown, 0);
        blueprints.CopyTo(grown, prints.Length);
        prints = grown;
    }
}
