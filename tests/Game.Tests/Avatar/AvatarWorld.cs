using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>
/// The host's session with two avatars made from the authored player template by the roster: the
/// host's own (connection 1, account "1000") and Ann's (connection 2, account "2000"), both loaded.
/// Calls from Ann's device are handed in as the relay delivers them; frames are 1/64 s.
/// </summary>
internal sealed class AvatarWorld : IDisposable
{
    public const int AnnConnection = 2;
    public const string AnnId = "2000";

    public AvatarWorld(bool saveSlot = false)
    {
        Roster = new RosterWorld(FakeNetworkManager.Host(players: 2));
        // A binary fraction, so the clock is exact and every timer fires on a known frame.
        Roster.Host.FrameDelta = 1f / 64f;
        ResetStatics();
        if (saveSlot)
        {
            ServerSetting.saveId = 7;
            ServerSetting.save = true;
        }
        Roster.Roster.OnReady();
        Roster.Join(AnnConnection, RosterWorld.JoinData("Ann", AnnId));
        Receive<Life>(Ann, nameof(Life.loadAllVitality), AnnConnection);
        Receive<Skills>(Ann, nameof(Skills.loadAllKnowledge), AnnConnection);
        Receive<Inventory>(Ann, nameof(Inventory.loadAllItems), AnnConnection);
        Roster.Network.Sent.Clear();
        Roster.Network.SentBytes.Clear();
        // These tests set the pose and movement statics themselves, so the local rig that would
        // write them every frame stands still.
        foreach (Behaviour rig in Mine.GetComponentsInChildren<UpdateBehaviour>(true))
        {
            if (rig is Movement or Stance or Footsteps or Look or Interact) rig.Enabled = false;
        }
    }

    public RosterWorld Roster { get; }

    public Player Mine => Roster.Users[0].model!;

    public Player Ann => Roster.Users[1].model!;

    public HeadlessHost Host => Roster.Host;

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>A call on an avatar's view from another peer, as the relay delivers it.</summary>
    public void Receive<T>(Player avatar, string method, int sender, params object[] args)
    {
        MyView view = avatar.GetComponent<MyView>()!;
        var packet = new RpcPacket(RpcTarget.TARGET, sender, (byte)view.ViewID, RpcMethodCache.GetMethodId(typeof(T), method), args);
        view.Receive(FakeNetworkManager.Relay(packet, sender));
    }

    /// <summary>The calls sent so far on the avatars' views, decoded from their bytes: "target[:connection] method(args)".</summary>
    public List<string> Sent()
    {
        var calls = new List<string>();
        foreach (byte[] bytes in Roster.Network.SentBytes)
        {
            RpcPacket packet = RpcPacket.FromBytes(bytes);
            string name = NameOf(packet.method);
            string args = string.Join(",", (packet.args ?? []).Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)));
            calls.Add((packet.target == RpcTarget.TARGET ? "TARGET:" + packet.connId : packet.target.ToString()) + " " + name + "(" + args + ")");
        }
        return calls;
    }

    private static string NameOf(ushort id)
    {
        foreach (Type type in new[] { typeof(Player), typeof(Life), typeof(Skills), typeof(Inventory), typeof(NetworkInterpolation), typeof(SpawnPlayers), typeof(NetworkManager), typeof(NetworkSounds), typeof(NetworkEffects), typeof(NetworkChat) })
        {
            foreach (System.Reflection.MethodInfo method in type.GetMethods())
            {
                if (RpcMethodCache.GetMethodId(type, method.Name) == id) return method.Name;
            }
        }
        return "?" + id;
    }

    public static void ResetStatics()
    {
        LyingItems.Clear();
        GameUI.lastFlash = float.MinValue;
        GameUI.vitalsView = null;
        SkillsUI.view = null;
        InventoryUI.state = false;
        Look.lean = Look.pitch = Look.swayRoll = 0f;
        Movement.isMoving = Movement.isClimbing = Movement.isSwimming = false;
        Movement.seat = null;
        Stance.state = 0;
        Equipment.id = -1;
        Equipment.equipped = Point2.NONE;
        Ocean.level = 0f;
        Player.spawned = float.MinValue;
        Player.life = null;
        Player.skills = null;
        Player.inventory = null;
        Player.clothes = null;
        Player.equipment = null;
    }

    public void Dispose()
    {
        foreach (NetworkUser user in Roster.Users.ToArray())
        {
            if (user.model) EngineObject.DestroyImmediate(user.model!.GameObject);
        }
        Roster.Dispose();
        ResetStatics();
    }
}
