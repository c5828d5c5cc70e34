using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// Paints the Valley's ground slots (built-in pack: 0 grass, 1 meadow, 2 forest floor, 3 dirt,
/// 4 cliff, 5 sand, 6 road): roads along their lines, dirt under buildings and in the fields, sand
/// by the water, cliff on steep slopes, forest floor under the woods, meadow in patches; and draws
/// the overhead picture and the layer rules (sea level, grass on the grassy slots).
/// </summary>
internal sealed class GroundPainter(Ground ground, Valley valley)
{
    private readonly (Vector2 At, Vector2 Half, float Yaw)[] buildings = Valley.Records(valley.Objects)
        .Where(o => Prefabs.Footprints.ContainsKey(o.path))
        .Select(o => (new Vector2(o.pos.x, o.pos.z), Prefabs.Footprints[o.path], o.rot.y))
        .ToArray();

    public float[] Weights(float x, float z)
    {
        var w = new float[LevelGround.SLOTS];
        w[0] = 1f;
        void Blend(int slot, float amount)
        {
            amount = Math.Clamp(amount, 0f, 1f);
            for (int i = 0; i < w.Length; i++) w[i] *= 1f - amount;
            w[slot] += amount;
        }
        var p = new Vector2(x, z);
        float meadow = 0.5f + 0.5f * MathF.Sin(x * 0.031f + 2f * MathF.Sin(z * 0.023f)) * MathF.Cos(z * 0.027f - x * 0.011f);
        // Meadow (and its tall grass) keeps off the yards, so buildings stay in view.
        float yards = buildings.Length == 0 ? float.MaxValue : buildings.Min(b => OutsideBy(p, b.At, b.Half, b.Yaw));
        Blend(1, Smooth(0.62f, 0.85f, meadow) * Smooth(10f, 24f, yards));
        float nearestTree = valley.Forests.Count == 0 ? float.MaxValue : valley.Forests.Min(t => Vector2.Distance(t, p));
        Blend(2, Smooth(10f, 4f, nearestTree));
        float h = ground.Height(x, z);
        Blend(5, Smooth(ground.SeaLevel + 2.5f, ground.SeaLevel + 1f, h));
        Blend(4, Smooth(24f, 34f, ground.Steepness(x, z)));
        foreach ((Vector2 at, Vector2 half) in Valley.Fields)
        {
            float inside = MathF.Min(half.X - MathF.Abs(x - at.X), half.Y - MathF.Abs(z - at.Y));
            // Furrows: dirt with meadow rows between.
            Blend(3, Smooth(-2f, 1f, inside) * (((int)MathF.Floor((x - at.X) / 4f) & 1) == 0 ? 1f : 0.6f));
        }
        foreach ((Vector2 at, Vector2 half, float yaw) in buildings) Blend(3, Smooth(4f, 1f, OutsideBy(p, at, half, yaw)));
        foreach (Vector2[] road in Valley.Roads) Blend(6, Smooth(4.5f, 2.5f, Valley.DistanceToLine(road, p)));
        return w;
    }

    /// <summary>How far a point lies outside a turned rectangle (0 inside).</summary>
    private static float OutsideBy(Vector2 p, Vector2 at, Vector2 half, float yaw)
    {
        float a = yaw * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 d = p - at;
        float lx = d.X * c - d.Y * s, lz = d.X * s + d.Y * c;
        float ox = MathF.Max(MathF.Abs(lx) - half.X, 0f), oz = MathF.Max(MathF.Abs(lz) - half.Y, 0f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    private static float Smooth(float from, float to, float value)
    {
        float t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static readonly Color[] SlotColours =
    [
        new(0.33f, 0.48f, 0.18f), new(0.50f, 0.55f, 0.24f), new(0.24f, 0.27f, 0.14f), new(0.42f, 0.31f, 0.20f),
        new(0.45f, 0.44f, 0.42f), new(0.76f, 0.69f, 0.52f), new(0.43f, 0.41f, 0.37f), new(0.9f, 0.92f, 0.95f),
    ];

    /// <summary>The map seen from above, +x to the right and +z up: painted ground, shaded by slope, water and roofs.</summary>
    public Texture2D Picture(int size)
    {
        var t = new Texture2D(size, size);
        float half = ground.MapSize / 2f;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float x = -half + (px + 0.5f) * ground.MapSize / size, z = -half + (py + 0.5f) * ground.MapSize / size;
                float[] w = Weights(x, z);
                var c = new Color(0f, 0f, 0f);
                for (int i = 0; i < w.Length; i++) c = new Color(c.R + SlotColours[i].R * w[i], c.G + SlotColours[i].G * w[i], c.B + SlotColours[i].B * w[i]);
                // Light from the north-west.
                float shade = Math.Clamp(1f + (ground.Height(x - 2f, z + 2f) - ground.Height(x + 2f, z - 2f)) * 0.25f, 0.7f, 1.2f);
                c = new Color(c.R * shade, c.G * shade, c.B * shade);
                if (ground.Height(x, z) < ground.SeaLevel) c = new Color(0.22f, 0.42f, 0.56f);
                if (buildings.Any(b => OutsideBy(new Vector2(x, z), b.At, b.Half, b.Yaw) <= 0f)) c = new Color(0.45f, 0.30f, 0.26f);
                t.SetPixel(px, py, new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f)).ToColor32());
            }
        }
        return t;
    }

    /// <summary>The layer rules: the built-in packs, the sea level, slot i showing pack texture i, grass and flowers in the meadow patches, tall grass in the woods.</summary>
    private static GroundMaterial Slot(bool generated, float steepness = 0f, bool foundation = false) =>
        new() { height = 1f, steepness = steepness, isFoundation = foundation, isGenerated = generated, isRocky = true };

    public GroundLayers Rules(int water) => new()
    {
        water = water,
        groundLayers = [0, 1, 2, 3, 4, 5, 6, 7],
        // A material bake keeps what the generator painted by hand (meadow, forest floor, dirt, sand, road),
        // puts cliff on slopes over 24 degrees, dirt under the buildings, and grass everywhere else.
        materials =
        [
            Slot(generated: true),
            Slot(generated: false),
            Slot(generated: false),
            Slot(generated: false, foundation: true),
            Slot(generated: true, steepness: 24f / 64f),
            Slot(generated: false),
            Slot(generated: false),
            Slot(generated: true),
        ],
        details =
        [
            // The built-in blades stand 0.8 to 3 m: they grow in the meadow patches and the woods, lawns stay short.
            new GroundDetail { layers = "1", density = 0.006f, chance = 0.4f, isGrass_0 = true, isGrass_1 = true },
            new GroundDetail { layers = "2", density = 0.004f, chance = 0.3f, isGrass_0 = true, isGrass_1 = true },
            new GroundDetail { layers = "1", density = 0.004f, chance = 0.3f, isFlower = true },
        ],
    };
}
