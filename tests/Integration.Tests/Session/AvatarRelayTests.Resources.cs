/*
 * Tests the felling of trees and rocks, whose health and felled list are kept by the host. In the
 * first test Ann's swings travel to the host, which lowers the node's health and tells her when it
 * falls; in the second the nodes fall before she joins, so she has to learn of them on arrival.
 * Nodes are named by index across peers, so both must load the same valley.
 */
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class AvatarRelayTests
{
    [Fact]
    public void A_tree_felled_by_a_clients_axe_falls_for_both_and_a_forged_felling_changes_nothing()
    {
        AvatarSide.LoadItems();
        HostAndJoin(loadItems: true, valley: true);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 0, false, 0f, 0f);
        AnnTakes(Axe);
        int tree = AvatarSide.NodeOf("tree_0");
        Assert.Equal(tree, OnAnn<int>(nameof(AvatarSide.NodeOf), "tree_0"));
        // At 10 health a swing, 105 leaves 5 after ten swings, so the tree must stand through the
        // tenth and fall at the eleventh.
        AvatarSide.SetNodeHealth(tree, 105);
        // Ann steps up to the tree; the host keeps her there once her own word of where she stands has come.
        AvatarSide.StandBy(AnnId, tree);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.StandBy), AnnId, tree);
        int settled = 0;
        // Counts checks in a row with Ann within 2 m. A late position that moves her away sets the
        // count back to 0, so one lucky reading is not enough.
        Pump(() => (settled = AvatarSide.DistanceTo(AnnId, tree) < 2f ? settled + 1 : 0) > 60, "the host to see Ann stay beside the tree");

        for (int swing = 1; swing <= 10; swing++)
        {
            // A swing's clip plays out before the next can start; the host keeps that clock.
            Frames(SwingFrames);
            string struck = OnAnn<string>(nameof(AvatarSide.StrikeNode), tree);
            int left = 105 - 10 * swing;
            // The exact value is awaited after each swing, 95 after the first and 5 after the
            // tenth, so a lost or doubled blow fails at its own swing. The message is built before
            // the wait starts and shows the distances and health of that moment.
            Pump(() => AvatarSide.NodeHealth(tree) == left, "the host to take Ann's swing " + swing + " (her ray struck " + struck + "; the host has her "
                + AvatarSide.DistanceTo(AnnId, tree) + " m from it, Ann herself " + OnAnn<float>(nameof(AvatarSide.DistanceTo), AnnId, tree) + " m, health " + AvatarSide.NodeHealth(tree) + ", " + AvatarSide.NodesState() + ")");
        }
        Assert.False(OnAnn<bool>(nameof(AvatarSide.Felled), tree));
        Frames(SwingFrames);
        OnAnn<string>(nameof(AvatarSide.StrikeNode), tree);
        Pump(() => AvatarSide.Felled(tree) && AvatarSide.HasStump(tree), "the tree to fall on the host at the 11th swing");
        Pump(() => OnAnn<bool>(nameof(AvatarSide.Felled), tree) && OnAnn<bool>(nameof(AvatarSide.HasStump), tree), "the tree to fall for Ann");

        // Ann claims a rock fell: the host keeps it standing and its list as it was.
        int rock = AvatarSide.NodeOf("rock_0");
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeFelling), rock);
        Frames(30);
        Assert.False(AvatarSide.Felled(rock));
        // The list holds the tree's index alone, so the claimed rock was not added.
        Assert.Equal(tree.ToString(System.Globalization.CultureInfo.InvariantCulture), AvatarSide.FelledList());
    }

    [Fact]
    public void A_late_joiner_sees_exactly_the_nodes_still_felled()
    {
        // HostAndJoin would bring Ann in too early; here the host starts alone so that the felling
        // is over before JoinAnn.
        AvatarSide.UseValley();
        PlaySide.Host(stub.RootUrl, StartKey, SessionText());
        Pump(PlaySide.RosterReady, "the host to admit itself");
        int palm = AvatarSide.NodeOf(SpawnResources.Palm), rock = AvatarSide.NodeOf("rock_0"), oak = AvatarSide.NodeOf("tree_1");
        foreach (int index in new[] { rock, palm, oak }) AvatarSide.Chop(index, 500);
        // The list keeps the order of felling: rock, palm, oak.
        Assert.Equal(string.Join(",", rock, palm, oak), AvatarSide.FelledList());

        JoinAnn(valley: true);
        Pump(() => OnAnn<bool>(nameof(AvatarSide.Felled), oak), "Ann to be told of the felled nodes");
        Assert.Equal(AvatarSide.FelledList(), OnAnn<string>(nameof(AvatarSide.FelledList)));
        foreach (int index in new[] { rock, palm, oak }) Assert.True(OnAnn<bool>(nameof(AvatarSide.HasStump), index), "node " + index + " is a stump for Ann");
        // A node nobody chopped must still stand for Ann, which rules out her copy marking too
        // many.
        Assert.False(OnAnn<bool>(nameof(AvatarSide.Felled), AvatarSide.NodeOf("tree_0")));
    }
}
