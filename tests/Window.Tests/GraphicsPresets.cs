using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The settings the preset window test and benchmark compare.</summary>
internal enum GraphicsPreset
{
    /// <summary>Every option at its lowest: no effects, so the camera draws straight into the window.</summary>
    Lowest,

    /// <summary>A fresh device's options: tone mapping and fog on, the rest low.</summary>
    Default,

    /// <summary>Every option at its highest.</summary>
    Highest,
}

internal static class GraphicsPresets
{
    /// <summary>Sets the preset's options through the setters the graphics dialog uses.</summary>
    public static void Apply(GraphicsPreset preset)
    {
        bool high = preset == GraphicsPreset.Highest;
        int level = high ? 2 : 0;
        GraphicsSettings.distance = high ? 1f : 0f;
        GraphicsSettings.shadows = level;
        GraphicsSettings.ssao = high;
        GraphicsSettings.bloom = high;
        GraphicsSettings.aces = preset != GraphicsPreset.Lowest;
        GraphicsSettings.streaks = high;
        GraphicsSettings.fog = preset != GraphicsPreset.Lowest;
        GraphicsSettings.foliage = level;
        GraphicsSettings.water = level;
    }
}
