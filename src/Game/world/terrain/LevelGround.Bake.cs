using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class LevelGround
{
    /// <summary>Cells a bake step covers at most, so a stepped bake of a large map gives the frame back often.</summary>
    public const int BakeCellsPerStep = 32 * 1024;

    /// <summary>The spacing test of the resource bake: true when every position in the list is farther than <paramref name="distance"/> from <paramref name="pos"/>.</summary>
    public static bool CheckAround(IReadOnlyList<Vector3> spawnedResources, Vector3 pos, float distance)
    {
        for (int i = 0; i < spawnedResources.Count; i++)
        {
            if (Vector3.Distance(spawnedResources[i], pos) <= distance) return false;
        }
        return true;
    }

    /// <summary>
    /// Grows the main terrain's grass and mesh details from the rules that name slots: a detail cell on
    /// the first listed slot weighing more than a half gets trunc(density × 25 × weight × 16) instances,
    /// when it passes the rule's chance and does not lie low by the sea. Rules without slots are left as
    /// they are. Runs at every level load; peers grow different grass, as the draw is not seeded.
    /// </summary>
    public static void bakeDetailsByID() => RunAll(BakeDetailsSteps(byId: true));

    /// <summary>Grows every detail layer on the slots that share a tag with its rule (grass, flowers, rocks, snow).</summary>
    public static void bakeDetails() => RunAll(BakeDetailsSteps(byId: false));

    /// <summary>The foundation slot under placed objects and smoothing of the main weights; the far land keeps only its hand-painted slots.</summary>
    public static void bakeMaterialsOnly(bool quality) => RunAll(BakeMaterialsOnlySteps(quality));

    /// <summary>Paints every slot by the slope and height rules, then (with <paramref name="quality"/>) the foundation pass and smoothing, both terrains.</summary>
    public static void bakeMaterials(bool quality) => RunAll(BakeMaterialsSteps(quality));

    /// <summary>Removes every placed resource and scatters them again from the resource rules.</summary>
    public static void BakeResources() => RunAll(BakeResourcesSteps());

    /// <summary>Destroys every placed resource; each rule's list becomes empty.</summary>
    public static void ClearResources()
    {
        foreach (GroundResource? rule in groundLayers.resources?.groundResources ?? [])
        {
            if (rule is null) continue;
            foreach (SpawnedResource? placed in rule.spawnedResources ?? [])
            {
                if (placed?.Resource is { } instance && instance) EngineObject.DestroyImmediate(instance);
            }
            rule.spawnedResources = [];
        }
    }

    /// <summary>
    /// A bake as a routine: one step a frame, its progress on the busy overlay's line, so that baking a
    /// large map keeps the window drawing. <paramref name="steps"/> is one of the bakes' step lists.
    /// </summary>
    public static IEnumerator BakeRoutine(IEnumerable<float> steps, string label)
    {
        LoadingScreen.AddQueue();
        try
        {
            foreach (float done in steps)
            {
                LoadingScreen.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{label} ({done * 100f:0}%)");
                yield return null;
            }
        }
        finally
        {
            LoadingScreen.text = "";
            LoadingScreen.RemoveQueue();
        }
    }

    private static void RunAll(IEnumerable<float> steps)
    {
        foreach (float _ in steps) { }
    }

    private static int RowsPerStep(int width) => Math.Max(1, BakeCellsPerStep / Math.Max(1, width));

    // The sea level in the terrain's normalised heights.
    private static float SeaFraction => Ocean.level / HeightScale;

    /// <summary>The first slot of the cell that is hand-painted (its rule not generated) and weighs more than a half; -1 when none.</summary>
    private static int HandPainted(float[,,] weights, int r, int c)
    {
        int slots = Math.Min(weights.GetLength(2), _materials.Length);
        for (int k = 0; k < slots; k++)
        {
            if (!_materials[k].isGenerated && weights[r, c, k] > 0.5f) return k;
        }
        return -1;
    }

    private static void OneHot(float[,,] weights, int r, int c, int slot)
    {
        int slots = weights.GetLength(2);
        for (int k = 0; k < slots; k++) weights[r, c, k] = k == slot ? 1f : 0f;
    }

    /// <summary>Three passes of the five-point average: the new array is the result, <paramref name="a"/> is used as scratch.</summary>
    public static float[,,] Smooth(float[,,] a)
    {
        var m = new float[a.GetLength(0), a.GetLength(1), a.GetLength(2)];
        Average(a, m, border: true);
        Average(m, a, border: false);
        Average(a, m, border: false);
        return m;
    }

    // to = the average of from over every inner cell; with border, the border cells are copied across.
    private static void Average(float[,,] from, float[,,] to, bool border)
    {
        int h = from.GetLength(0), w = from.GetLength(1), s = from.GetLength(2);
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                bool edge = r == 0 || c == 0 || r == h - 1 || c == w - 1;
                for (int k = 0; k < s; k++)
                {
                    if (edge)
                    {
                        if (border) to[r, c, k] = from[r, c, k];
                        continue;
                    }
                    to[r, c, k] = 0.2f * (from[r, c, k] + from[r - 1, c, k] + from[r + 1, c, k] + from[r, c - 1, k] + from[r, c + 1, k]);
                }
            }
        }
    }

    /// <summary>
    /// Paints the foundation slot under placed buildings, props and environment objects, three by three
    /// cells round every cell whose ray down meets one above the sea. Rows are the weight map's height
    /// and columns its width, each bounded by its own side.
    /// </summary>
    private static IEnumerable<float> FoundationSteps(float[,,] weights, TerrainData data)
    {
        int foundation = Array.FindIndex(_materials, m => m.isFoundation);
        if (foundation < 0) yield break;
        int h = weights.GetLength(0), w = weights.GetLength(1);
        Vector3 size = data.Size;
        float sea = SeaFraction;
        int rows = RowsPerStep(w);
        for (int r = 2; r < h - 2; r++)
        {
            for (int c = 2; c < w - 2; c++)
            {
                if (HandPainted(weights, r, c) >= 0) continue;
                var from = new Vector3(-size.X / 2f + (float)c / w * size.X, HeightScale, -size.Z / 2f + (float)r / h * size.Z);
                if (!MyPhysics.RaycastClosest(new Ray(from, -Vector3.UnitY), out RaycastHit hit, 512f, RayMasks.STATIC, QueryTriggerInteraction.UseGlobal)) continue;
                if (!(sea > 0.99f || hit.Point.Y > sea * HeightScale)) continue;
                GameObject hitObject = hit.Collider!.GameObject;
                if (!(hitObject.CompareTag("World") || hitObject.CompareTag("Prop") || hitObject.CompareTag("Environment"))) continue;
                if (!PlacedObjectsIntact(hitObject)) continue;
                for (int dr = -1; dr <= 1; dr++)
                {
                    for (int dc = -1; dc <= 1; dc++)
                    {
                        if (HandPainted(weights, r + dr, c + dc) < 0) OneHot(weights, r + dr, c + dc, foundation);
                    }
                }
            }
            if ((r - 1) % rows == 0) yield return (float)r / h;
        }
    }

    // Every category's list is walked up to the hit object; a list with a gone object before it fails the test.
    private static bool PlacedObjectsIntact(GameObject hitObject)
    {
        foreach (SceneObjects list in LevelObjects.levelObjects)
        {
            foreach (SceneObject? record in list.sceneObjects)
            {
                GameObject? placed = record?.obj;
                if (placed is null || !placed) return false;
                if (placed == hitObject) break;
            }
        }
        return true;
    }

    /// <summary>The steps of the bake of the same name, each giving the part done (0 to 1); for <see cref="BakeRoutine"/>.</summary>
    public static IEnumerable<float> BakeMaterialsOnlySteps(bool quality)
    {
        if (_data is not { AlphamapLayers: > 0 } data || alphamap is null) yield break;
        if (!quality)
        {
            data.SetAlphamaps(0, 0, alphamap);
            yield return 1f;
            yield break;
        }
        // The scratch copy holds the weights as last read; painting since then is replaced.
        foreach (float done in FoundationSteps(alphamap, data)) yield return 0.8f * done;
        alphamap = Smooth(alphamap);
        data.SetAlphamaps(0, 0, alphamap);
        yield return 0.85f;
        if (_data2 is { AlphamapLayers: > 0 } far)
        {
            alphamap2 = far.GetAlphamaps(0, 0, far.AlphamapWidth, far.AlphamapHeight);
            int h = alphamap2.GetLength(0), w = alphamap2.GetLength(1);
            for (int r = 0; r < h; r++)
            {
                for (int c = 0; c < w; c++) OneHot(alphamap2, r, c, Math.Max(0, HandPainted(alphamap2, r, c)));
            }
            alphamap2 = Smooth(alphamap2);
            far.SetAlphamaps(0, 0, alphamap2);
        }
        yield return 1f;
    }

    /// <summary>The steps of the bake of the same name, each giving the part done (0 to 1); for <see cref="BakeRoutine"/>.</summary>
    public static IEnumerable<float> BakeMaterialsSteps(bool quality)
    {
        if (_data is not { AlphamapLayers: > 0 } data) yield break;
        int[] bySteepness = Order(m => m.steepness), byHeight = Order(m => m.height);
        alphamap = data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);
        foreach (float done in PaintByRules(alphamap, data, 64f, bySteepness, byHeight)) yield return (quality ? 0.4f : 1f) * done;
        if (!quality)
        {
            data.SetAlphamaps(0, 0, alphamap);
            yield return 1f;
            yield break;
        }
        foreach (float done in FoundationSteps(alphamap, data)) yield return 0.4f + 0.4f * done;
        alphamap = Smooth(alphamap);
        data.SetAlphamaps(0, 0, alphamap);
        yield return 0.85f;
        if (_data2 is { AlphamapLayers: > 0 } far)
        {
            alphamap2 = far.GetAlphamaps(0, 0, far.AlphamapWidth, far.AlphamapHeight);
            foreach (float _ in PaintByRules(alphamap2, far, 48f, bySteepness, byHeight)) { }
            alphamap2 = Smooth(alphamap2);
            far.SetAlphamaps(0, 0, alphamap2);
        }
        yield return 1f;
    }

    /// <summary>The slots ordered by a rule value, greatest first; of equal values the later slot comes first.</summary>
    private static int[] Order(Func<GroundMaterial, float> value)
    {
        int[] order = Enumerable.Range(0, _materials.Length).ToArray();
        Array.Sort(order, (a, b) =>
        {
            int byValue = value(_materials[b]).CompareTo(value(_materials[a]));
            return byValue != 0 ? byValue : b.CompareTo(a);
        });
        return order;
    }

    /// <summary>Each cell one-hot: its hand-painted slot, else the first slope rule, else the first height rule, else slot 0.</summary>
    private static IEnumerable<float> PaintByRules(float[,,] weights, TerrainData data, float degreesScale, int[] bySteepness, int[] byHeight)
    {
        int h = weights.GetLength(0), w = weights.GetLength(1), slots = weights.GetLength(2);
        int rows = RowsPerStep(w);
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                int slot = HandPainted(weights, r, c);
                if (slot < 0)
                {
                    float x = (float)c / w, y = (float)r / h;
                    float slope = data.GetSteepness(x, y) / degreesScale;
                    foreach (int k in bySteepness)
                    {
                        float steepness = _materials[k].steepness;
                        if (k < slots && steepness <= slope && steepness >= 0.01f)
                        {
                            slot = k;
                            break;
                        }
                    }
                }
                if (slot < 0)
                {
                    float height = data.GetInterpolatedHeight((float)c / w, (float)r / h) / HeightScale;
                    foreach (int k in byHeight)
                    {
                        float rule = _materials[k].height;
                        if (k < slots && rule <= height && rule <= 0.99f)
                        {
                            slot = k;
                            break;
                        }
                    }
                }
                OneHot(weights, r, c, Math.Max(0, slot));
            }
            if (r % rows == rows - 1 || r == h - 1) yield return (float)(r + 1) / h;
        }
    }

    /// <summary>The steps of the bake of the same name, each giving the part done (0 to 1); for <see cref="BakeRoutine"/>.</summary>
    public static IEnumerable<float> BakeDetailsSteps(bool byId)
    {
        if (_data is not { AlphamapLayers: > 0 } data) yield break;
        int w = data.AlphamapWidth, h = data.AlphamapHeight;
        alphamap = data.GetAlphamaps(0, 0, w, h);
        int slots = alphamap.GetLength(2);
        int dw = data.DetailWidth, dh = data.DetailHeight;
        float sea = SeaFraction;
        int layers = Math.Min(_details.Length, data.DetailPrototypeCount);
        for (int layer = 0; layer < layers; layer++)
        {
            GroundDetail rule = _details[layer];
            if (byId && string.IsNullOrEmpty(rule.layers)) continue;
            int[] listed = rule.Layers;
            var counts = new int[dh, dw];
            for (int r = 0; r < dh; r++)
            {
                for (int c = 0; c < dw; c++)
                {
                    if (sea <= 0.99f && data.GetInterpolatedHeight((float)c / dw, (float)r / dh) / HeightScale <= 0.8f * sea) continue;
                    if (GameRandom.Value >= rule.chance) continue;
                    if (r >= h || c >= w) continue;
                    counts[r, c] = byId ? CountById(rule, listed, r, c, slots) : CountByTags(rule, r, c, slots);
                }
            }
            data.SetDetailLayer(0, 0, layer, counts);
            yield return (float)(layer + 1) / layers;
        }
    }

    private static int CountById(GroundDetail rule, int[] listed, int r, int c, int slots)
    {
        for (int k = 0; k < slots; k++)
        {
            float weight = alphamap![r, c, k];
            if (weight <= 0.5f || Array.IndexOf(listed, k) < 0) continue;
            return (int)(rule.density * 25f * weight * 16f);
        }
        return 0;
    }

    private static int CountByTags(GroundDetail rule, int r, int c, int slots)
    {
        for (int k = 0; k < Math.Min(slots, _materials.Length); k++)
        {
            float weight = alphamap![r, c, k];
            GroundMaterial slot = _materials[k];
            if (weight <= 0.5f || !SharesTag(slot, rule)) continue;
            if (rule.isRock || rule.isSnow) return (int)(rule.density * weight * 16f);
            return GameRandom.Value < slot.chance ? (int)(rule.density * slot.overgrowth * weight * 16f) : 0;
        }
        return 0;
    }

    private static bool SharesTag(GroundMaterial slot, GroundDetail rule) =>
        (slot.isGrassy_0 && rule.isGrass_0) || (slot.isGrassy_1 && rule.isGrass_1) || (slot.isFlowery && rule.isFlower)
        || (slot.isRocky && rule.isRock) || (slot.isSnowy && rule.isSnow);

    /// <summary>The steps of the bake of the same name, each giving the part done (0 to 1); for <see cref="BakeRoutine"/>.</summary>
    public static IEnumerable<float> BakeResourcesSteps()
    {
        ClearResources();
        GroundResource[] rules = groundLayers.resources?.groundResources ?? [];
        if (_data is not { AlphamapLayers: > 0 } data || rules.Length == 0) yield break;
        Transform? parent = ResourcesRoot;
        int w = data.AlphamapWidth, h = data.AlphamapHeight;
        alphamap = data.GetAlphamaps(0, 0, w, h);
        int slots = alphamap.GetLength(2);
        float sea = SeaFraction;
        float cellX = data.Size.X / w, cellZ = data.Size.Z / h;
        var spacing = new ResourceSpacing();
        var placements = new List<SpawnedResource>?[rules.Length];
        int[][] listed = rules.Select(r => r?.Layers ?? []).ToArray();
        int index = parent is null ? 0 : parent.ChildCount;
        int rows = RowsPerStep(w * 10);
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                for (int attempt = 0; attempt < 10; attempt++)
                {
                    int pick = GameRandom.Range(0, rules.Length);
                    GroundResource? rule = rules[pick];
                    if (rule is null || string.IsNullOrEmpty(rule.layers)) continue;
                    float height = data.GetInterpolatedHeight((float)c / w, (float)r / h);
                    if (sea <= 0.99f && height / HeightScale <= sea) continue;
                    if (!(rule.chance > GameRandom.Value * 10f)) continue;
                    if (!OnListedSlot(listed[pick], r, c, slots)) continue;
                    float x = (c - w * 0.5f) * cellX, z = (r - h * 0.5f) * cellZ;
                    var at = new Vector3(x, 0f, z);
                    at.Y = Ground.height(at);
                    if (!spacing.IsClear(at, rule.density * 100f))
                    {
                        DebugKernovar.Log("Skipped: " + pick);
                        continue;
                    }
                    if (Physics.CheckSphere(at, 5f, RayMasks.STATIC_OBJECTS)) continue;
                    if (rule.Resource is null) continue;
                    Vector3 euler = rule.Resource.Transform.EulerAngles;
                    GameObject instance = EngineObject.Instantiate(rule.Resource);
                    instance.Name = "resource_" + index++;
                    if (parent is not null) instance.Transform.SetParent(parent, false);
                    instance.Transform.Position = at;
                    instance.Transform.EulerAngles = new Vector3(euler.X, GameRandom.Value * 360f, euler.Z);
                    float scale = GameRandom.Range(0.9f, 1.1f);
                    instance.Transform.LocalScale = new Vector3(scale, scale, scale);
                    if (instance.GetComponent<Link>() is { } link) link.DontSave = true;
                    (placements[pick] ??= []).Add(new SpawnedResource(instance));
                    spacing.Add(at);
                }
            }
            if (r % rows == rows - 1 || r == h - 1) yield return (float)(r + 1) / h;
        }
        for (int i = 0; i < rules.Length; i++)
        {
            if (rules[i] is { } rule) rule.spawnedResources = placements[i]?.ToArray() ?? [];
        }
    }

    private static bool OnListedSlot(int[] listed, int r, int c, int slots)
    {
        foreach (int k in listed)
        {
            if ((uint)k < (uint)slots && alphamap![r, c, k] > 0.5f) return true;
        }
        return false;
    }

    /// <summary>The positions placed in one resource bake, bucketed by area so the spacing test looks only at those near.</summary>
    private sealed class ResourceSpacing
    {
        private const float Bucket = 32f;
        private readonly Dictionary<(int, int), List<Vector3>> buckets = [];
        private readonly List<Vector3> near = [];

        public void Add(Vector3 at)
        {
            (int, int) key = Key(at.X, at.Z);
            if (!buckets.TryGetValue(key, out List<Vector3>? list)) buckets[key] = list = [];
            list.Add(at);
        }

        public bool IsClear(Vector3 at, float distance)
        {
            near.Clear();
            if (distance >= 0f)
            {
                (int x0, int z0) = Key(at.X - distance, at.Z - distance);
                (int x1, int z1) = Key(at.X + distance, at.Z + distance);
                for (int x = x0; x <= x1; x++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        if (buckets.TryGetValue((x, z), out List<Vector3>? list)) near.AddRange(list);
                    }
                }
            }
            return CheckAround(near, at, distance);
        }

        private static (int, int) Key(float x, float z) => ((int)MathF.Floor(x / Bucket), (int)MathF.Floor(z / Bucket));
    }
}
