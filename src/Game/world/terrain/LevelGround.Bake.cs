using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    /// <summary>
    /// Grows the main terrain's grass and mesh details from the rules that name slots: a detail cell on
    /// the first listed slot weighing more than a half gets trunc(density × 25 × weight × 16) instances,
    /// when it passes the rule's chance and does not lie low by the sea. Rules without slots are left as
    /// they are. Runs at every level load; peers grow different grass, as the draw is not seeded.
    /// </summary>
    public static void bakeDetailsByID()
    {
        if (_data is not { AlphamapLayers: > 0 } data) return;
        int w = data.AlphamapWidth, h = data.AlphamapHeight;
        alphamap = data.GetAlphamaps(0, 0, w, h);
        int slots = alphamap.GetLength(2);
        int dw = data.DetailWidth, dh = data.DetailHeight;
        float sea = Ocean.level;
        int layers = Math.Min(_details.Length, data.DetailPrototypeCount);
        for (int layer = 0; layer < layers; layer++)
        {
            GroundDetail rule = _details[layer];
            if (string.IsNullOrEmpty(rule.layers)) continue;
            int[] listed = rule.Layers;
            var counts = new int[dh, dw];
            for (int r = 0; r < dh; r++)
            {
                for (int c = 0; c < dw; c++)
                {
                    if (sea <= 0.99f && data.GetInterpolatedHeight((float)c / dw, (float)r / dh) / HeightScale <= 0.8f * sea) continue;
                    if (GameRandom.Value >= rule.chance) continue;
                    if (r >= h || c >= w) continue;
                    for (int k = 0; k < slots; k++)
                    {
                        float weight = alphamap[r, c, k];
                        if (weight <= 0.5f || Array.IndexOf(listed, k) < 0) continue;
                        counts[r, c] = (int)(rule.density * 25f * weight * 16f);
                        break;
                    }
                }
            }
            data.SetDetailLayer(0, 0, layer, counts);
        }
    }
}
