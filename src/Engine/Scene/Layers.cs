namespace Corvanth.Engine;

/// <summary>
/// The 32 object layers and their names. Physics masks and camera culling use one bit per layer.
/// </summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Player";
        Names[9] = "Enemy";
        Names[10] = "Item";
        Names[11] = "Prop";
        Names[12] = "Effect";
        Names[13] = "Resource";
        Names[14] = "Vehicle";
        Names[15] = "Barricade";
        Names[16] = "Structure";
        Names[17] = "Animal";
        Names[18] = "Environment";
        Names[19] = "World";
        Names[20] = "Ladder";
        Names[21] = "Viewmodel";
        Names[22] = "Overgrowth";
        Names[23] = "Wheel";
        Names[24] = "Nav";
        Names[25] = "Ground";
        Names[30] = "Global";
    }

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers (unknown names are ignored).</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
