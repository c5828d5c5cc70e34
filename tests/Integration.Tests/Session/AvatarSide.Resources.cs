using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public static partial class AvatarSide
{
    private static string? valley;

    /// <summary>This peer plays map 3 on the built-in Valley's files (its ground, woods and rocks) instead of a bare ground.</summary>
    public static void UseValley()
    {
        valley = Path.Combine(ReadWrite.PATH, "maps", "Valley");
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), valley));
    }

    /// <summary>Takes the Valley's files away again, so the next session on this peer's data folder plays the bare ground its peers expect.</summary>
    private static void ForgetValley()
    {
        if (valley is null) return;
        try { Directory.Delete(valley, true); } catch (IOException) { }
        valley = null;
        // A catalogue scan while the files stood found the Valley under its own id; later tests expect the catalogue they set up.
        MapsLoader.levels.RemoveAll(level => level.name == "Valley" && level.id != PlaySide.Map);
        // The Valley's sea stands 20 m up; a bare ground keeps whatever sea it finds.
        Ocean.level = 0f;
    }

    /// <summary>The index of the first tree, palm or rock whose model has that name.</summary>
    public static int NodeOf(string model)
    {
        Transform nodes = SpawnResources.model!;
        for (int i = 0; i < nodes.ChildCount; i++)
        {
            if (nodes.GetChild(i).GetChild(0).GameObject.Name == model) return i;
        }
        return -1;
    }

    /// <summary>Stands that player's avatar 1.4 m south of the node, on this peer's ground.</summary>
    public static void StandBy(string accountId, int index)
    {
        LocalRig.Freeze();
        Vector3 node = SpawnResources.model!.GetChild(index).Position;
        HostMoves.To(Avatar(accountId)!, new Vector3(node.X, Ground.height(new Vector3(node.X, 0f, node.Z - 1.4f)), node.Z - 1.4f));
    }

    /// <summary>The local player faces the node's trunk and the held tool reaches its moment of contact; what its ray struck.</summary>
    public static string StrikeNode(int index)
    {
        LocalRig.Freeze();
        Transform me = Player.modelTransform!;
        Vector3 to = SpawnResources.model!.GetChild(index).Position - me.Position;
        me.EulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
        Camera.Main!.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        return Strike();
    }

    public static string NodesState() => "root " + (Level.root ? Level.root!.Name : "none") + ", resources " + (SpawnResources.model is { } m ? m.ChildCount.ToString() : "none")
        + ", service " + (SpawnResources.tool ? "yes" : "no") + ", ground " + (LevelGround.terrain ? "yes" : "no") + ", ready " + Level.isReady;

    /// <summary>Metres from that player's avatar to the node as this peer shows them, for failure messages.</summary>
    public static float DistanceTo(string accountId, int index) =>
        Vector3.Distance(Avatar(accountId)!.Transform.Position, SpawnResources.model!.GetChild(index).Position);

    public static bool Felled(int index) => SpawnResources.IsFelled(index);

    /// <summary>Whether the node shows its stump on this peer.</summary>
    public static bool HasStump(int index) => SpawnResources.model!.GetChild(index).Find(SpawnResources.StumpName) is not null;

    public static int NodeHealth(int index) => SpawnResources.health[index];

    public static void SetNodeHealth(int index, int value) => SpawnResources.health[index] = value;

    /// <summary>Host: a strike by its own player.</summary>
    public static void Chop(int index, int amount) => SpawnResources.chop(index, amount, Player.model!.GameObject);

    /// <summary>The felled list this peer holds, as "1,5,7".</summary>
    public static string FelledList() => string.Join(",", SpawnResources.destroyed.resources);

    /// <summary>A cheat: a client tells everyone that the node fell and that only it has fallen.</summary>
    public static void ForgeFelling(int index)
    {
        MyView view = SpawnResources.tool!.LocalView!;
        view.RPC(nameof(SpawnResources.delete), RpcTarget.Others, index);
        view.RPC(nameof(SpawnResources.TellResources), RpcTarget.Others, "{\"resources\":[" + index + "]}");
    }
}
