/*
 * Checks how a player's vitals become a text record, how that record is read back, and which peers
 * may trigger either. Each test works on Ann, a client's avatar in an AvatarWorld with a save
 * slot, and compares her fields, the stored text and the messages sent to her connection. Peer
 * calls go through world.Receive with a sender connection, while direct calls on Ann stand for the
 * host's own.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>The vitals record: its text, the save slot round trip, clamping, damaged records and who may load.</summary>
public sealed class VitalsRecordTests : IDisposable
{
    private readonly AvatarWorld world = new(saveSlot: true);
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    private Life Ann => world.Ann.lifeLocal!;

    [Fact]
    public void The_record_round_trips_through_the_save_slot_with_bleeding_running_from_the_load()
    {
        Ann.health = 40;
        Ann.food = 55;
        Ann.water = 60;
        Ann.sickness = 100;
        Ann.bleeding = true;
        Ann.saveAllVitality();
        // The fields are health, food, water, sickness, bleeding and bones, each closed by a
        // semicolon, with t or f for the flags.
        Assert.Equal("40;55;60;100;t;f;", Savedata.loadLife(AvatarWorld.AnnId));

        world.Seconds(3);
        // The live values are moved away from the saved ones, so the assertions below can hold
        // only if the load restores them.
        Ann.bleeding = false;
        Ann.health = 100;
        // Drops the earlier traffic, so that Sent() lists just the two messages of the load.
        world.Roster.Network.SentBytes.Clear();
        float loadedAt = Time.RealtimeSinceStartup;
        Ann.loadAllVitalityFromSerial(Savedata.loadLife(AvatarWorld.AnnId));
        Assert.Equal((40, 55, 60, 100, true, false, 100), (Ann.health, Ann.food, Ann.water, Ann.sickness, Ann.bleeding, Ann.bones, Ann.oxygen));
        Assert.Equal(loadedAt, Ann.startedBleeding);
        // The last bleed is set one second ahead of the load. With a point due one second after
        // it, the first loss falls at two seconds: 1.98 s still shows 40 and 2.08 s shows 39.
        Assert.Equal(loadedAt + 1f, Ann.lastBleed);
        Assert.Equal(["TARGET:2 tellAllLife(40,55,60,100,True,False)", "TARGET:2 tellLoadedLife(True)"], world.Sent());

        // The timers wait a second after the load: the first bleeding point comes a second after that.
        world.Seconds(1.98);
        Assert.Equal(40, Ann.health);
        world.Seconds(0.1);
        Assert.Equal(39, Ann.health);
    }

    /// <summary>
    /// Numbers out of range are clamped one by one: 150 becomes 100 and -3 becomes 0. A field that
    /// is no number, or a record that is too short, discards the whole record, so the valid 12 is
    /// not kept.
    /// </summary>
    [Theory]
    [InlineData("150;-3;60;100;f;t;", 100, 0, 60, 100, false, true)]
    [InlineData("", 100, 100, 100, 100, false, false)]
    [InlineData("12;x;60;100;f;f;", 100, 100, 100, 100, false, false)]
    [InlineData("12;50;", 100, 100, 100, 100, false, false)]
    public void Loading_clamps_to_0_to_100_and_an_empty_or_damaged_record_gives_a_fresh_character(
        string serial, int health, int food, int water, int sickness, bool bleeding, bool bones)
    {
        // Set beforehand to show that a load also revives the player and clears the old cause of
        // death.
        Ann.dead = true;
        Ann.death = "old";
        Ann.loadAllVitalityFromSerial(serial);
        Assert.Equal((health, food, water, sickness, bleeding, bones), (Ann.health, Ann.food, Ann.water, Ann.sickness, Ann.bleeding, Ann.bones));
        Assert.Equal((false, "", 100), (Ann.dead, Ann.death, Ann.oxygen));
        // A bone loaded as broken starts its mending time at the load; otherwise the start is
        // Never.
        Assert.Equal(bones ? Time.RealtimeSinceStartup : Life.Never, Ann.startedBones);
    }

    [Fact]
    public void A_dead_players_record_is_empty_and_nothing_is_written_before_the_load()
    {
        Ann.dead = true;
        Assert.Equal("", Ann.Serial());
        // A living player's record is not empty, so an empty slot after the save shows that saving
        // was skipped while loaded is false.
        Ann.loaded = false;
        Ann.dead = false;
        Ann.saveAllVitality();
        Assert.Equal("", Savedata.loadLife(AvatarWorld.AnnId));
    }

    [Fact]
    public void A_repeated_load_request_from_the_owner_heals_nothing()
    {
        Ann.damage(30, "shot");
        // Ann is already loaded, so the host drops her request and logs it. A second load would
        // have put her back to 100.
        world.Receive<Life>(world.Ann, nameof(Life.loadAllVitality), AvatarWorld.AnnConnection);
        Assert.Equal(70, Ann.health);
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("Dropped a repeated vitals load", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_is_never_taken_from_another_peer_and_tell_messages_only_from_the_host()
    {
        Ann.damage(30, "shot");
        // Ann's own connection sends these, so even the owner cannot set her vitals. Had any of
        // the first three been accepted, her health would be 100 instead of 70.
        world.Receive<Life>(world.Ann, nameof(Life.loadAllVitalityFromSerial), AvatarWorld.AnnConnection, "100;100;100;100;f;f;");
        world.Receive<Life>(world.Ann, nameof(Life.tellHealth), AvatarWorld.AnnConnection, 100);
        world.Receive<Life>(world.Ann, nameof(Life.tellAllLife), AvatarWorld.AnnConnection, 100, 100, 100, 100, false, false);
        world.Receive<Life>(world.Mine, nameof(Life.tellDead), AvatarWorld.AnnConnection, true, "forged");
        Assert.Equal(70, Ann.health);
        Assert.False(world.Mine.lifeLocal!.dead);
    }

    [Fact]
    public void The_world_save_writes_the_position_then_the_vitals_and_skills_of_every_player()
    {
        // The coordinates keep two decimals, and -3.256 becomes -3.26, so they are not cut toward
        // zero. The yaw of 359.7 is stored as 359, not rounded up to 360.
        world.Ann.Transform.Position = new System.Numerics.Vector3(12.345f, 7.891f, -3.256f);
        world.Ann.Transform.Rotation = Quaternions.Euler(0f, 359.7f, 0f);
        Ann.food = 77;
        world.Ann.skillsLocal!.experience = 12;
        world.Ann.save();
        Assert.Equal("12.34;7.89;-3.26;359;", Savedata.loadPosition(AvatarWorld.AnnId));
        Assert.Equal("100;77;100;100;f;f;", Savedata.loadLife(AvatarWorld.AnnId));
        // Experience comes first, followed by eight zeros.
        Assert.Equal("12;0;0;0;0;0;0;0;0;", Savedata.loadSkills(AvatarWorld.AnnId));
    }
}
