using System.Globalization;
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Net;

/// <summary>
/// The host's handling of one received call on an object shaped like a player (eight behaviours with
/// handlers, the position handler on the seventh, as on the avatar): a position with the sender
/// filled in, as every peer's avatar reports it several times a second, and a shot without it.
/// The baseline is the dispatch as it was (the component walk, a longer copy of the arguments for
/// the sender, a reflection call); the other is <see cref="MyView.Receive"/> as it is now.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RpcDispatchBenchmark
{
    private const int Calls = 64;

    private MyView view = null!;
    private GameObject player = null!;
    private RpcPacket position;
    private RpcPacket shot;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Log.ConsoleEnabled = false;
        player = new GameObject("player");
        view = player.AddComponent<MyView>();
        view.ViewID = 3;
        player.AddComponent<Part1>();
        player.AddComponent<Part2>();
        player.AddComponent<Part3>();
        player.AddComponent<Part4>();
        player.AddComponent<Part5>();
        player.AddComponent<Part6>();
        player.AddComponent<Follower>();
        player.AddComponent<Part7>();
        position = new RpcPacket(RpcTarget.TARGET, 4, 3, RpcMethodCache.GetMethodId(typeof(Follower), nameof(Follower.tellPosition)), [new Vector3(10f, 2f, -4f)]);
        shot = new RpcPacket(RpcTarget.TARGET, 4, 3, RpcMethodCache.GetMethodId(typeof(Follower), nameof(Follower.shoot)), [2, 0.25f]);
        // Both paths warm (the compiled call is made on first use).
        view.Receive(position);
        view.Receive(shot);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineObject.DestroyImmediate(player);

    [Benchmark(Baseline = true, Description = "reflection dispatch, 64 positions"), BenchmarkCategory("position")]
    public void ReflectionPosition()
    {
        for (int i = 0; i < Calls; i++) ReflectionDispatch(player, position);
    }

    [Benchmark(Description = "Receive, 64 positions"), BenchmarkCategory("position")]
    public void ReceivePosition()
    {
        for (int i = 0; i < Calls; i++) view.Receive(position);
    }

    [Benchmark(Baseline = true, Description = "reflection dispatch, 64 shots"), BenchmarkCategory("shot")]
    public void ReflectionShot()
    {
        for (int i = 0; i < Calls; i++) ReflectionDispatch(player, shot);
    }

    [Benchmark(Description = "Receive, 64 shots"), BenchmarkCategory("shot")]
    public void ReceiveShot()
    {
        for (int i = 0; i < Calls; i++) view.Receive(shot);
    }

    /// <summary>The dispatch as it was before the compiled calls (its checks and their order kept).</summary>
    private static void ReflectionDispatch(GameObject target, RpcPacket packet)
    {
        object?[] received = packet.args ?? [];
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour) continue;
            RpcMethod? method = RpcMethodCache.GetMethod(behaviour, packet.method);
            if (method is null) continue;
            object?[] args = MyView.InjectPhotonInfoIfNeeded(method.Parameters, received, packet.connId);
            if (args.Length != method.Parameters.Length) throw new InvalidOperationException("count");
            if (!RpcArgConversion.TryPrepare(method, args, out object?[] ready, out string? problem)) throw new InvalidOperationException(problem);
            method.Info.Invoke(behaviour, BindingFlags.DoNotWrapExceptions, null, ready, CultureInfo.InvariantCulture);
            return;
        }
        throw new InvalidOperationException("not found");
    }

    public sealed class Follower : Behaviour
    {
        public Vector3 Position;
        public int Shots;

        [PunRPC]
        public void tellPosition(Vector3 position, PhotonMessageInfo info)
        {
            if (info.Sender != 4) return;
            Position = position;
        }

        [PunRPC]
        public void shoot(int weapon, float spread) => Shots += weapon;
    }

    public sealed class Part1 : Behaviour { [PunRPC] public void tellOne(int value) { } }

    public sealed class Part2 : Behaviour { [PunRPC] public void tellTwo(int value) { } }

    public sealed class Part3 : Behaviour { [PunRPC] public void tellThree(string value) { } }

    public sealed class Part4 : Behaviour { [PunRPC] public void tellFour(bool value) { } }

    public sealed class Part5 : Behaviour { [PunRPC] public void tellFive(float value) { } }

    public sealed class Part6 : Behaviour { [PunRPC] public void tellSix(int value, PhotonMessageInfo info) { } }

    public sealed class Part7 : Behaviour { [PunRPC] public void tellSeven(byte value) { } }
}
