using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// One texture layer of a terrain's splat maps: a diffuse texture repeated every <see cref="TileSize"/>
/// metres. A layer object may be shared by several terrains; a change shows on all of them.
/// </summary>
public sealed class TerrainLayer : EngineObject
{
    private Texture2D? diffuseTexture;
    private Vector2 tileSize = new(15f, 15f);
    private Vector2 tileOffset;
    private bool projectOnSlopes;

    public Texture2D? DiffuseTexture
    {
        get => diffuseTexture;
        set { diffuseTexture = value; Version++; }
    }

    /// <summary>Metres of ground one repeat of the texture covers, along X and Z (at least a centimetre).</summary>
    public Vector2 TileSize
    {
        get => tileSize;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0.01f || value.Y < 0.01f)
            {
                Log.Warning($"Terrain layer '{Name}': tile size {value} is not usable; it stays {tileSize}.");
                return;
            }
            tileSize = value;
            Version++;
        }
    }

    /// <summary>Metres the texture is shifted by along X and Z.</summary>
    public Vector2 TileOffset
    {
        get => tileOffset;
        set { tileOffset = value; Version++; }
    }

    /// <summary>
    /// Drawn from the side where the ground is steep (on the planes through the slope's height), so
    /// a cliff's texture is not stretched into streaks down its face. One such layer a terrain draws.
    /// </summary>
    public bool ProjectOnSlopes
    {
        get => projectOnSlopes;
        set { projectOnSlopes = value; Version++; }
    }

    /// <summary>Bumped by every change, so terrains drawing this layer see it.</summary>
    internal int Version { get; private set; } = 1;
}
