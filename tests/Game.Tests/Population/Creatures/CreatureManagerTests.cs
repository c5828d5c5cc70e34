/*
 * Follows creature records from spawn point name to saved text, and then the messages that keep a
 * client's copies in step with the host. The fake network manager's IsServer flag decides the
 * role: it is true when CreatureWorld is built, and a test that needs a client switches it off.
 * Host messages are simulated by calling the manager's Tell methods directly, and outgoing ones
 * are read back from the sent bytes.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;
using static Corvanth.Game.Tests.Population.Creatures.CreatureWorld;

namespace Corvanth.Game.Tests.Population.Creatures;

/// <summary>The creature records, their text, and how a client's copies follow the host's messages.</summary>
public sealed class CreatureManagerTests : IDisposable
{
    private readonly CreatureWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The session's manager is the fake one, which lets a test set the role and the ping.
    /// </summary>
    private FakeNetworkManager Network => (FakeNetworkManager)MyNetwork.Manager!;

    /// <summary>
    /// The name is split at underscores: the first part is the template id and the rest become tag
    /// hashes in their order, possibly none.
    /// </summary>
    [Theory]
    [InlineData("zombie_police", "zombie", new[] { "police" })]
    [InlineData("animal", "animal", new string[0])]
    [InlineData("zombie_farmer_extra", "zombie", new[] { "farmer", "extra" })]
    public void A_spawn_point_name_gives_the_template_id_and_the_hashes_of_its_tags(string name, string id, string[] tags)
    {
        SpawnedAI record = SpawnAnimals.FromSpawnPoint(name, new Vector3(1f, 2f, 3f), 90f);
        Assert.Equal(id, record.id);
        Assert.Equal(tags.Select(Stoic.GetHash), record.data);
        Assert.Equal(new Vector3S(1f, 2f, 3f), record.sp);
        Assert.Equal(record.sp, record.pos);
        Assert.Equal((100, false, false), (record.health, record.isDead, record.init));
    }

    [Fact]
    public void The_collection_text_holds_the_record_fields_in_order_and_damaged_text_reads_as_none()
    {
        var collection = new SpawnedAI.Collection();
        // Health and isDead are left out here, so the text also shows their defaults, 100 and
        // false. The negative h checks that the sign survives.
        collection.list.Add(new SpawnedAI { h = -5, id = "zombie", sp = new Vector3(1f, 0f, 2f), pos = new Vector3(1.5f, 0f, 2f), rot = 45f, init = true, data = [7, 1, 2, 3] });
        Assert.Equal(
            "{\"list\":[{\"h\":-5,\"id\":\"zombie\",\"sp\":{\"x\":1.0,\"y\":0.0,\"z\":2.0},\"pos\":{\"x\":1.5,\"y\":0.0,\"z\":2.0},\"rot\":45.0,\"health\":100,\"isDead\":false,\"init\":true,\"data\":[7,1,2,3]}]}",
            collection.ToString());
        Assert.Equal(collection.ToString(), SpawnedAI.Collection.Parse(collection.ToString()).ToString());

        using var capture = new LogCapture();
        // The text is cut short and has a string where a number belongs. Parse must return an
        // empty collection and log an error, not throw.
        Assert.Empty(SpawnedAI.Collection.Parse("{\"list\":[{\"h\":\"x\"").list);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The creature list could not be read", StringComparison.Ordinal));
    }

    /// <summary>A creature as a client builds it: look only, no agent, no brain.</summary>
    private AI ClientCopy(Vector3 at)
    {
        // The role must change before the spawn, because the creature decides while it is being
        // built whether it gets an agent and a brain.
        Network.IsServer = false;
        AI copy = world.Spawn("zombie_civilian", at);
        Assert.Null(copy.stoic);
        Assert.Null(copy.agent);
        return copy;
    }

    [Fact]
    public void A_client_extrapolates_the_host_position_over_half_the_ping_and_glides_there_at_three_metres_a_second()
    {
        var start = new Vector3(10f, 0f, 10f);
        AI copy = ClientCopy(start);
        // Half of 200 ms is the 0.1 s of travel that the copy adds to a received position.
        Network.Ping = 200;

        world.Manager.TellPos(copy.s.h, start + new Vector3(1f, 0f, 0f), 90f);
        // 1 m in 0.25 s, 0.1 s on: 0.4 m beyond the received point.
        Assert.NotNull(copy.moveTween);
        // The position does not jump, since a tween carries it there, but the yaw is applied at
        // once.
        Assert.Equal(start, copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
        world.Seconds(0.2);
        // 0.2 s at 3 m/s is 0.6 m. One decimal place leaves room for frame rounding.
        Assert.Equal(0.6f, copy.Transform.Position.X - start.X, 1);
        world.Seconds(0.5);
        // The full 1.4 m takes about 0.47 s, so after 0.7 s in total the glide has ended on its
        // target.
        Assert.Equal(1.4f, copy.Transform.Position.X - start.X, 3);

        // Far off (more than 4 m): placed there at once.
        world.Manager.TellPos(copy.s.h, start + new Vector3(1f, 0f, 4.5f), 0f);
        // The speed is taken between received points: 4.5 m in 0.25 s is 18 m/s, and 0.1 s of that
        // is 1.8 m along Z. Measured from the copy's own place at 1.4 m, the X coordinate would
        // have shifted too.
        Assert.Equal(start + new Vector3(1f, 0f, 4.5f) + new Vector3(0f, 0f, 1.8f), copy.Transform.Position);
    }

    [Fact]
    public void Host_messages_about_unknown_creatures_or_before_the_list_came_change_nothing()
    {
        AI copy = ClientCopy(new Vector3(10f, 0f, 10f));
        world.Manager.TellDie(12345);
        // Until the manager is ready, even messages that name a known creature are dropped.
        world.Manager.ready = false;
        world.Manager.TellDie(copy.s.h);
        world.Manager.TellPos(copy.s.h, new Vector3(20f, 0f, 0f), 0f);
        Assert.False(copy.dead);
        Assert.Equal(new Vector3(10f, 0f, 10f), copy.Transform.Position);

        world.Manager.ready = true;
        // A position that is not a number must be ignored, or it would spread into the transform.
        world.Manager.TellPos(copy.s.h, new Vector3(float.NaN, 0f, 0f), 0f);
        Assert.Equal(new Vector3(10f, 0f, 10f), copy.Transform.Position);
        // The same message that was dropped before now takes effect, which shows that the ready
        // flag held it back.
        world.Manager.TellDie(copy.s.h);
        Assert.True(copy.dead);
    }

    [Fact]
    public void Only_the_host_moves_creatures_and_peers_ask_nothing_of_them()
    {
        AI zombie = world.Spawn("zombie_civilian", new Vector3(10f, 0f, 10f));
        // On the host a position message is ignored, since the host's own simulation decides where
        // a creature stands.
        world.Manager.TellPos(zombie.s.h, new Vector3(0f, 0f, 0f), 0f);
        Assert.Equal(new Vector3(10f, 0f, 10f), zombie.Transform.Position);

        // From here on this side is a client, so damage and noise must leave the creature's health
        // and attraction point as they were.
        Network.IsServer = false;
        zombie.damage(50);
        zombie.attract(new Vector3(1f, 0f, 1f));
        Assert.Equal(100, zombie.health);
        Assert.Equal(Vector3.Zero, zombie.GetAttract());
    }

    [Fact]
    public void A_standing_creature_sends_no_position_but_a_changed_stance_once()
    {
        world.Stand(world.Me, Home, 0, moving: false);
        AI zombie = world.Spawn("zombie_civilian", new Vector3(20f, 0f, 20f));
        world.Seconds(1.0);
        Assert.DoesNotContain(world.Sent(), c => c.StartsWith("TellPos(", StringComparison.Ordinal));
        // Drops the messages of the first second so that only the stance change is counted below.
        Avatars().Roster.Network.SentBytes.Clear();

        // The second call repeats the current stance and must not send again; the stance is also
        // kept as the fourth value of the record's data.
        zombie.visual!.Stance(ZombieVals.WalkAnim);
        zombie.visual.Stance(ZombieVals.WalkAnim);
        world.Seconds(1.0);
        Assert.Equal(1, world.Sent().Count(c => c == "TellVisual(" + zombie.s.h + "," + ZombieVals.WalkAnim + ")"));
        Assert.Equal(ZombieVals.WalkAnim, zombie.s.data[3]);
    }

    private Corvanth.Game.Tests.Avatar.AvatarWorld Avatars() => world.Avatars;
}
