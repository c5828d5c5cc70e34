using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>Placing, crafting and sitting in a car as a player does, and reading back what the host keeps.</summary>
internal sealed partial class SinglePlayerDriver
{
    public static IEnumerable<ServerBarricade> Barricades()
    {
        foreach (BarricadesRegion region in SpawnBarricades.regions)
            foreach (ServerBarricade record in region.barricades)
                yield return record;
    }

    public static ServerBarricade? BarricadeOf(int id) => Barricades().FirstOrDefault(b => b.id == id);

    public static ServerStructure? StructureOf(int id) => SpawnStructures.structures.FirstOrDefault(s => s.id == id);

    /// <summary>The host gives the player one of the item, as a crafted or looted piece would come.</summary>
    public void Give(int id, int amount = 1)
    {
        int before = Bag.getAmount(id);
        Bag.tryAddItem(id, amount);
        Await(() => Bag.getAmount(id) > before, 2, "item " + id + " to come into the inventory");
    }

    private static bool GhostReady() => Equipment.useable switch
    {
        Structure { help: { } ghost } piece => ghost && piece.safe,
        Barricade { help: { } ghost } barricade => ghost && barricade.safe,
        _ => false,
    };

    private static Vector3? GhostAt() => Equipment.useable switch
    {
        Structure { help: { } ghost } when ghost => ghost.Transform.Position,
        Barricade { help: { } ghost } when ghost => ghost.Transform.Position,
        _ => null,
    };

    /// <summary>Takes the piece in hand, looks at the point until its ghost stands green there, and places it with the fire button.</summary>
    public void Place(int id, Vector3 aim, Func<bool> placed)
    {
        // A barricade's aim reaches half as far as a building piece's.
        if (ItemType.getType(id) == (int)EItemType.barricade && Flat(PlayerPosition, aim) > 3.5f) WalkTo(aim, 2.5f, 10, "up to where " + id + " goes");
        TakeInHand(id);
        LookAt(aim);
        Await(GhostReady, 3, $"the ghost of {id} to stand green at {aim} (ghost at {GhostAt()}, hint \"{Interact.hint}\", main camera {Camera.Main?.GameObject.Name} at {Camera.Main?.Transform.Position} fwd {Camera.Main?.Transform.Forward}, eye {Eye.Transform.Position} fwd {Eye.Transform.Forward}, structure ray hit {Structure.hit.Collider?.GameObject.Name}/{Structure.hit.Collider?.Transform.Parent?.GameObject.Name} at {Structure.hit.Point})");
        Tap(KeyCode.Mouse0);
        Await(placed, 3, $"the host to place {id} where the ghost stood at {GhostAt()}");
    }

    /// <summary>The middle of the usable collider of the placed barricade (what the look ray must hit).</summary>
    public static Vector3 UsableCentre(ServerBarricade record)
    {
        foreach (BarricadesRegion region in SpawnBarricades.regions)
            foreach (GameObject model in region.models)
            {
                if (!model || Vector3.Distance(model.Transform.Position, record.position) > 0.05f) continue;
                foreach (Interactable usable in model.GetComponentsInChildren<Interactable>())
                    if (usable.GameObject.GetComponent<Collider>() is { } collider) return collider.Bounds.Center;
            }
        throw new InvalidOperationException($"no usable model of {record.id} at {(Vector3)record.position}");
    }

    /// <summary>Looks at the thing and presses the interact key.</summary>
    public void Use(Vector3 at)
    {
        if (Flat(PlayerPosition, at) > 2f) WalkTo(at, 1.7f, 10, "up to " + at);
        LookAt(at);
        Await(() => Interact.hit.Collider is { } c && c && c.GameObject.GetComponentInParent<Interactable>() is not null, 2, $"something usable under the view at {at} (looking at {Interact.hit.Collider?.GameObject.Name})");
        Tap(InputSettings.interactKey);
    }

    /// <summary>
    /// Tab, the crafting tab twice (past the recipe list) to the crafting panel, the fire's mode, the item
    /// put in with the all key held, Craft, and Tab again.
    /// </summary>
    public void CraftAtFire(int ingredient)
    {
        Tap(InputSettings.inventoryKey);
        Assert.True(InventoryUI.state, "the inventory key did not open the inventory");
        Click(InventoryUI.craftingButton!.GameObject);
        Click(InventoryUI.craftingButton!.GameObject);
        Assert.True(CraftingUI.state, "the crafting tab did not open the crafting panel");
        Click(CraftingUI.fireButton!.GameObject);
        Point2 cell = Bag.search(ingredient);
        Host.Input.Press(InputSettings.otherKey);
        Host.Step();
        bool allHeld = InputBroker.GetKey(InputSettings.otherKey);
        Click(InventoryUI.items[cell.x, cell.y]!.GameObject);
        Host.Input.Release(InputSettings.otherKey);
        Host.Step();
        Assert.True(CraftingUI.crafts[CraftingUI.First] == cell && CraftingUI.available,
            $"the crafting panel took {CraftingUI.crafts[CraftingUI.First].x},{CraftingUI.crafts[CraftingUI.First].y} for {cell.x},{cell.y}, mode {CraftingUI.mode}, available {CraftingUI.available}, recipes {Blueprints.prints.Length}, all key {allHeld}, selection {InventoryUI.selection.x},{InventoryUI.selection.y}, hand {Equipment.id}, cell {Bag.getItem(cell.x, cell.y).id}x{Bag.getItem(cell.x, cell.y).amount}, fire recipes {Blueprints.prints.Count(p => p is { fire: true })}");
        Click(CraftingUI.buttonCraft!.GameObject);
        Tap(InputSettings.inventoryKey);
    }

    /// <summary>A car of that template set down by the host at full health with a full tank.</summary>
    public static VehicleData Car(string id, Vector3 at, float yaw)
    {
        GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + id) ?? throw new InvalidOperationException("no vehicle " + id);
        Vehicle? limits = template.GetComponent<Vehicle>();
        Quaternion rotation = Quaternions.Euler(0f, yaw, 0f) * template.Transform.Rotation;
        return SpawnVehicles.Create(id, limits?.maxHealth ?? SpawnVehicles.DefaultMaxHealth, limits?.maxFuel ?? SpawnVehicles.DefaultMaxFuel, at, rotation, SpawnVehicles.UniqueColor())
            ?? throw new InvalidOperationException("the car " + id + " could not be made");
    }

    /// <summary>Every cell of the inventory as "id:amount:state", row by row.</summary>
    public static string[] Cells()
    {
        var cells = new List<string>();
        for (int y = 0; y < Bag.height; y++)
            for (int x = 0; x < Bag.width; x++)
            {
                ClientItem item = Bag.getItem(x, y);
                cells.Add(item.id + ":" + item.amount + ":" + item.state);
            }
        return [.. cells];
    }

    /// <summary>The host's records of items lying within the distance of the point.</summary>
    public static ServerItem[] ItemsNear(Vector3 at, float within)
    {
        var found = new List<ServerItem>();
        foreach (ItemsRegion region in SpawnItems.regions)
            foreach (ServerItem item in region.items)
                if (Vector3.Distance(item.position, at) < within) found.Add(item);
        return [.. found];
    }
}
