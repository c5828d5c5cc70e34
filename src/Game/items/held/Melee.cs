using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Swung weapons and tools. The dig that every peer applies to the ground from its three stored
/// values alone, so replaying a dig list in order rebuilds the ground it made; where the next dig
/// lands; and where the ground may be dug at all.
/// </summary>
public partial class Melee : Useable
{
    /// <summary>The slot a dig paints when no slot's texture is dirt.</summary>
    public const int DefaultDigLayer = 4;

    /// <summary>Metres around a dig in which no building, prop or resource may stand, and no road, rock or sand lie.</summary>
    public const float DigClearance = 5f;

    /// <summary>Ground that is never dug: layer texture names containing any of these.</summary>
    public static readonly string[] UndiggableLayers = ["road", "cliff", "stone", "tarmack", "sand", "trail"];

    /// <summary>
    /// Clears the details at the point, paints the dirt slot there and moves the ground toward the
    /// point's height lowered (<paramref name="extra"/>) or raised by 1 / 2^(digs / 2) metres, so
    /// every further dig at one spot moves it less.
    /// </summary>
    public static void DigGlobal(Vector3 point, bool extra, int digs)
    {
        if (!ReceivedValues.IsFinite(point))
        {
            Log.Warning("A dig at a point that is not finite was left out.");
            return;
        }
        Ground.clear(point, 2);
        int layer = Ground.GetMaterialIndex("dirt");
        LevelGround.paint(point, 2, layer == -1 ? DefaultDigLayer : layer, false);
        float step = 1f / MathF.Pow(2f, digs * 0.5f);
        float target = extra ? point.Y - step : point.Y + step;
        LevelGround.flatten(point, 2, target / LevelGround.HeightScale, 1f, false);
    }

    /// <summary>The net number of digs the world's list holds at the point's spot (0 without a list).</summary>
    public static int GetDigTimes(Vector3 point) => Ground.digs?.DigsCount(point) ?? 0;

    /// <summary>Ground may be dug here: nothing solid within 5 m, and no road, cliff, stone, sand or trail around.</summary>
    public static bool CanDig(Vector3 point)
    {
        if (!ReceivedValues.IsFinite(point)) return false;
        if (Physics.CheckSphere(point, DigClearance, RayMasks.STATIC_DIG)) return false;
        return !CheckAroundLayers(point, DigClearance, UndiggableLayers);
    }

    /// <summary>Whether the ground's layer name at any whole-metre offset within the radius contains one of the words (case-sensitive).</summary>
    public static bool CheckAroundLayers(Vector3 startPoint, float radius, string[] containsAny)
    {
        if (!(radius >= 0f)) return false;
        int steps = (int)MathF.Floor(radius);
        float squared = radius * radius;
        for (int dx = -steps; dx <= steps; dx++)
        for (int dz = -steps; dz <= steps; dz++)
        {
            if (dx * dx + dz * dz > squared) continue;
            string name = Ground.layer(new Vector3(startPoint.X + dx, startPoint.Y, startPoint.Z + dz));
            foreach (string word in containsAny)
            {
                if (name.Contains(word, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The height sample of the main terrain nearest to the point (halves to even), at the ground's
    /// height there; the zero vector without a terrain.
    /// </summary>
    public static Vector3 NearestSample(Vector3 point)
    {
        if (!Ground.terrain || Ground.data is not { } data) return Vector3.Zero;
        Vector3 origin = Ground.terrain!.GetPosition(), size = data.Size;
        int last = data.HeightmapResolution - 1;
        float x = MathF.Round(Math.Clamp((point.X - origin.X) / size.X, 0f, 1f) * last, MidpointRounding.ToEven);
        float z = MathF.Round(Math.Clamp((point.Z - origin.Z) / size.Z, 0f, 1f) * last, MidpointRounding.ToEven);
        var sample = new Vector3(origin.X + x / last * size.X, 0f, origin.Z + z / last * size.Z);
        sample.Y = Ground.height(sample);
        return sample;
    }

    /// <summary>Metres across the diagonal of one height cell of the main terrain; 0 without one.</summary>
    public static float SampleDiagonal()
    {
        if (!Ground.terrain || Ground.data is not { } data) return 0f;
        int last = Math.Max(1, data.HeightmapResolution - 1);
        return MathF.Sqrt(data.Size.X * data.Size.X + data.Size.Z * data.Size.Z) / last;
    }
}
