using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The images a terrain's shader reads, kept as pixels so the backend only uploads them: two control
/// maps (the weights of layers 0 to 3 and 4 to 7 in RGBA), a normal map at the heightmap's resolution
/// (lighting stays smooth whatever level of detail a chunk has) and the base map (the layers' mean
/// colours blended by weight) drawn beyond the base-map distance. Edits update only their area.
/// </summary>
internal sealed class TerrainMaps
{
    private readonly TerrainData data;
    private readonly Vector3[] layerColors = new Vector3[TerrainData.MaxLayers];
    private readonly int[] layerVersions = new int[TerrainData.MaxLayers * 2];

    public readonly int ControlSize;
    public readonly int NormalSize;
    public int BaseSize { get; private set; }
    public readonly Color32[] Control0;
    public readonly Color32[] Control1;
    public readonly Color32[] Normals;
    public Color32[] BaseMap { get; private set; }
    public MapRegion ControlDirty;
    public MapRegion NormalDirty;
    public MapRegion BaseDirty;

    public TerrainMaps(TerrainData data)
    {
        this.data = data;
        ControlSize = data.AlphamapResolution;
        NormalSize = data.HeightmapResolution;
        BaseSize = data.BaseMapResolution;
        Control0 = new Color32[ControlSize * ControlSize];
        Control1 = new Color32[ControlSize * ControlSize];
        Normals = new Color32[NormalSize * NormalSize];
        BaseMap = new Color32[BaseSize * BaseSize];
        HeightsChanged(0, 0, NormalSize, NormalSize);
        ReadLayerColors();
        AlphamapsChanged(0, 0, ControlSize, ControlSize);
    }

    /// <summary>The mean colour of each layer's texture (white without one), as the base map uses it.</summary>
    public ReadOnlySpan<Vector3> LayerColors => layerColors;

    public void HeightsChanged(int x, int y, int w, int h)
    {
        // A sample's normal looks at its neighbours: one more sample around the edit changes too.
        int x0 = Math.Max(x - 1, 0), y0 = Math.Max(y - 1, 0), x1 = Math.Min(x + w + 1, NormalSize), y1 = Math.Min(y + h + 1, NormalSize);
        for (int j = y0; j < y1; j++)
        {
            for (int i = x0; i < x1; i++)
            {
                Vector3 n = data.SampleNormal(i, j);
                Normals[j * NormalSize + i] = new Color32(Pack(n.X), Pack(n.Y), Pack(n.Z), 255);
            }
        }
        NormalDirty.Add(x0, y0, x1, y1);
    }

    public void AlphamapsChanged(int x, int y, int w, int h)
    {
        ReadOnlySpan<float> weights = data.Weights;
        int n = data.AlphamapLayers, r = ControlSize;
        int x1 = Math.Min(x + w, r), y1 = Math.Min(y + h, r);
        for (int j = y; j < y1; j++)
        {
            for (int i = x; i < x1; i++)
            {
                int cell = (j * r + i) * n;
                Control0[j * r + i] = new Color32(W(weights, cell, 0, n), W(weights, cell, 1, n), W(weights, cell, 2, n), W(weights, cell, 3, n));
                Control1[j * r + i] = new Color32(W(weights, cell, 4, n), W(weights, cell, 5, n), W(weights, cell, 6, n), W(weights, cell, 7, n));
            }
        }
        ControlDirty.Add(x, y, x1, y1);
        // The base pixels over those cells.
        int b = BaseSize;
        int bx0 = (int)((long)x * b / r), by0 = (int)((long)y * b / r);
        int bx1 = (int)Math.Min(((long)x1 * b + r - 1) / r, b), by1 = (int)Math.Min(((long)y1 * b + r - 1) / r, b);
        UpdateBase(bx0, by0, bx1, by1);
    }

    /// <summary>Layers replaced, or a layer's texture or the base-map size changed: the base map is made again.</summary>
    public void LayersChanged()
    {
        if (BaseSize != data.BaseMapResolution)
        {
            BaseSize = data.BaseMapResolution;
            BaseMap = new Color32[BaseSize * BaseSize];
            BaseDirty.Version++;
        }
        ReadLayerColors();
        AlphamapsChanged(0, 0, ControlSize, ControlSize);
    }

    /// <summary>Notices a layer whose texture changed (in place or for another); cheap enough for every frame.</summary>
    public void CheckLayers()
    {
        int n = data.AlphamapLayers;
        for (int l = 0; l < n; l++)
        {
            TerrainLayer? layer = data.GetTerrainLayer(l);
            int v = layer?.Version ?? 0, tv = layer?.DiffuseTexture?.Version ?? 0;
            if (v != layerVersions[l * 2] || tv != layerVersions[l * 2 + 1])
            {
                LayersChanged();
                return;
            }
        }
    }

    private void ReadLayerColors()
    {
        int n = data.AlphamapLayers;
        for (int l = 0; l < TerrainData.MaxLayers; l++)
        {
            TerrainLayer? layer = l < n ? data.GetTerrainLayer(l) : null;
            layerColors[l] = MeanColor(layer?.DiffuseTexture);
            layerVersions[l * 2] = layer?.Version ?? 0;
            layerVersions[l * 2 + 1] = layer?.DiffuseTexture?.Version ?? 0;
        }
    }

    /// <summary>The texture's mean colour from at most 64 x 64 of its pixels.</summary>
    private static Vector3 MeanColor(Texture2D? texture)
    {
        if (texture is null) return Vector3.One;
        Color32[] px = texture.Pixels;
        int w = texture.Width, h = texture.Height, sx = Math.Max(1, w / 64), sy = Math.Max(1, h / 64);
        Vector3 sum = Vector3.Zero;
        int count = 0;
        for (int y = 0; y < h; y += sy)
        {
            for (int x = 0; x < w; x += sx)
            {
                Color32 c = px[y * w + x];
                sum += new Vector3(c.R, c.G, c.B);
                count++;
            }
        }
        return sum / (count * 255f);
    }

    private void UpdateBase(int bx0, int by0, int bx1, int by1)
    {
        ReadOnlySpan<float> weights = data.Weights;
        int n = data.AlphamapLayers, r = ControlSize, b = BaseSize;
        Span<float> sum = stackalloc float[TerrainData.MaxLayers];
        for (int by = by0; by < by1; by++)
        {
            int cy0 = (int)((long)by * r / b), cy1 = Math.Max(cy0 + 1, (int)((long)(by + 1) * r / b));
            for (int bx = bx0; bx < bx1; bx++)
            {
                int cx0 = (int)((long)bx * r / b), cx1 = Math.Max(cx0 + 1, (int)((long)(bx + 1) * r / b));
                sum.Clear();
                for (int cy = cy0; cy < cy1; cy++)
                {
                    for (int cx = cx0; cx < cx1; cx++)
                    {
                        int cell = (cy * r + cx) * n;
                        for (int l = 0; l < n; l++) sum[l] += weights[cell + l];
                    }
                }
                Vector3 color = Vector3.Zero;
                float total = 0f;
                for (int l = 0; l < n; l++)
                {
                    color += layerColors[l] * sum[l];
                    total += sum[l];
                }
                color = total > 1e-6f ? color / total : layerColors[0];
                BaseMap[by * b + bx] = new Color32(Pack01(color.X), Pack01(color.Y), Pack01(color.Z), 255);
            }
        }
        BaseDirty.Add(bx0, by0, bx1, by1);
    }

    private static byte W(ReadOnlySpan<float> weights, int cell, int layer, int n) => layer < n ? Pack01(weights[cell + layer]) : (byte)0;

    private static byte Pack01(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static byte Pack(float v) => Pack01(v * 0.5f + 0.5f);
}
