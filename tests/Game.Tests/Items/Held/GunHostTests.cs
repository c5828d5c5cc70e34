/*
 * Checks that the host decides what a gun request does: rounds spent, damage dealt, attachments
 * and ammunition moved, arrows dropped. A test puts a gun with a chosen state string into cell (0,
 * 0) through Hold, sends requests through Ask, then reads GunState, the grid, the host's health or
 * the drops. Hold has to come first, because the requests go to the Gun on the avatar and most of
 * them name the cell that holds it. The constructor sets the two players ten metres apart, and
 * Dispose clears static registries and settings that would carry over into the next test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// The host's gun handlers on the copy it keeps on Ann's avatar: Ann (connection 2) holds a gun from
/// her first cell through the checked equip, then her requests arrive as the relay delivers them.
/// </summary>
public sealed class GunHostTests : IDisposable
{
    private const int Rifle = 7009, Shotgun = 7001, Hunting = 7002, Bow = 7004;
    private const int RifleMag = 10006, Shells = 25001, HuntingRounds = 25002, Arrow = 25000, RedDot = 9008, Scope = 9002;
    private const int Suppressor = 12000, FlashHider = 12001, Bayonet = 11004;
    private readonly AvatarWorld world;
    private readonly LogCapture log = new();

    public GunHostTests()
    {
        world = new AvatarWorld();
        BodyItems.Load();
        // The setting is static and one test turns it off, so it is set here as well as in
        // Dispose. With it off, shots at the host would be refused.
        ServerSetting.pvp = true;
        world.Mine.Transform.Position = Vector3.Zero;
        world.Ann.Transform.Position = new Vector3(10f, 0f, 0f);
        // A pack's grid, so the ammunition and attachments have rows of their own.
        world.Ann.inventoryLocal!.resize(4, 3, 100000);
    }

    public void Dispose()
    {
        // The creature and drop registries are static: a leftover arrow would break the test that
        // first expects no drops at all.
        SpawnAnimals.records.Clear();
        WorldDrops.Clear();
        ServerSetting.pvp = true;
        world.Dispose();
        log.Dispose();
    }

    private Inventory Grid => world.Ann.inventoryLocal!;

    /// <summary>Ann takes the gun with this state from her first cell, as her device announces it.</summary>
    private void Hold(int gun, string state)
    {
        // The state's fields, each closed by an underscore, are rounds, magazine id, an attachment
        // such as the bayonet, barrel, sight, fire mode and light (y or n), with -1 for an empty
        // place. So 3_10006_-1_-1_9008_1_y_ is three rounds in a rifle magazine, a red dot fitted,
        // fire mode 1 and the light on.
        Grid.setItem(0, 0, new ClientItem(gun, 1, state));
        // The item must lie in the cell before this request, since the equip is checked against
        // the grid the host keeps.
        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, 0, 0, gun);
    }

    private void Put(int x, int y, int id, int amount) => Grid.setItem(x, y, new ClientItem(id, amount, ""));

    /// <summary>
    /// args is already an array, so it goes on as the argument list itself and is not wrapped in a
    /// second one.
    /// </summary>
    private void Ask(string method, params object[] args) => Ask(AvatarWorld.AnnConnection, method, args);

    private void Ask(int sender, string method, params object[] args) => world.Receive<Gun>(world.Ann, method, sender, args);

    private string GunState => Grid.getItem(0, 0).state;

    private int HostHealth => world.Mine.lifeLocal!.health;

    /// <summary>
    /// The first shot takes 3 down to 2 and leaves the other fields alone. At zero the count must
    /// stay at zero and not go negative, and the kick is seen through the chat text.
    /// </summary>
    [Fact]
    public void A_shot_spends_one_round_and_an_empty_gun_gets_its_holder_kicked()
    {
        Hold(Rifle, "3_10006_-1_-1_9008_1_y_");
        Ask(nameof(Gun.shootNothing), 0, 0);
        Assert.Equal("2_10006_-1_-1_9008_1_y_", GunState);

        Hold(Rifle, "0_10006_-1_-1_9008_1_y_");
        Ask(nameof(Gun.shootNothing), 0, 0);
        Assert.Equal("0_10006_-1_-1_9008_1_y_", GunState);
        Assert.Equal("Kicking Ann for cheating their ammo.", NetworkChat.text_0);
    }

    [Fact]
    public void Thirty_shots_at_once_spend_what_the_rate_of_fire_and_a_second_of_bunching_allow_then_one_a_shot_time()
    {
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        for (int i = 0; i < 30; i++) Ask(nameof(Gun.shootNothing), 0, 0);
        // One shot passes at once and the bunching allowance adds as many as fit into it: at 0.1 s
        // a shot, for example, and one second of bunching, 1 + 10 = 11 of the thirty pass. The
        // cast drops a part shot. The burst must stay at 27 or less, or the three later shots
        // would find too few rounds.
        int burst = (int)(1f + PeerClocks.BunchedSeconds / GunStats.getROF(Rifle));
        Assert.Equal(30 - burst + "_10006_-1_-1_9008_1_n_", GunState);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Refused a shot by Ann: faster", StringComparison.Ordinal));

        // The extra 0.05 of a shot time keeps rounding from losing the third shot and is far too
        // little to allow a fourth.
        world.Seconds(GunStats.getROF(Rifle) * 3.05);
        for (int i = 0; i < 30; i++) Ask(nameof(Gun.shootNothing), 0, 0);
        Assert.Equal(30 - burst - 3 + "_10006_-1_-1_9008_1_n_", GunState);
    }

    [Fact]
    public void A_shell_of_eight_pellets_spends_one_round_on_its_eighth_request()
    {
        // Each request stands for one pellet, so the host has to count them across calls: seven
        // leave the 6 untouched and the eighth turns it into 5.
        Hold(Shotgun, "6_25001_-1_-1_-1_1_n_");
        for (int i = 0; i < 7; i++) Ask(nameof(Gun.shootNothing), 0, 0);
        Assert.Equal("6_25001_-1_-1_-1_1_n_", GunState);
        Ask(nameof(Gun.shootNothing), 0, 0);
        Assert.Equal("5_25001_-1_-1_-1_1_n_", GunState);
    }

    /// <summary>
    /// The fraction is cut off after the factors are multiplied: 35 x 1.05 x 0.8 = 29.4 costs 29,
    /// and 35 x 0.6 x 0.95 x 0.85 = 16.96 costs 16. A clothing id of -1 means nothing is worn
    /// there.
    /// </summary>
    [Theory]
    [InlineData(4, 7, -1, -1, 29)]          // 35 x 1.05 x the hat's 0.8
    [InlineData(5, -1, 4003, 3000, 16)]     // 35 x 0.6, the shirt's 0.95 and the vest's 0.85 both on the chest
    [InlineData(0, 7, 4003, 3000, 3)]       // a shin: no piece worn there
    [InlineData(9, -1, -1, -1, 35)]         // an unknown limb: factor 1, no armour
    public void A_shot_at_the_host_hurts_by_limb_and_armour(int limb, int hat, int shirt, int vest, int expected)
    {
        Clothes worn = world.Mine.clothesLocal!;
        (worn.hat, worn.shirt, worn.vest) = (hat, shirt, vest);
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        Ask(nameof(Gun.shootPlayer), 0, 0, RosterWorld.HostId, limb);
        Assert.Equal(100 - expected, HostHealth);
        Assert.Equal("29_10006_-1_-1_9008_1_n_", GunState);
    }

    [Fact]
    public void The_death_message_names_the_limb_the_gun_and_the_shooter()
    {
        // 20 is less than a shot to the bare head costs (35 x 1.05 = 36.75), so a single request
        // kills.
        world.Mine.lifeLocal!.health = 20;
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        Ask(nameof(Gun.shootPlayer), 0, 0, RosterWorld.HostId, 4);
        Assert.True(world.Mine.lifeLocal.dead);
        Assert.Equal("You were shot in the head with the Assault Rifle by Ann!", world.Mine.lifeLocal.death);
    }

    [Theory]
    [InlineData("through a wall")]
    [InlineData("out of reach")]
    [InlineData("forged sender")]
    [InlineData("pvp off")]
    [InlineData("dead holder")]
    [InlineData("same clan")]
    [InlineData("slot without the gun")]
    public void A_shot_the_host_must_refuse_does_no_harm(string why)
    {
        // The gun is taken while all is in order, so that the changed condition stops the shot and
        // not the equip.
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        int sender = AvatarWorld.AnnConnection, slot = 0;
        switch (why)
        {
            case "through a wall":
                var wall = new GameObject("wall") { Layer = Layers.NameToLayer("World") };
                // The box is centred halfway between the players and reaches from 2 below the
                // ground to 4 above it, so the line from x = 10 to x = 0 has to cross it.
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 6f, 6f);
                wall.Transform.Position = new Vector3(5f, 1f, 0f);
                break;
            case "out of reach": world.Ann.Transform.Position = new Vector3(400f, 0f, 0f); break;
            // The avatar belongs to connection 2, so a request for it from connection 3 is not its
            // holder's.
            case "forged sender": sender = 3; break;
            case "pvp off": ServerSetting.pvp = false; break;
            case "dead holder": world.Ann.lifeLocal!.dead = true; break;
            case "same clan": world.Ann.owner!.friend = world.Mine.owner!.friend = "clan7"; break;
            // The request names a cell with a magazine in it, while the gun in hand stays in (0,
            // 0).
            case "slot without the gun": Put(1, 0, RifleMag, 31); slot = 1; break;
        }
        Ask(sender, nameof(Gun.shootPlayer), slot, 0, RosterWorld.HostId, 4);
        Assert.Equal(100, HostHealth);
        // Unchanged health cannot tell one refusal from another, so in these two cases the log
        // must also give the reason.
        if (why == "forged sender") Assert.Contains(log.Entries, e => e.Message.StartsWith("Dropped Gun.shootPlayer from connection 3", StringComparison.Ordinal));
        if (why == "through a wall") Assert.Contains(log.Entries, e => e.Message.Contains("out of sight", StringComparison.Ordinal));
    }

    [Fact]
    public void A_creature_shot_in_sight_is_hurt_and_its_kill_teaches_the_shooter()
    {
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        var creature = new GameObject("deer").AddComponent<AI>();
        creature.xp = 5;
        creature.Transform.Position = new Vector3(40f, 0f, 0f);
        // The request carries only the number 77, so the creature must be registered under it for
        // the host to find it.
        SpawnAnimals.records[77] = new SpawnedAI { h = 77, ai = creature };
        Ask(nameof(Gun.shootAnimal), 0, 0, 77, 5);
        Assert.Equal(100 - 21, creature.health);   // 0.6 x 35
        int before = world.Ann.GetComponent<Skills>()!.experience;
        for (int i = 0; i < 4; i++) Ask(nameof(Gun.shootAnimal), 0, 0, 77, 4);
        Assert.True(creature.dead);
        // The kill is worth 5, give or take one. Being paid for it twice would give at least 8 and
        // fall outside the range.
        Assert.InRange(world.Ann.GetComponent<Skills>()!.experience - before, 4, 6);
        Ask(nameof(Gun.shootAnimal), 0, 0, 12345, 4);   // no such creature: the round is spent, nothing else
        // Six requests cost six rounds, 30 - 6 = 24: one to the chest, four to the head and one at
        // the unknown number. They come with no time between them, so they also depend on the
        // burst allowance.
        Assert.Equal("24_10006_-1_-1_9008_1_n_", GunState);
    }

    [Fact]
    public void Taking_off_a_sight_returns_it_and_a_barrel_slot_holding_a_sight_fits_nothing()
    {
        Hold(Rifle, "30_10006_-1_12000_9008_1_n_");
        // A cell of -1, -1 asks for the attachment to come off with nothing put in its place.
        Ask(nameof(Gun.setSight), 0, 0, -1, -1);
        Assert.Equal("30_10006_-1_12000_-1_1_n_", GunState);
        Assert.Equal(1, Grid.getAmount(RedDot));

        Point2 sightAt = Grid.search(RedDot);
        // The cell named for the barrel holds a sight. The suppressor still comes off and returns
        // to the grid, but the sight stays in its cell and the barrel place is left empty.
        Ask(nameof(Gun.setBarrel), 0, 0, sightAt.x, sightAt.y);
        Assert.Equal("30_10006_-1_-1_-1_1_n_", GunState);
        Assert.Equal(1, Grid.getAmount(Suppressor));
        Assert.Equal(RedDot, Grid.getItem(sightAt.x, sightAt.y).id);

        Ask(nameof(Gun.setSight), 0, 0, sightAt.x, sightAt.y);
        Assert.Equal("30_10006_-1_-1_9008_1_n_", GunState);
        Assert.Equal(-1, Grid.getItem(sightAt.x, sightAt.y).id);
    }

    /// <summary>
    /// The second value is either the word dropped or the amount expected in the grid. Twelve
    /// rounds come back as 12 + 1 = 13; an empty magazine has 0 + 1 = 1 and goes to the ground, not
    /// into the grid.
    /// </summary>
    [Theory]
    [InlineData("0_10006_-1_-1_-1_1_n_", "dropped")]   // an empty magazine falls at Ann's feet
    [InlineData("12_10006_-1_-1_-1_1_n_", "13")]       // a magazine's amount is its rounds plus one
    public void Unloading_gives_back_the_magazine(string state, string back)
    {
        Hold(Rifle, state);
        Ask(nameof(Gun.setMagazine), 0, 0, -1, -1);
        Assert.Equal("0_-1_-1_-1_-1_1_n_", GunState);
        if (back == "dropped")
        {
            Assert.Contains(WorldDrops.Items, item => item.id == RifleMag && item.amount == 1);
            Assert.Equal(0, Grid.getAmount(RifleMag));
        }
        else
        {
            Point2 at = Grid.search(RifleMag);
            Assert.Equal(int.Parse(back, System.Globalization.CultureInfo.InvariantCulture), Grid.getItem(at.x, at.y).amount);
        }
    }

    [Fact]
    public void Loading_a_full_magazine_swaps_it_for_the_one_in_the_gun()
    {
        Hold(Rifle, "5_10006_-1_-1_9008_1_n_");
        // Amount 31 is 30 rounds. The swap puts those 30 in the gun and gives the old five back as
        // amount 6.
        Put(2, 1, RifleMag, 31);
        Ask(nameof(Gun.setMagazine), 0, 0, 2, 1);
        Assert.Equal("30_10006_-1_-1_9008_1_n_", GunState);
        Assert.Equal(-1, Grid.getItem(2, 1).id);
        // The loaded magazine has left the grid, so the search can only find the one that came out
        // of the gun.
        Point2 back = Grid.search(RifleMag);
        Assert.Equal(6, Grid.getItem(back.x, back.y).amount);

        // The very same full magazine again changes nothing.
        Put(3, 1, RifleMag, 31);
        Ask(nameof(Gun.setMagazine), 0, 0, 3, 1);
        Assert.Equal(31, Grid.getItem(3, 1).amount);
    }

    [Theory]
    [InlineData(5, "5_25002_-1_-1_9002_1_n_", 10)]   // the rifle holds five: nothing changes
    [InlineData(4, "5_25002_-1_-1_9002_1_n_", 9)]    // one more round from the stack
    public void Loose_rounds_load_one_per_request_up_to_the_capacity(int rounds, string after, int stackAfter)
    {
        // Unlike a magazine, the stack is not swapped: a request moves a single round out of it,
        // and a full gun leaves it alone.
        Hold(Hunting, rounds + "_25002_-1_-1_9002_1_n_");
        Put(1, 1, HuntingRounds, 10);
        Ask(nameof(Gun.setMagazine), 0, 0, 1, 1);
        Assert.Equal(after, GunState);
        Assert.Equal(stackAfter, Grid.getItem(1, 1).amount);
    }

    [Fact]
    public void Ammunition_the_gun_does_not_take_is_refused()
    {
        Hold(Rifle, "10_10006_-1_-1_9008_1_n_");
        Put(1, 1, Shells, 12);
        Ask(nameof(Gun.setMagazine), 0, 0, 1, 1);
        Assert.Equal("10_10006_-1_-1_9008_1_n_", GunState);
        Assert.Equal(12, Grid.getItem(1, 1).amount);
    }

    [Fact]
    public void Fire_mode_and_light_are_written_into_the_state()
    {
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        Ask(nameof(Gun.setFiremode), 0, 0, 2);
        Ask(nameof(Gun.setOn), 0, 0, true);
        Assert.Equal("30_10006_-1_-1_9008_2_y_", GunState);
    }

    [Fact]
    public void An_arrow_lands_only_after_a_bow_spent_one()
    {
        Hold(Bow, "1_25000_-1_-1_-1_1_n_");
        var point = new Vector3(20f, 0f, 0f);
        // This request names no cell and no shot, so the host has to remember by itself whether an
        // arrow was spent.
        Ask(nameof(Gun.landArrow), point, Arrow);
        Assert.Empty(WorldDrops.Items);

        Ask(nameof(Gun.shootNothing), 0, 0);
        Ask(nameof(Gun.landArrow), point, Arrow);
        // One shot pays for one landing, so this repeat must not leave a second arrow.
        Ask(nameof(Gun.landArrow), point, Arrow);
        Assert.Single(WorldDrops.Items, item => item.id == Arrow);

        // The bow's landing is used up by now, and a rifle shot must not earn another. The last
        // check counts drops of any kind.
        Hold(Rifle, "30_10006_-1_-1_9008_1_n_");
        Ask(nameof(Gun.shootNothing), 0, 0);
        Ask(nameof(Gun.landArrow), point, Arrow);
        Assert.Single(WorldDrops.Items);
    }

    /// <summary>
    /// The limit itself is out of reach: 4.9 m strikes and 5 m does not. 1.05 x 50 = 52.5 is cut to
    /// 52.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true, 52)]    // 1.05 x 50
    [InlineData(5f, true, 0)]       // five metres apart: out of reach
    [InlineData(2f, false, 0)]      // no bayonet on the gun
    public void A_bayonet_stabs_only_within_five_metres(float apart, bool bayonet, int expected)
    {
        Hold(Rifle, "30_10006_" + (bayonet ? Bayonet : -1) + "_-1_9008_1_n_");
        world.Ann.Transform.Position = new Vector3(apart, 0f, 0f);
        Ask(nameof(Gun.stabPlayer), RosterWorld.HostId, 4);
        Assert.Equal(100 - expected, HostHealth);
    }
}
