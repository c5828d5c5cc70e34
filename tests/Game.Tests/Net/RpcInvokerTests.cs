/*
 * Drives RPCs through a MyView on a headless host with a fake client network, and checks which
 * handler runs, with which arguments and sender. Handlers on small nested behaviours append a line
 * to the static Calls list, which the tests then compare in order. Packets come from the From
 * helper, whose method id is hashed from the handler's class and name by Id, and go into
 * view.Receive; local calls go through view.RPC by name. The constructor has to set up the host
 * and network before the player and its view exist, and Dispose undoes both.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>
/// The compiled calls behind received RPCs: every shape of handler gets exactly what reflection
/// gave it, refusals still come before any call, and the behaviour a view remembers for a method
/// gives way when it is destroyed.
/// </summary>
public sealed class RpcInvokerTests : IDisposable
{
    /// <summary>
    /// Static because the handlers live on components and have no reference to the test object. The
    /// constructor empties it, since it outlives a single test.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly HeadlessHost host;
    private readonly FakeNetworkManager network;
    private readonly GameObject player;
    private readonly MyView view;

    /// <summary>
    /// Angry has an explicit value so that a handler receiving the wrong number would print
    /// something else.
    /// </summary>
    public enum Mood { Calm, Angry = 4 }

    public abstract class Base : Behaviour
    {
        [PunRPC] public virtual void Kind(string text) => Calls.Add("Base.Kind " + text);

        [PunRPC] protected void Guarded(int a) => Calls.Add("Guarded " + a);
    }

    public sealed class Shapes : Base
    {
        /// <summary>
        /// Carries no mark of its own: the mark sits on the base declaration, and the call must
        /// still land in this override.
        /// </summary>
        public override void Kind(string text) => Calls.Add("Shapes.Kind " + text);

        /// <summary>
        /// The sender parameter is supplied by the receiving side, so the packet carries one
        /// argument for two parameters. Being private must not keep the handler from being called.
        /// </summary>
        [PunRPC] private void Hidden(byte b, PhotonMessageInfo info) => Calls.Add("Hidden " + b + " from " + info.Sender);

        /// <summary>
        /// The result has nowhere to go in an RPC, but a handler that returns one must still be
        /// callable.
        /// </summary>
        [PunRPC] public int Answer(int a)
        {
            Calls.Add("Answer " + a);
            return a * 2;
        }

        [PunRPC] public void OnlySender(PhotonMessageInfo info) => Calls.Add("OnlySender from " + info.Sender);

        /// <summary>
        /// Mixes structs, references, an enum and a double, which is sent a float and so needs
        /// widening. The invariant format keeps 1.5 from becoming 1,5 on some machines.
        /// </summary>
        [PunRPC] public void Values(Vector3 v, Quaternion q, bool flag, string text, int[] list, Mood mood, double wide) =>
            Calls.Add(FormattableString.Invariant($"Values {v.Y} {q.W} {flag} {text} {list.Length} {mood} {wide}"));

        [PunRPC] public void Fail(int a) => throw new InvalidOperationException("failed on " + a);

        /// <summary>
        /// The text holds the value before the increment, so 5 is logged as 5.
        /// </summary>
        [PunRPC] public void Counted(ref int a, PhotonMessageInfo info) => Calls.Add("Counted " + a++ + " from " + info.Sender);
    }

    public sealed class First : Behaviour
    {
        public int Positions;

        [PunRPC] public void X(int a) => Calls.Add("First.X " + a);

        [PunRPC] public void tellPosition(Vector3 position, PhotonMessageInfo info) => Positions++;
    }

    /// <summary>
    /// Shares the method name X with First but not its id, because the id is hashed from the class
    /// name too. Calls by name can therefore reach either class, calls by id one of them.
    /// </summary>
    public sealed class Later : Behaviour
    {
        [PunRPC] public void X(int a) => Calls.Add("Later.X " + a);
    }

    public RpcInvokerTests()
    {
        // Game objects are created further down, so the host comes first.
        host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Calls.Clear();
        network = FakeNetworkManager.Client();
        MyNetwork.Attach(network);
        player = new GameObject("player");
        view = player.AddComponent<MyView>();
        // Packets built by From carry this id as their view byte.
        view.ViewID = 5;
    }

    public void Dispose()
    {
        MyNetwork.Detach(network);
        // A destroyed object counts as false, so the player is not destroyed twice.
        if (player) EngineObject.DestroyImmediate(player);
    }

    /// <summary>
    /// T has to be the component's own class even for an inherited handler: "Guarded" is declared
    /// on Base but is looked up as a method of Shapes.
    /// </summary>
    private static ushort Id<T>(string method) => RpcMethodCache.GetMethodId(typeof(T), method);

    private RpcPacket From(int sender, ushort method, params object[] args) =>
        FakeNetworkManager.Relay(new RpcPacket(RpcTarget.Others, 0, (byte)view.ViewID, method, args), sender);

    public static TheoryData<string, object[], string> HandlerShapes => new()
    {
        { "Kind", ["hi"], "Shapes.Kind hi" },
        { "Guarded", [4], "Guarded 4" },
        { "Hidden", [(byte)7], "Hidden 7 from 9" },
        { "Answer", [5], "Answer 5" },
        { "OnlySender", [], "OnlySender from 9" },
        { "Values", [new Vector3(1, 2, 3), Quaternion.Identity, true, "t", new[] { 1, 2 }, Mood.Angry, 1.5f], "Values 2 1 True t 2 Angry 1.5" },
    };

    /// <summary>
    /// The packet is received twice because the first call has to find the handler, while the
    /// second can use what the view remembers. Both must log the same line.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandlerShapes))]
    public void Every_shape_of_handler_gets_its_arguments_and_sender_the_first_time_and_every_time_after(string method, object[] args, string expected)
    {
        player.AddComponent<Shapes>();
        RpcPacket packet = From(9, Id<Shapes>(method), args);
        view.Receive(packet);
        view.Receive(packet);
        Assert.Equal([expected, expected], Calls);
    }

    [Fact]
    public void Refused_calls_are_logged_and_never_reach_a_handler_that_has_run_before()
    {
        player.AddComponent<Shapes>();
        using var capture = new LogCapture();
        // One good call to both handlers comes first, so the refusals below meet handlers that are
        // already remembered.
        view.Receive(From(9, Id<Shapes>("Hidden"), (byte)1));
        view.Receive(From(9, Id<Shapes>("OnlySender")));

        // Text, an int and null are each refused for a byte parameter. The int 1 would fit in a
        // byte, yet it is not narrowed.
        view.Receive(From(9, Id<Shapes>("Hidden"), "1"));
        view.Receive(From(9, Id<Shapes>("Hidden"), 1));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 9, 5, Id<Shapes>("Hidden"), [null]));
        // A complete argument list would have to carry the sender itself, which no peer can send.
        view.Receive(From(9, Id<Shapes>("OnlySender"), 9));
        Assert.Equal(4, capture.Count("RPC not delivered"));

        // The reported count includes the sender that is filled in: no arguments count as 1 and
        // three as 4, against the two parameters of Hidden.
        view.Receive(From(9, Id<Shapes>("Hidden")));
        view.Receive(From(9, Id<Shapes>("Hidden"), (byte)1, (byte)2, (byte)3));
        Assert.True(capture.Contains("Incorrect parameters length: Corvanth.Game.Tests.Net.RpcInvokerTests+Shapes.Hidden. You: 1, Method: 2", LogLevel.Error));
        Assert.True(capture.Contains("Incorrect parameters length: Corvanth.Game.Tests.Net.RpcInvokerTests+Shapes.Hidden. You: 4, Method: 2", LogLevel.Error));

        Assert.Equal(["Hidden 1 from 9", "OnlySender from 9"], Calls);
    }

    [Fact]
    public void A_local_call_may_name_its_own_sender_and_a_handlers_exception_reaches_the_caller_as_thrown()
    {
        player.AddComponent<Shapes>();
        // With a PhotonMessageInfo in the list, the handler sees that sender, 42. Without one, the
        // local call supplies sender 0.
        view.RPC("OnlySender", RpcTarget.All, new PhotonMessageInfo(42));
        view.RPC("OnlySender", RpcTarget.All);
        Assert.Equal(["OnlySender from 42", "OnlySender from 0"], Calls);

        // Assert.Throws wants the exact type, so an exception wrapped in
        // TargetInvocationException, as plain reflection gives, would fail here. The second call
        // checks the same for a remembered handler.
        var first = Assert.Throws<InvalidOperationException>(() => view.Receive(From(3, Id<Shapes>("Fail"), 1)));
        var again = Assert.Throws<InvalidOperationException>(() => view.Receive(From(3, Id<Shapes>("Fail"), 2)));
        Assert.Equal(("failed on 1", "failed on 2"), (first.Message, again.Message));
    }

    [Fact]
    public void A_by_reference_parameter_is_never_filled_from_the_wire_and_its_call_falls_back_to_reflection()
    {
        var shapes = player.AddComponent<Shapes>();
        using var capture = new LogCapture();
        view.Receive(From(9, Id<Shapes>("Counted"), 1));
        Assert.True(capture.Contains("RPC not delivered", LogLevel.Error));
        Assert.Empty(Calls);

        // The view refuses the call, so the method is taken from the cache and invoked directly.
        // One argument gets the sender from the last parameter, 9, while a full list keeps its
        // own, 2.
        RpcMethod method = RpcMethodCache.GetMethod(shapes, Id<Shapes>("Counted"))!;
        method.Invoke(shapes, [5], 9);
        method.Invoke(shapes, [6, new PhotonMessageInfo(2)], 9);
        Assert.Equal(["Counted 5 from 9", "Counted 6 from 2"], Calls);
    }

    [Fact]
    public void A_remembered_handler_gives_way_once_destroyed_and_a_later_component_never_takes_its_place_while_it_lives()
    {
        var first = player.AddComponent<First>();
        // Call once by id and once by name, so that the view has resolved First both ways before a
        // rival appears.
        view.Receive(From(3, Id<First>("X"), 1));
        view.RPC("X", RpcTarget.All, 2);

        player.AddComponent<Later>();
        view.Receive(From(3, Id<First>("X"), 3));
        view.RPC("X", RpcTarget.All, 4);

        // Destroyed at the end of the frame: until then it still handles its calls.
        EngineObject.Destroy(first);
        view.Receive(From(3, Id<First>("X"), 5));
        // The step ends the frame and carries out the destruction. From here on, the name X leads
        // to Later.
        host.Step();
        view.RPC("X", RpcTarget.All, 6);
        view.Receive(From(3, Id<Later>("X"), 7));
        using var capture = new LogCapture();
        // First's id matches no method of Later, so this call is logged as not found and adds
        // nothing to Calls.
        view.Receive(From(3, Id<First>("X"), 8));

        Assert.Equal(["First.X 1", "First.X 2", "First.X 3", "First.X 4", "First.X 5", "Later.X 6", "Later.X 7"], Calls);
        Assert.True(capture.Contains("RPC Method not found", LogLevel.Error));
    }

    [Fact]
    public void A_received_call_with_the_sender_filled_in_allocates_nothing()
    {
        var first = player.AddComponent<First>();
        player.AddComponent<Later>();
        RpcPacket position = From(3, Id<First>("tellPosition"), new Vector3(1, 2, 3));
        // The first call may allocate while the handler is resolved, so it is made before
        // measuring. The packet is reused, which leaves the dispatch alone in the measurement.
        view.Receive(position);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) view.Receive(position);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One call before the measurement and 1000 inside it, which proves that the loop reached
        // the handler.
        Assert.Equal(1001, first.Positions);
        // Even the smallest object takes 24 bytes on a 64-bit runtime, so one allocation per call
        // would come to 24,000.
        Assert.True(allocated < 1000, allocated + " bytes for 1000 received calls");
    }
}
