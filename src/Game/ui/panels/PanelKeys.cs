using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The one hash used for panel names, child names and every lookup, so they always agree.</summary>
public static class PanelKeys
{
    public static int Hash(string? name) => StableHash.Of(name ?? "");
}
