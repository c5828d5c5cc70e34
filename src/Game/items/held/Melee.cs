using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Swung weapons and tools. So far the one dig that every peer applies to the ground, from its three
/// stored values alone, so that replaying a dig list in order rebuilds the ground it made.
/// </summary>
public partial class Melee : Useable
{
    /// <summary>The slot a dig paints when no slot's texture is dirt.</summary>
    public const int DefaultDigLayer = 4;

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
}
