/*
 * Checks what the host does about deaths: a corpse that lasts a set time and is announced to the
 * others, and a suicide that strikes the player whose connection asked. The constructor admits the
 * host and then Eve on connection 5, so they are users 0 and 1, and clears the packets of the
 * join.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Roster;

public sealed class BodiesTests : IDisposable
{
    private readonly RosterWorld world = new(FakeNetworkManager.Host());

    public BodiesTests()
    {
        world.Roster.OnReady();
        world.Join(5, RosterWorld.JoinData("Eve", "2000"));
        world.Network.Sent.Clear();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_death_leaves_a_dressed_corpse_here_and_on_the_others_for_100_seconds()
    {
        SpawnPlayers.die(new Vector3(3, 0, 4), 10, 6002, 1001, 3, 4);

        GameObject corpse = GameObject.Find("corpse")!;
        Assert.Equal(new Vector3(3, 0, 4), corpse.Transform.Position);
        // The yaw handed to die was 10; the corpse lies turned a further 90 degrees.
        Assert.Equal(100f, corpse.Transform.EulerAngles.Y, 3);
        Character body = corpse.GetComponentInChildren<Character>(true)!;
        Assert.Equal((6002, 1001, 3, 4), (body.face, body.hair, body.skinColor, body.hairColor));
        RpcPacket sent = Assert.Single(world.Network.Sent);
        Assert.Equal(RpcTarget.Others, sent.target);
        Assert.Equal(new object[] { new Vector3(3, 0, 4), 10, 6002, 1001, 3, 4 }, sent.args);

        world.Host.StepSeconds(99);
        Assert.True(corpse);
        // Together with the 99 seconds above this makes 100.1, just past the corpse's time.
        world.Host.StepSeconds(1.1);
        Assert.False(corpse);
    }

    [Fact]
    public void Suicide_kills_the_player_who_asked_whatever_the_argument_says()
    {
        // Sent by connection 5 with the host's number, 1, as argument: Eve must die and the host
        // must not.
        world.Receive<SpawnPlayers>(nameof(SpawnPlayers.SuicideNet), 5, 1);
        Life eve = world.Users[1].model!.GetComponent<Life>()!;
        Life host = world.Users[0].model!.GetComponent<Life>()!;
        Assert.Equal((true, SpawnPlayers.SuicideText), (eve.dead, eve.death));
        Assert.False(host.dead);

        // Called here rather than received, reset kills the local player, which on this machine is
        // the host.
        SpawnPlayers.reset();
        Assert.True(host.dead);
    }
}
