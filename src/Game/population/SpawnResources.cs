using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The level's trees and rocks as harvestable nodes: the children of the level's "resources", each
/// addressed by its child index (named "resource_" + index) with its model first, whose name tells a
/// rock ("rock..."), a palm ("palm_0") or another tree. The host keeps each node's health, takes the
/// hits of axes, pickaxes and chainsaws, fells a node at 0 with a burst, a sound, scattered drops and
/// experience for the harvester, swaps it to its stump on every peer and regrows it 300 to 360 s
/// later. A joining client gets the felled list. Nothing of it is saved.
/// </summary>
public partial class SpawnResources : Behaviour, IViewContainer, INetworkSpawn
{
    public const int MinHealth = 100, MaxHealth = 109;
    public const float MinRegrowth = 300f, MaxRegrowth = 360f;
    public const string StumpFolder = "Prefabs/Environment/";
    public const string StumpName = "stump";
    public const string Palm = "palm_0";

    public const int Stone = 18019, IronOre = 18015, SturdyBranch = 8018, Wood = 18003, Sticks = 18004, Coconut = 14031;

    /// <summary>The scene's service, or none.</summary>
    public static SpawnResources? tool;

    private static Transform? _model;

    /// <summary>Host: each node's health by index.</summary>
    public static int[] health = [];

    public static DestroyedResources destroyed = new();

    /// <summary>Told of each strike the host takes (tests listen here).</summary>
    public static Action<int, int, GameObject>? chopRule;

    /// <summary>Host: the pending regrowths, one per felled node: the index and the game time it stands again.</summary>
    private readonly List<(int Index, double At)> regrowths = [];

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The level's resources object; its children are the nodes. None without a level.</summary>
    public static Transform? model
    {
        get
        {
            if (_model is null || !_model) _model = Level.root ? Level.root!.Transform.Find("resources") : null;
            return _model;
        }
    }

    protected override void Awake()
    {
        tool = this;
        if (LocalView is { ViewID: >= InteractionInterface.FirstSceneView and <= RpcPacket.LastViewWithMethod } view) MyNetwork.allNeutronViews[view.ViewID] = view;
        NetworkEvents.onReady += OnReady;
    }

    protected override void OnDestroy()
    {
        NetworkEvents.onReady -= OnReady;
        if (CachedView is { } view && MyNetwork.allNeutronViews.TryGetValue(view.ViewID, out MyView? registered) && ReferenceEquals(registered, view))
            MyNetwork.allNeutronViews.Remove(view.ViewID);
        if (tool != this) return;
        tool = null;
        health = [];
        destroyed = new DestroyedResources();
        _model = null;
    }

    /// <summary>The session is ready: the nodes (named by index by <see cref="ResourcesGenerator"/>) get their health; a client asks which have fallen.</summary>
    public void OnReady()
    {
        if (Level.IsEditor) return;
        regrowths.Clear();
        destroyed = new DestroyedResources();
        int count = model?.ChildCount ?? 0;
        health = new int[count];
        for (int i = 0; i < count; i++) health[i] = FreshHealth();
        if (!MyNetwork.IsMasterClient) LocalView?.RPC(nameof(AskResources), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
    }

    public static string NodeName(int index) => "resource_" + index.ToString(CultureInfo.InvariantCulture);

    private static int FreshHealth() => GameRandom.Range(MinHealth, MaxHealth + 1);

    /// <summary>The node at that index and its model; none outside the list or without a model.</summary>
    private static bool Node(int index, out Transform node, out Transform shape)
    {
        node = shape = null!;
        if (model is not { } nodes || index < 0 || index >= nodes.ChildCount) return false;
        node = nodes.GetChild(index);
        if (node.ChildCount == 0) return false;
        shape = node.GetChild(0);
        return true;
    }

    public static bool IsRock(string name) => name.Length >= 4 && name.StartsWith("rock", StringComparison.Ordinal);

    /// <summary>Host: takes the amount from the node's health and fells it at 0; a felled node or one outside the list ignores it.</summary>
    public static void chop(int index, int amount, GameObject? killer)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (killer is not null) chopRule?.Invoke(index, amount, killer);
        if (tool is not { } service || !service || !Node(index, out Transform node, out Transform shape)) return;
        if (index >= health.Length) Array.Resize(ref health, model!.ChildCount);
        if (health[index] <= 0) return;
        health[index] -= amount;
        if (health[index] > 0) return;
        service.Fell(index, node, shape, killer);
    }

    private void Fell(int index, Transform node, Transform shape, GameObject? killer)
    {
        if (killer is not null && killer)
        {
            killer.GetComponent<Skills>()?.learn(GameRandom.Range(2, 5));
            if (killer.GetComponent<Player>() is { } harvester)
            {
                if (harvester.LocalView is not { } view || view.IsMine) harvester.collectedResource();
                else view.RPC(nameof(Player.collectedResource), view.Owner);
            }
        }
        string name = shape.GameObject.Name;
        Vector3 at = node.Position;
        NetworkEffects.askEffect("Effects/" + name, at + Vector3.UnitY * 2f, Quaternions.Euler(-90f, 0f, 0f), -1f);

        destroyed.resources.Add(index);
        regrowths.Add((index, Time.GameTime + GameRandom.Range(MinRegrowth, MaxRegrowth)));
        DeleteRes(index);
        LocalView?.RPC(nameof(delete), RpcTarget.Others, index);

        float pitch = GameRandom.Range(0.9f, 1.1f);
        if (IsRock(name))
        {
            NetworkSounds.askSound("Sounds/Resources/smash", at, 1f, pitch, 2f);
            for (int i = 0; i < GameRandom.Range(6, 10); i++) Drop(GameRandom.Value <= 0.75f ? Stone : IronOre, at, 4f);
            return;
        }
        NetworkSounds.askSound("Sounds/Resources/timber", at, 1f, pitch, 2f);
        for (int i = 0; i < GameRandom.Range(6, 10); i++)
        {
            float roll = GameRandom.Value;
            Drop(roll > 0.975f ? SturdyBranch : roll <= 0.5f ? Wood : Sticks, at, 2.5f);
        }
        if (name != Palm) return;
        for (int i = 0; i < GameRandom.Range(2, 4); i++) Drop(Coconut, at, 2.5f);
    }

    /// <summary>One drop on a ring around the node, a metre up.</summary>
    private static void Drop(int id, Vector3 at, float radius)
    {
        float angle = GameRandom.Range(0f, 5.28f);
        SpawnItems.dropItem(id, new Vector3(at.X + MathF.Sin(angle) * radius, at.Y + 1f, at.Z + MathF.Cos(angle) * radius));
    }

    /// <summary>Host: starts the regrowth wait of a felled node.</summary>
    public void serverRevive(int index) => regrowths.Add((index, Time.GameTime + GameRandom.Range(MinRegrowth, MaxRegrowth)));

    protected override void Update()
    {
        if (regrowths.Count == 0 || !MyNetwork.IsMasterClient) return;
        double now = Time.GameTime;
        for (int i = regrowths.Count - 1; i >= 0; i--)
        {
            (int index, double at) = regrowths[i];
            if (now < at) continue;
            regrowths.RemoveAt(i);
            Revive(index);
        }
    }

    /// <summary>Host: the node stands again on every peer with fresh health.</summary>
    private void Revive(int index)
    {
        ReviveRes(index);
        LocalView?.RPC(nameof(reviveResource), RpcTarget.Others, index);
        if (index >= 0 && index < health.Length) health[index] = FreshHealth();
        destroyed.resources.Remove(index);
    }

    /// <summary>Swaps a node's model for its stump here (once: a node already showing its stump keeps it).</summary>
    public static void DeleteRes(int index)
    {
        if (!Node(index, out Transform node, out Transform shape)) return;
        if (node.Find(StumpName) is null)
        {
            string path = StumpFolder + shape.GameObject.Name + "Stump";
            if (Resources.Load<GameObject>(path) is { } template)
            {
                GameObject stump = EngineObject.Instantiate(template);
                stump.Name = StumpName;
                stump.Transform.SetParent(node, false);
                stump.Transform.LocalPosition = Vector3.Zero;
                stump.Transform.LocalRotation = Quaternions.Euler(-90f, 0f, 0f);
            }
            else
            {
                Log.Warning("No stump template at \"" + path + "\"; the felled node only hides its model.");
            }
        }
        shape.GameObject.SetActive(false);
    }

    /// <summary>Shows a node's model again and removes its stump here.</summary>
    public static void ReviveRes(int index)
    {
        if (!Node(index, out Transform node, out Transform shape)) return;
        shape.GameObject.SetActive(true);
        if (node.Find(StumpName) is { } stump) EngineObject.Destroy(stump.GameObject);
    }

    public static bool IsFelled(int index) => Node(index, out _, out Transform shape) && !shape.GameObject.ActiveSelf;
}
