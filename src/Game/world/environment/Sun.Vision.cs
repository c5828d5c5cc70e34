using Corvanth.Engine;

namespace Tarnvel;

public partial class Sun
{
    public const string HeadLamp0 = "light_0";
    public const string HeadLamp1 = "light_1";

    /// <summary>-1 normal sight, 0 green night vision, 1 blue night vision.</summary>
    public static int visionMode = -1;

    /// <summary>
    /// Applies the night vision or head lamp of a worn item: lamps off and normal sight first, then by
    /// the item's night-vision level (1 green, 2 blue, 3 the camera's lamps), each only while turned on.
    /// </summary>
    public static void SetVision(int itemId, bool turnedOn)
    {
        SetLight(false);
        visionMode = -1;
        if (ClothStats.GetStats(itemId) is { } stats)
        {
            switch (stats.nvg)
            {
                case 1:
                    visionMode = turnedOn ? 0 : -1;
                    break;
                case 2:
                    visionMode = turnedOn ? 1 : -1;
                    break;
                case 3:
                    SetLight(turnedOn);
                    break;
            }
        }
        // The health display tints itself by the vision mode.
        GameUI.updateHealth();
        tool?.TimeTick(0f);
    }

    /// <summary>Switches the lamps "light_0" and "light_1" under the first-person camera, each where present.</summary>
    public static void SetLight(bool turnedOn)
    {
        Camera? camera = Look.view;
        if (camera is null || !camera) return;
        foreach (string name in (ReadOnlySpan<string>)[HeadLamp0, HeadLamp1])
        {
            if (camera.Transform.Find(name)?.GameObject.GetComponent<Light>() is { } lamp) lamp.Enabled = turnedOn;
        }
    }
}
