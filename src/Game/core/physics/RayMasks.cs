/*
 * Builds each mask once, when the type is initialised, from layer names, and offers two
 * line-of-sight tests on top. Callers pass a mask to a cast to choose which layers it can meet;
 * layers left out are passed through. The shorter isVisible uses RAYBLOCK, which lacks Barricade,
 * Structure, Player, Enemy and Animal, so objects on those layers do not hide a target. The other
 * takes the caller's mask, and both return true when the line cast finds nothing.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The named layer masks every hit, placement and visibility test of the game uses.</summary>
public static class RayMasks
{
    /// <summary>What weapons and blasts can hit.</summary>
    public static readonly int DAMAGE = Layers.GetMask("Default", "Enemy", "Prop", "Resource", "Vehicle", "Barricade", "Structure", "Animal", "Environment", "World", "Ladder", "Ground", "Global");

    /// <summary>
    /// Not simply a wider PLACEABLE: it adds layers such as Water, Player and Nav but lacks Global,
    /// which PLACEABLE has, so swapping them both gains and loses hits.
    /// </summary>
    public static readonly int PLACEABLEOLD = Layers.GetMask("Default", "TransparentFX", "Ignore Raycast", "Water", "Player", "Enemy", "Prop", "Item", "Resource", "Vehicle", "Barricade", "Structure", "Environment", "World", "Ground", "Nav");

    public static readonly int ERROR = Layers.GetMask("Default", "Enemy", "Prop", "Item", "Vehicle", "Environment", "World", "Ground");

    /// <summary>What blocks sight and blasts.</summary>
    public static readonly int RAYBLOCK = Layers.GetMask("Default", "Prop", "Resource", "Vehicle", "Environment", "World", "Global", "Ground");

    /// <summary>
    /// Includes Player, which DAMAGE does not, so the two are not interchangeable.
    /// </summary>
    public static readonly int ATTACKABLE = Layers.GetMask("Player", "Enemy", "Animal", "Barricade", "Structure");

    public static readonly int INTERACTABLE = Layers.GetMask("Default", "Water", "Enemy", "Prop", "Item", "Vehicle", "Barricade", "Structure", "Environment", "World", "Effect", "Ground");

    public static readonly int STATIC = Layers.GetMask("Default", "Water", "Prop", "Resource", "Vehicle", "Barricade", "Structure", "Environment", "World", "Global", "Ground");

    /// <summary>
    /// STATIC_OBJECTS plus Ground; a layer added to one list is not picked up by the other.
    /// </summary>
    public static readonly int STATIC_OBJECTS_GROUNDED = Layers.GetMask("Prop", "World", "Global", "Environment", "Ground");

    public static readonly int STATIC_OBJECTS = Layers.GetMask("Prop", "World", "Global", "Environment");

    public static readonly int GROUND = Layers.GetMask("Ground");

    public static readonly int LOCAL_AVOIDANCE = Layers.GetMask("Nav");

    public static readonly int STATIC_GAS = Layers.GetMask("Vehicle", "World", "Prop", "Global", "Environment");

    public static readonly int PLAYERS = Layers.GetMask("Player", "Enemy");

    /// <summary>
    /// The same layers as STATIC without Default and Water.
    /// </summary>
    public static readonly int STATIC_LEAN = Layers.GetMask("Prop", "World", "Global", "Environment", "Ground", "Vehicle", "Structure", "Barricade", "Resource");

    /// <summary>
    /// STATIC_OBJECTS plus Resource. Ground is absent, so a cast with this mask passes through that
    /// layer.
    /// </summary>
    public static readonly int STATIC_DIG = Layers.GetMask("Prop", "World", "Global", "Environment", "Resource");

    public static readonly int PLACEABLE = Layers.GetMask("Prop", "World", "Global", "Ground", "Environment", "Default");

    public static readonly int SOCKET = Layers.GetMask("Overgrowth");

    public static readonly int ERRORSTRUCT = Layers.GetMask("Structure");

    public static readonly int STRUCTURE_BARRICADE = Layers.GetMask("Structure", "Barricade");

    public static readonly int BARRICADE = Layers.GetMask("Barricade");

    /// <summary>Nothing that blocks sight lies between the two points.</summary>
    public static bool isVisible(Vector3 start, Vector3 end) => isVisible(start, end, RAYBLOCK);

    /// <summary>Nothing on the mask lies between the two points.</summary>
    public static bool isVisible(Vector3 start, Vector3 end, int mask) => !Physics.Linecast(start, end, mask);
}
