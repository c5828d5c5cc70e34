using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>The whole road alone: from the first start through fighting, eating, building, opening a door, crafting, driving and dying, to a restart that finds it all again.</summary>
public sealed class SinglePlayerRoadTests : IDisposable
{
    private readonly SinglePlayerDriver play = new();

    private const int Beans = 14000, RawMeat = 14003, CookedMeat = 14005, Foundation = 17000, Wall = 17001, Doorway = 17002, Pillar = 17003,
        Door = 16001, Campfire = 16013, Bed = 16004;

    public void Dispose() => play.Dispose();

    /// <summary>The ground under a point, as placing sees it.</summary>
    private static Vector3 Ground(Vector3 at)
    {
        Assert.True(Physics.Raycast(at + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out RaycastHit ground, 40f, RayMasks.PLACEABLE), "no ground at " + at);
        return ground.Point;
    }

    [Fact]
    public void A_new_player_fights_eats_builds_crafts_drives_dies_and_finds_it_all_after_a_restart()
    {
        play.StartAsGuest();
        play.CreateWorldAndPlay();
        SinglePlayerDriver.StillCreatures();

        // Loot on the warehouse floor: a pack, an unloaded rifle, its magazine and a tin of food.
        Transform warehouse = SinglePlayerDriver.NearestBuilding("warehouse", SinglePlayerDriver.PlayerPosition);
        Vector3 Inside(float x, float z) => warehouse.TransformPoint(new Vector3(x, 0.4f, z));
        ServerItem pack = SinglePlayerDriver.Lay(SinglePlayerDriver.Pack, 1, "", Inside(0f, -1f));
        ServerItem rifle = SinglePlayerDriver.Lay(SinglePlayerDriver.Rifle, 1, SinglePlayerDriver.EmptyRifle, Inside(1f, 0f));
        ServerItem magazine = SinglePlayerDriver.Lay(SinglePlayerDriver.Magazine, 30, "", Inside(1f, 1f));

        // Round the warehouse to its wide door (on its local -z side) by the corners on the player's side, and in.
        Vector3 approach = warehouse.InverseTransformPoint(SinglePlayerDriver.PlayerPosition);
        float end = approach.X >= 0f ? 10f : -10f;
        Vector3[] corners = approach.Z < -6f ? [] : approach.Z < 6f ? [Inside(end, -8f)] : [Inside(end, 8f), Inside(end, -8f)];
        foreach (Vector3 corner in corners)
            play.WalkTo(corner, 3f, 40, "round the warehouse");
        play.WalkTo(Inside(-1f, -8f), 0.8f, 30, "to the warehouse door");
        play.WalkTo(Inside(-1f, -2.5f), 0.6f, 10, "into the warehouse");

        play.PickUp(pack);
        play.PickUp(rifle);
        play.PickUp(magazine);
        Assert.Equal(SinglePlayerDriver.Pack, Player.clothes!.backpack);
        Assert.Equal(1, SinglePlayerDriver.Bag.getAmount(SinglePlayerDriver.Rifle));
        Point2 clip = SinglePlayerDriver.Bag.search(SinglePlayerDriver.Magazine);
        Assert.Equal(30, SinglePlayerDriver.Bag.getItem(clip.x, clip.y).amount);

        // The rifle in hand, loaded with the reload key.
        play.TakeInHand(SinglePlayerDriver.Rifle);
        play.Tap(KeyCode.R);
        play.Await(() => SinglePlayerDriver.HeldRounds() > 0 && Equipment.useable is Gun { reloading: false } && !Equipment.busy, 10, $"the reload key to load the magazine (the rifle's state {SinglePlayerDriver.Bag.getItem(Equipment.equipped.x, Equipment.equipped.y).state}, busy {Equipment.busy})");
        Assert.Equal(-1, SinglePlayerDriver.Bag.search(SinglePlayerDriver.Magazine).x);

        // A zombie comes in at the door; aimed down the sight and shot until it falls.
        AI zombie = SinglePlayerDriver.BringZombie(Inside(-1f, -14f));
        play.Press(KeyCode.Mouse1);
        play.Await(() => Gun.aiming, 3, "the aim button to aim");
        play.ShootUntil(zombie, 30);
        play.Let(KeyCode.Mouse1);
        Assert.True(zombie.dead, "the zombie still stands");
        // A magazine of 30 holds 29 rounds; some were spent.
        Assert.InRange(SinglePlayerDriver.HeldRounds(), 0, 28);

        // A tin of beans from the floor, eaten.
        ServerItem beans = SinglePlayerDriver.Lay(Beans, 1, "", Inside(0f, -2f));
        play.PickUp(beans);
        int hunger = Player.life!.food;
        play.TakeInHand(Beans);
        play.Tap(KeyCode.Mouse0);
        play.Await(() => SinglePlayerDriver.Bag.getAmount(Beans) == 0 && Player.life.food > hunger, 10, $"the beans to be eaten (food {Player.life.food})");

        // Out of the door onto open ground: a foundation, a wall on its far edge and a doorway on its near one, a door in the doorway.
        play.WalkTo(Inside(-1f, -10f), 0.8f, 15, "out of the warehouse");
        play.WalkTo(Inside(11f, -9f), 0.8f, 15, "round to the open ground south of the warehouse");
        Vector3 site = Ground(Inside(16f, -3f));
        play.Give(Foundation);
        play.Place(Foundation, site, () => SinglePlayerDriver.StructureOf(Foundation) is not null);
        Vector3 floor = SinglePlayerDriver.StructureOf(Foundation)!.position;
        // The floor's own edge that faces away from the player, and the one across it.
        float yaw = SinglePlayerDriver.StructureOf(Foundation)!.rotation * MathF.PI / 180f;
        Vector3 toFloor = new(floor.X - SinglePlayerDriver.PlayerPosition.X, 0f, floor.Z - SinglePlayerDriver.PlayerPosition.Z);
        Vector3 away = new[] { new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) }
            .SelectMany(axis => new[] { axis, -axis }).MaxBy(axis => Vector3.Dot(axis, toFloor));
        Vector3 side = Vector3.Cross(away, Vector3.UnitY);
        play.WalkTo(floor - away * 5f, 0.8f, 10, "up to the floor");
        // Walls stand between pillars: one at each corner.
        foreach ((float a, float b) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            int before = SpawnStructures.structures.Count(r => r.id == Pillar);
            play.Give(Pillar);
            play.Place(Pillar, floor + (away * a + side * b) * 2.85f, () => SpawnStructures.structures.Count(r => r.id == Pillar) > before);
        }
        play.Give(Wall);
        play.Place(Wall, floor + away * 2.7f, () => SinglePlayerDriver.StructureOf(Wall) is not null);
        play.Give(Doorway);
        play.Place(Doorway, floor - away * 2.7f, () => SinglePlayerDriver.StructureOf(Doorway) is not null);
        Vector3 doorway = SinglePlayerDriver.StructureOf(Doorway)!.position;
        play.Give(Door);
        play.Place(Door, doorway + new Vector3(0f, 1f, 0f), () => SinglePlayerDriver.BarricadeOf(Door) is not null);
        // Looked at in its doorway, the door (not the doorway around it) takes the interact key, and opens.
        play.Use(SinglePlayerDriver.UsableCentre(SinglePlayerDriver.BarricadeOf(Door)!));
        play.Await(() => SinglePlayerDriver.BarricadeOf(Door)!.state.EndsWith("_t_", StringComparison.Ordinal), 3, $"the door to open (state {SinglePlayerDriver.BarricadeOf(Door)!.state})");

        // A campfire beside the floor, lit with the interact key; raw meat cooked over it.
        play.Give(Campfire);
        play.Place(Campfire, Ground(floor - away * 5f + side * 2.5f), () => SinglePlayerDriver.BarricadeOf(Campfire) is not null);
        Vector3 fire = SinglePlayerDriver.BarricadeOf(Campfire)!.position;
        play.Use(SinglePlayerDriver.UsableCentre(SinglePlayerDriver.BarricadeOf(Campfire)!));
        play.Await(() => SinglePlayerDriver.BarricadeOf(Campfire)!.state == "t" && Cooking.fire(SinglePlayerDriver.PlayerPosition), 3, "the campfire to burn");
        play.Give(RawMeat);
        play.CraftAtFire(RawMeat);
        play.Await(() => SinglePlayerDriver.Bag.getAmount(CookedMeat) == 1 && SinglePlayerDriver.Bag.getAmount(RawMeat) == 0, 3, $"the meat to cook: error \"{GameUI.errorText?.Value}\", mode {CraftingUI.mode}, entries {CraftingUI.crafts[0].x},{CraftingUI.crafts[0].y} {CraftingUI.crafts[1].x},{CraftingUI.crafts[1].y}, raw at {SinglePlayerDriver.Bag.search(RawMeat).x},{SinglePlayerDriver.Bag.search(RawMeat).y}, fire {Cooking.fire(SinglePlayerDriver.PlayerPosition)}");

        // A bed on the other side, claimed with the interact key.
        play.WalkTo(floor - away * 5f, 0.6f, 10, "back before the doorway");
        play.Give(Bed);
        play.Place(Bed, Ground(floor - away * 5f - side * 2.5f), () => SinglePlayerDriver.BarricadeOf(Bed) is not null);
        Vector3 bed = SinglePlayerDriver.BarricadeOf(Bed)!.position;
        play.Use(SinglePlayerDriver.UsableCentre(SinglePlayerDriver.BarricadeOf(Bed)!));
        play.Await(() => SinglePlayerDriver.BarricadeOf(Bed)!.state.Length > 0, 3, "the bed to be claimed");
        string sleeper = SinglePlayerDriver.BarricadeOf(Bed)!.state;
        // A car stands on the open ground ahead: in with the interact key, a few seconds with the accelerator, out again.
        Vector3 parked = Ground(floor - away * 11f) + new Vector3(0f, 0.5f, 0f);
        float carYaw = MathF.Atan2(side.X, side.Z) * 180f / MathF.PI;
        VehicleData car = SinglePlayerDriver.Car("car_0", parked, carYaw);
        play.Await(() => car.spawned is { } made && made, 3, "the car to stand in the world");
        play.Use(car.spawned!.Transform.Position + new Vector3(0f, 0.8f, 0f));
        play.Await(() => Movement.vehicle == car.spawned, 3, "the interact key to seat the player in the car");
        Vector3 start = car.spawned.Transform.Position;
        play.Hold(KeyCode.W, 3);
        play.Hold(KeyCode.Space, 2);
        float driven = Vector3.Distance(start, car.spawned.Transform.Position);
        Assert.True(driven > 4f, $"three seconds on the accelerator moved the car {driven} m");
        play.Tap(InputSettings.interactKey);
        play.Await(() => Movement.vehicle is null, 3, "the interact key to let the player out");
        Vector3 carLeft = car.spawned.Transform.Position;

        // A zombie comes for the player, who stands and falls; the death screen's bed button brings them back at the bed.
        play.TakeInHand(SinglePlayerDriver.Rifle);
        SinglePlayerDriver.BringZombie(SinglePlayerDriver.PlayerPosition + side * 3f);
        play.Await(() => Player.life!.dead, 90, $"the zombie to kill the player (health {Player.life!.health})");
        Vector3 deathPlace = SinglePlayerDriver.PlayerPosition;
        SinglePlayerDriver.StillCreatures();
        play.Await(() => GameUI.bedButton is { } button && button.GameObject.ActiveInHierarchy, 5, "the death screen's bed button");
        play.Click(GameUI.bedButton!.GameObject);
        play.Await(() => Player.life is { dead: false }, 10, "the bed button to bring the player back");
        play.Host.StepSeconds(2);
        Assert.True(Vector3.Distance(SinglePlayerDriver.PlayerPosition, bed) < 2.5f, $"came back at {SinglePlayerDriver.PlayerPosition}, the bed stands at {bed}");

        // Back to where they fell: the rifle and the pack lie there; both taken again, the meat left on the ground.
        ServerItem[] dropped = SinglePlayerDriver.ItemsNear(deathPlace, 3f);
        ServerItem rifleAgain = Assert.Single(dropped, i => i.id == SinglePlayerDriver.Rifle);
        ServerItem packAgain = Assert.Single(dropped, i => i.id == SinglePlayerDriver.Pack);
        ServerItem meat = Assert.Single(dropped, i => i.id == CookedMeat);
        play.WalkTo(deathPlace, 2f, 30, "back to where the player fell");
        play.PickUp(packAgain);
        play.PickUp(rifleAgain);
        Vector3 meatAt = meat.position;
        string[] grid = SinglePlayerDriver.Cells();
        Vector3 leftAt = SinglePlayerDriver.PlayerPosition;

        // Quit through the pause menu and start the game again.
        play.LeaveToTitle();
        play.Restart();
        play.StartAsGuest();
        play.PlaySavedWorld();
        play.Host.StepSeconds(2);

        Assert.True(Vector3.Distance(SinglePlayerDriver.PlayerPosition, leftAt) < 1f, $"after the restart the player stands at {SinglePlayerDriver.PlayerPosition}, not where they left at {leftAt}");
        Assert.Equal(grid, SinglePlayerDriver.Cells());
        Assert.Contains(grid, c => c.StartsWith(SinglePlayerDriver.Rifle + ":", StringComparison.Ordinal));
        Assert.Equal(SinglePlayerDriver.Pack, Player.clothes!.backpack);
        Assert.Contains(SinglePlayerDriver.ItemsNear(meatAt, 0.05f), i => i.id == CookedMeat);
        foreach (int piece in new[] { Foundation, Wall, Doorway })
            Assert.True(SinglePlayerDriver.StructureOf(piece) is not null, "piece " + piece + " is gone after the restart");
        Assert.Equal(4, SpawnStructures.structures.Count(r => r.id == Pillar));
        Assert.Equal(floor, (Vector3)SinglePlayerDriver.StructureOf(Foundation)!.position);
        Assert.Equal(doorway, (Vector3)SinglePlayerDriver.StructureOf(Doorway)!.position);
        Assert.EndsWith("_t_", SinglePlayerDriver.BarricadeOf(Door)!.state, StringComparison.Ordinal);
        Assert.Equal(fire, (Vector3)SinglePlayerDriver.BarricadeOf(Campfire)!.position);
        Assert.Equal(sleeper, SinglePlayerDriver.BarricadeOf(Bed)!.state);
        VehicleData again = Assert.Single(SpawnVehicles.vehicles.list, v => v.id == "car_0" && Vector3.Distance(v.pos, carLeft) < 1f);
        string[] errors = play.Capture.Entries.Where(e => e.Level == LogLevel.Error && !e.Message.Contains("No web root", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
