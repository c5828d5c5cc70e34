/*
 * Tests melee swings from the holder's side, on a headless host whose camera stands at eye height.
 * The constructor fills the statics that a swing reads or calls (the player's life, the level
 * root, the message box and the chop rule), two of them with recorders, and Dispose clears them,
 * since statics outlive a test. A test arms the avatar through Hold, may place a tree or rock
 * through Resource, then starts a swing or calls HitStep directly. The outcome is read from the
 * stamina or from the two recording lists.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// The holder's side on the host's own player: what a swing costs, and what its hit ray finds in
/// front of the camera turned into the notice or the request the host then answers here.
/// </summary>
public sealed class MeleeSwingTests : IDisposable
{
    private const int Axe = 8000, Pickaxe = 8005, Bat = 8003;
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly FakeNetworkManager network = FakeNetworkManager.Host(players: 2);
    private readonly GameObject avatar;
    private readonly List<string> notices = [];
    private readonly List<(int Index, int Amount)> chops = [];
    private readonly GameObject level = new("game");

    public MeleeSwingTests()
    {
        BodyItems.Load();
        MyNetwork.Attach(network);
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        avatar = new GameObject("Hosta");
        MyView view = avatar.AddComponent<MyView>();
        (view.ViewID, view.Owner) = (5, 1);
        Life life = avatar.AddComponent<Life>();
        life.health = life.stamina = Life.Full;
        Player.life = life;
        avatar.AddComponent<Clothes>();
        Level.root = level;
        GameUI.errorBox = (text, _) => notices.Add(text);
        SpawnResources.chopRule = (index, amount, _) => chops.Add((index, amount));
    }

    public void Dispose()
    {
        GameUI.errorBox = null;
        SpawnResources.chopRule = null;
        Level.root = null;
        Player.life = null;
        Equipment.id = -1;
        Viewmodel.playID = "";
        MyNetwork.Detach(network);
    }

    /// <summary>
    /// The id goes both into the static equipment and onto the avatar's clothes, and the stats are
    /// taken from the item database, so the items have to be loaded before this is called.
    /// </summary>
    private Melee Hold(int id)
    {
        Equipment.id = id;
        avatar.GetComponent<Clothes>()!.item = id;
        Melee melee = avatar.AddComponent<Melee>();
        melee.UseableStats = ItemsLoader.GetItem(id)!.useableStats;
        return melee;
    }

    /// <summary>A tree or rock 1.5 m in front of the eye, as the level places resources: "resource_2" holding its model.</summary>
    private void Resource(string kind)
    {
        var resources = new GameObject("resources");
        resources.Transform.SetParent(level.Transform, false);
        // The three nodes share one spot, but only the model of index 2 stands before the eye; the
        // other two are shifted 10 m sideways. A chop that reports index 2 therefore names the
        // node actually struck.
        for (int i = 0; i < 3; i++)
        {
            var resource = new GameObject("resource_" + i);
            resource.Transform.SetParent(resources.Transform, false);
            resource.Transform.Position = new Vector3(0f, 0f, 1.5f);
            var model = new GameObject(kind + "_big") { Tag = "Resource", Layer = Layers.NameToLayer("Resource") };
            model.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 4f, 0.6f);
            model.Transform.SetParent(resource.Transform, false);
            model.Transform.LocalPosition = new Vector3(i == 2 ? 0f : 10f, 2f, 0f);
        }
        host.Step(2);
    }

    /// <summary>
    /// Only whole tenths lower the cost: 0.05 holds none and costs 10, 0.55 holds five and costs 10
    /// - 5 = 5, and 1 holds ten, which makes the swing free.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.05f, 10)]
    [InlineData(0.55f, 5)]
    public void A_strong_swing_costs_ten_stamina_less_one_per_tenth_of_endurance(float endurance, int cost) =>
        Assert.Equal(cost, Melee.StrongSwingCost(endurance));

    [Fact]
    public void A_strong_swing_without_the_stamina_does_nothing_and_a_weak_one_costs_none()
    {
        Melee melee = Hold(Axe);
        // Nine is one short of the highest cost, ten, so the strong swing is refused whole: no
        // stamina is taken and no swing is marked.
        Player.life!.stamina = 9;
        melee.startSecondary();
        Assert.False(melee.swung);
        Assert.Equal(9, Player.life.stamina);

        melee.startPrimary();
        Assert.Equal(9, Player.life.stamina);
        Assert.False(melee.lastStrong);
    }

    [Theory]
    [InlineData(Bat, "oak", Melee.UseAxe, false)]
    [InlineData(Bat, "rock", Melee.UsePickaxe, false)]
    [InlineData(Pickaxe, "oak", Melee.UseAxe, false)]
    [InlineData(Axe, "rock", null, false)]
    [InlineData(Axe, "oak", null, true)]
    [InlineData(Pickaxe, "rock", null, true)]
    public void A_swing_at_a_tree_or_rock_asks_for_the_right_tool_or_strikes_it(int tool, string kind, string? notice, bool struck)
    {
        Resource(kind);
        Melee melee = Hold(tool);
        // HitStep runs here without a started swing, so the strength that a start would have left
        // behind is set by hand.
        melee.lastStrong = true;
        melee.HitStep();
        Assert.Equal(notice is null ? [] : [notice], notices);
        Assert.Equal(struck ? [(2, 15)] : [], chops);
    }
}
