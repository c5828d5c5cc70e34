using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Items;

/// <summary>
/// One shotgun shot's eight pellets as the holder's gun works them: each pellet's spread direction
/// and ray into the one shared hit record, the impact effect and sound chosen by the surface (the
/// material compared without building text), the hole, and what was hit sorted into its request.
/// The replicated effect and sound services are left out, so what is measured is the gun's own
/// work; the baseline is the eight bare rays. Both should show no allocation.
/// </summary>
[MemoryDiagnoser]
public class GunShotBenchmark
{
    private const int Shotgun = 7001;
    private const int Pellets = 8;
    private readonly RaycastHit[] bare = new RaycastHit[16];
    private HeadlessHost host = null!;
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(1f / 64f);
        ItemsLoader.database[Shotgun] = new ItemData
        {
            id = Shotgun,
            useableStats = new GunStats { ads = 0.2f, damage = 14, effectiveness = 60f, spreadMin = 0.06f, spreadMax = 0.12f, rof = 0.9f },
        };
        // A wooden wall ahead of the eye, and a concrete slab to the side that some pellets miss.
        Box("wall", "World", new Vector3(0f, 1.5f, 12f), new Vector3(6f, 3f, 0.3f), "wood (Instance)");
        Box("slab", "Prop", new Vector3(1.2f, 1.5f, 8f), new Vector3(0.6f, 3f, 0.6f), "concrete (Instance)");
        host.Step(2);
        Shot();
        OneRayPerPellet();
    }

    [GlobalCleanup]
    public void Cleanup() => ItemsLoader.database.Remove(Shotgun);

    private static void Box(string name, string tag, Vector3 at, Vector3 size, string material)
    {
        var box = new GameObject(name) { Tag = tag, Layer = Layers.NameToLayer(tag) };
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.MaterialName = material;
        box.Transform.Position = at;
    }

    [Benchmark(Baseline = true)]
    public int OneRayPerPellet()
    {
        int hits = 0;
        for (int i = 0; i < Pellets; i++) hits += Physics.RaycastNonAlloc(Eye, Vector3.UnitZ, bare, 60f, RayMasks.DAMAGE);
        return hits;
    }

    [Benchmark]
    public int Shot()
    {
        int struck = 0;
        for (int i = 0; i < Pellets; i++)
        {
            if (!Gun.CastPellet(Eye, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, Shotgun, 1f, 1f, 0f, false, out _, out _)) continue;
            Gun.ShowImpact(Gun.hit, tracerRound: false, bayonet: false);
            if (Gun.Classify(Gun.hit, false, out _) != Gun.ShotTarget.Skip) struck++;
        }
        return struck;
    }
}
