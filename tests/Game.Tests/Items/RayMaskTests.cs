/*
 * Checks that the ray masks agree with the engine's layer table and that sight stops at the right
 * layers. The first test compares mask bits; the second starts a new host, uses Box to place
 * one-unit colliders along the x axis and looks along that axis from the origin.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class RayMaskTests
{
    [Fact]
    public void Every_layer_the_masks_name_exists()
    {
        string[] named =
        [
            "Default", "TransparentFX", "Ignore Raycast", "Water", "Player", "Enemy", "Prop", "Item", "Resource", "Vehicle",
            "Barricade", "Structure", "Animal", "Environment", "World", "Ladder", "Ground", "Global", "Effect", "Nav", "Overgrowth",
        ];
        Assert.All(named, name => Assert.True(Layers.NameToLayer(name) >= 0, name));
        Assert.Equal(1 << Layers.NameToLayer("Overgrowth"), RayMasks.SOCKET);
        Assert.Equal(RayMasks.STRUCTURE_BARRICADE, RayMasks.BARRICADE | RayMasks.ERRORSTRUCT);
        // A zero intersection proves that RAYBLOCK shares no bit with any of these six layers.
        Assert.Equal(0, RayMasks.RAYBLOCK & Layers.GetMask("Player", "Enemy", "Item", "Barricade", "Structure", "Water"));
    }

    [Fact]
    public void Sight_is_blocked_by_walls_but_not_by_players_or_barricades()
    {
        _ = new HeadlessHost();
        Box("player", new Vector3(2f, 0f, 0f), "Player");
        Box("barricade", new Vector3(4f, 0f, 0f), "Barricade");
        Assert.True(RayMasks.isVisible(Vector3.Zero, new Vector3(10f, 0f, 0f)));
        Assert.False(RayMasks.isVisible(Vector3.Zero, new Vector3(10f, 0f, 0f), RayMasks.BARRICADE));

        Box("wall", new Vector3(6f, 0f, 0f), "World");
        Assert.False(RayMasks.isVisible(Vector3.Zero, new Vector3(10f, 0f, 0f)));
        // The wall is centred at 6 and one unit wide, so its near face is at 5.5 and a line ending
        // at 5 never reaches it.
        Assert.True(RayMasks.isVisible(Vector3.Zero, new Vector3(5f, 0f, 0f)));
    }

    private static void Box(string name, Vector3 position, string layer)
    {
        var go = new GameObject(name) { Layer = Layers.NameToLayer(layer) };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
    }
}
