using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>The whole road alone: from the first start through fighting, eating, building, crafting, driving and dying, to a restart that finds it all again.</summary>
public sealed class SinglePlayerRoadTests : IDisposable
{
    private readonly SinglePlayerDriver play = new();

    public void Dispose() => play.Dispose();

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

        // Round the warehouse to its wide door and in.
        foreach (Vector3 corner in new[] { Inside(10f, 8f), Inside(10f, -8f), Inside(-1f, -8f) })
            play.WalkTo(corner, 1.5f, 30, "round the warehouse");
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
        play.Await(() => SinglePlayerDriver.HeldRounds() > 0 && Equipment.useable is Gun { reloading: false } && !Equipment.busy, 10, $"the reload key to load the magazine: hand {Equipment.id} at {Equipment.equipped.x},{Equipment.equipped.y} state {SinglePlayerDriver.Bag.getItem(Equipment.equipped.x, Equipment.equipped.y).state} busy {Equipment.busy} useable {Equipment.useable?.GetType().Name} reloading {(Equipment.useable as Gun)?.reloading} since {Time.RealtimeSinceStartup - ((Equipment.useable as Gun)?.lastReload ?? 0)} clip {Useable.ClipLength("reload")} ticking {Equipment.ticking} cocking {(Equipment.useable as Gun)?.cocking}");
        Assert.Equal(-1, SinglePlayerDriver.Bag.search(SinglePlayerDriver.Magazine).x);

        // A zombie comes in at the door; aimed down the sight and shot until it falls.
        AI zombie = SinglePlayerDriver.BringZombie(Inside(-1f, -14f));
        play.Press(KeyCode.Mouse1);
        play.Await(() => Gun.aiming, 3, "the aim button to aim");
        play.ShootUntil(zombie, 30);
        play.Let(KeyCode.Mouse1);
        Assert.True(zombie.dead, "the zombie still stands");
        Assert.InRange(SinglePlayerDriver.HeldRounds(), 0, 29);
        Assert.Fail("reached " + SinglePlayerDriver.PlayerPosition + " bag " + SinglePlayerDriver.Bag.width + "x" + SinglePlayerDriver.Bag.height);
    }
}
