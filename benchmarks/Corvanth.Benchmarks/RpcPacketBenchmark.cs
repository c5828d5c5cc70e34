using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnvel;

namespace Corvanth.Benchmarks;

/// <summary>
/// Encoding into a reused pooled writer and decoding one typical gameplay packet (a shot: position,
/// rotation, weapon id, state text, hit flag, spread). The baseline copies the same encoded bytes,
/// the least any encoder must do. Encoding and decoding into a receive buffer (what the network
/// manager does with each packet) should show 0 B allocated; plain decoding makes its values anew.
/// </summary>
[MemoryDiagnoser]
public class RpcPacketBenchmark
{
    private readonly RpcWriter writer = new();
    private readonly RpcReceiveBuffer reuse = new();
    private RpcPacket packet;
    private byte[] encoded = [];

    [GlobalSetup]
    public void Setup()
    {
        packet = new RpcPacket(RpcTarget.Others, 0, 12, RpcMethodCache.ComputeHash("Tarnvel.Gun.shoot"),
            [new Vector3(104.5f, 12.25f, -388f), new Quaternion(0f, 0.7071f, 0f, 0.7071f), 37, "ammo=28;mode=auto", true, 0.035f]);
        encoded = packet.ToBytes();
        Console.WriteLine("// Before: every packet was decoded as \"decode packet\" is (about 240 B).");
    }

    [GlobalCleanup]
    public void Cleanup() => writer.Dispose();

    [Benchmark(Baseline = true, Description = "copy encoded bytes")]
    public int Copy()
    {
        writer.Clear();
        writer.WriteBytes(encoded);
        return writer.Length;
    }

    [Benchmark(Description = "encode packet")]
    public int Encode()
    {
        writer.Clear();
        return packet.WriteTo(writer);
    }

    [Benchmark(Description = "decode packet")]
    public int Decode() => RpcPacket.FromBytes(encoded).args.Length;

    /// <summary>As the network manager reads packets: into its receive buffer (was 240 B a packet).</summary>
    [Benchmark(Description = "decode packet into a receive buffer")]
    public int DecodeReused() => RpcPacket.FromBytes(encoded, reuse).args.Length;
}
