/*
 * Drives Melee.swingGround the way the host meets it, as an RPC arriving for the holder's view.
 * The constructor builds a ground world, attaches a fake host network and gives player 2 an avatar
 * with a shovel. Swing then delivers a packet with a chosen sender, so a test can vary who asks,
 * from where, with what tool and in what condition. Outcomes are read in three places: the terrain
 * heights, the list in Ground.digs and the packets the fake network recorded.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.World;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// "swingGround" on the host: a living holder of a digging tool digs the nearest height sample within
/// reach, the dig joins the world's list and goes to the others; anything else leaves the ground alone.
/// </summary>
public sealed class DigSwingTests : IDisposable
{
    private const int Holder = 2, HolderView = 7;
    private const int Shovel = 8007, Axe = 8000;
    private readonly GroundWorld world = new();
    private readonly FakeNetworkManager network = FakeNetworkManager.Host(players: 2);
    private readonly GameObject avatar;
    private readonly Life life;
    private readonly Clothes clothes;

    public DigSwingTests()
    {
        // Item definitions must be loaded before Hold runs at the end of this constructor, because
        // it reads the tool's stats from ItemsLoader.
        BodyItems.Load();
        MyNetwork.Attach(network);
        // Digs are announced to the other players through InteractionInterface.DigGround, so the
        // world needs this object with its scene view id.
        GameObject hubObject = GroundWorld.Child(world.Root, "interaction");
        hubObject.AddComponent<MyView>().ViewID = InteractionInterface.FirstSceneView;
        hubObject.AddComponent<InteractionInterface>();
        world.Load();
        world.Host.Step();

        avatar = new GameObject("Ann");
        MyView view = avatar.AddComponent<MyView>();
        (view.ViewID, view.Owner) = (HolderView, Holder);
        life = avatar.AddComponent<Life>();
        clothes = avatar.AddComponent<Clothes>();
        Hold(Shovel);
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(avatar);
        MyNetwork.Detach(network);
        world.Dispose();
    }

    /// <summary>The host's copy of the held item's behaviour, as "equipServer" makes it.</summary>
    private void Hold(int id)
    {
        // The previous tool goes at once, so that a single Melee is left on the avatar to take the
        // RPC, with the stats of the new item.
        if (avatar.GetComponent<Melee>() is { } old) EngineObject.DestroyImmediate(old);
        clothes.item = id;
        Melee melee = avatar.AddComponent<Melee>();
        melee.UseableStats = ItemsLoader.GetItem(id)!.useableStats;
    }

    /// <summary>
    /// Already snapped to a height sample, so the height read back at this point is the one a dig
    /// changes. It is worked out anew on each read, which is why tests take it once, before
    /// digging.
    /// </summary>
    private Vector3 Point => Melee.NearestSample(GroundWorld.Sample(40, 40, world.Main, LevelGround.terrain!));

    /// <summary>
    /// The call goes through the view's Receive instead of straight to swingGround, so that the
    /// sender can be someone other than the owner.
    /// </summary>
    private void Swing(int sender, Vector3 point, bool down) =>
        avatar.GetComponent<MyView>()!.Receive(FakeNetworkManager.Relay(
            new RpcPacket(RpcTarget.MasterClient, 0, HolderView, RpcMethodCache.GetMethodId(typeof(Melee), nameof(Melee.swingGround)), [point, down]), sender));

    [Fact]
    public void A_dig_within_reach_lowers_the_ground_by_a_metre_then_by_less_and_reaches_the_others()
    {
        Vector3 point = Point;
        avatar.Transform.Position = point + new Vector3(1.5f, 0f, 0f);
        float start = Ground.height(point);

        Swing(Holder, point, down: true);
        Assert.Equal(start - 1f, Ground.height(point), 0.05f);
        // The second swing aims at the lowered surface, not at the height where the ground used to
        // be.
        Swing(Holder, point with { Y = Ground.height(point) }, down: true);
        Assert.Equal(start - 1f - 0.707f, Ground.height(point), 0.05f);

        // Each entry stores how many digs came before it at this spot: 0, then 1. The packets
        // checked below carry the same count as their third argument.
        Assert.Equal([0, 1], Ground.digs!.digs.Select(d => d.digs));
        ushort dig = RpcMethodCache.GetMethodId(typeof(InteractionInterface), nameof(InteractionInterface.DigGround));
        Assert.Equal([(RpcTarget.Others, true, 0), (RpcTarget.Others, true, 1)],
            network.Sent.Where(p => p.method == dig).Select(p => (p.target, (bool)p.args![1]!, (int)p.args[2]!)));
    }

    [Theory]
    [InlineData("from afar")]
    [InlineData("dead holder")]
    [InlineData("axe")]
    [InlineData("forged sender")]
    [InlineData("beside a wall")]
    public void A_dig_the_host_must_refuse_leaves_the_ground_and_the_list(string why)
    {
        Vector3 point = Point;
        // Each case departs from the accepted dig in one condition only; here that is 50 m of
        // distance instead of 1.5 m.
        avatar.Transform.Position = point + new Vector3(why == "from afar" ? 50f : 1.5f, 0f, 0f);
        int sender = Holder;
        switch (why)
        {
            case "dead holder": life.dead = true; break;
            case "axe": Hold(Axe); break;
            // The view belongs to player 2, so a request from player 3 is not the holder's.
            case "forged sender": sender = 3; break;
            case "beside a wall":
                // The wall is 1 m thick and centred 3 m from the point, so its near face is 2.5 m
                // away. It stands on the side opposite the holder: its nearness to the dig causes
                // the refusal, not a blocked line between holder and point.
                var wall = new GameObject("wall") { Layer = Layers.NameToLayer("World") };
                wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 4f);
                wall.Transform.Position = point + new Vector3(-3f, 1f, 0f);
                world.Host.Step();
                break;
        }
        // The whole height map is kept, so a dig that landed on some other sample would be noticed
        // too.
        float[,] before = GroundWorld.Heights(world.Main);
        Swing(sender, point, down: true);
        Assert.Equal(before, GroundWorld.Heights(world.Main));
        Assert.Empty(Ground.digs!.digs);
        Assert.Empty(network.Sent);
    }
}
