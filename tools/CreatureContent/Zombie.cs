/*
 * Defines the zombie's skeleton, parts, animation and colours as plain data and pose functions.
 * Program hands Rig, Rest, Clips and Skins to its Body method, which poses the rig at 20 phases of
 * each clip and bakes the vertex positions into a texture. Each clip is a function from a phase
 * between 0 and 1 to a Pose, built by adding rotations to a base stance: Standing for the upright
 * packs, Fours for the crawling and lying ones. Slice order is shared by Clips and Speeds, and
 * palette order by the cell constants and Skins, so each pair must change together.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.CreatureContent;

/// <summary>
/// The zombie: a humanoid of lofted parts about 1.8 m tall facing +Z, its 19 clips (six attacks, the
/// death, six idles, six walks; the fifth and sixth of each crawl and lie) and its 18 skins.
/// </summary>
internal static class Zombie
{
    /// <summary>
    /// Frame f is posed at phase f / 20, so the last frame is at 0.95 and a looping clip returns to
    /// frame 0 without showing the same phase twice. At 20 frames a second a clip lasts one second
    /// at speed 1.
    /// </summary>
    public const int Frames = 20;
    public const float FrameRate = 20f;

    // Bones.
    private const int Root = 0, Hips = 1, Spine = 2, Neck = 3, LArm = 4, LFore = 5, RArm = 6, RFore = 7, LLeg = 8, LShin = 9, RLeg = 10, RShin = 11;

    // Palette cells.
    public const int Skin = 0, Shirt = 1, Pants = 2, Shoes = 3, Hat = 4, Eyes = 5, Blood = 6, Accent = 7, Cells = 8;

    /// <summary>
    /// Entries must stand in the order of the bone constants, and a parent before its children,
    /// since Rig.Posed reads the parent's finished transform in a single pass. Offsets add up from
    /// the ground: the knee is at 0.95 - 0.04 - 0.43 = 0.48, and the shoe, centred 0.44 below it
    /// and 0.08 high, has its sole at 0. Left is -X.
    /// </summary>
    private static readonly Bone[] Bones =
    [
        new("root", -1, Vector3.Zero),
        new("hips", Root, new Vector3(0f, 0.95f, 0f)),
        new("spine", Hips, new Vector3(0f, 0.06f, 0f)),
        new("neck", Spine, new Vector3(0f, 0.5f, 0f)),
        new("leftUpper", Spine, new Vector3(-0.245f, 0.44f, 0f)),
        new("leftLower", LArm, new Vector3(0f, -0.3f, 0f)),
        new("rightUpper", Spine, new Vector3(0.245f, 0.44f, 0f)),
        new("rightLower", RArm, new Vector3(0f, -0.3f, 0f)),
        new("leftUpperLeg", Hips, new Vector3(-0.1f, -0.04f, 0f)),
        new("leftLowerLeg", LLeg, new Vector3(0f, -0.43f, 0f)),
        new("rightUpperLeg", Hips, new Vector3(0.1f, -0.04f, 0f)),
        new("rightLowerLeg", RLeg, new Vector3(0f, -0.43f, 0f)),
    ];

    // Lofted like the players' bodies (the same bones and sizes), so a zombie reads as one of them gone wrong:
    // grey skin, a stoop with its arms out and a limp.
    private static readonly Mesh Limb = LoftedPart.Limb, Head = LoftedPart.Head, Hand = LoftedPart.Hand;

    /// <summary>
    /// Limb, Head and Hand must be declared above this array: static initialisers run in written
    /// order, and a shape still null would silently become the bevelled box. Parts without a Shape
    /// use that box on purpose. Thin details sit just proud of what they decorate: the accent's
    /// front is at 0.106 + 0.005 = 0.111, past the torso's half depth of 0.11.
    /// </summary>
    private static readonly Box[] Boxes =
    [
        new(Hips, new(0f, 0f, 0f), new(0.34f, 0.18f, 0.21f), Pants, Shape: LoftedPart.Pelvis),
        new(Spine, new(0f, 0.24f, 0f), new(0.38f, 0.48f, 0.22f), Shirt, Shape: LoftedPart.Torso),
        new(Spine, new(0f, 0.3f, 0.106f), new(0.28f, 0.08f, 0.01f), Accent),
        new(Spine, new(-0.06f, 0.12f, 0.102f), new(0.12f, 0.1f, 0.01f), Blood),
        new(Neck, new(0f, 0.15f, 0.01f), new(0.24f, 0.28f, 0.25f), Skin, new(8f, 0f, 0f), Head),
        new(Neck, new(0f, 0.285f, -0.01f), new(0.255f, 0.09f, 0.265f), Hat, new(8f, 0f, 0f), LoftedPart.Cap),
        new(Neck, new(-0.055f, 0.18f, 0.133f), new(0.05f, 0.035f, 0.02f), Eyes),
        new(Neck, new(0.055f, 0.18f, 0.133f), new(0.05f, 0.035f, 0.02f), Eyes),
        new(Neck, new(0f, 0.07f, 0.128f), new(0.1f, 0.04f, 0.02f), Blood),
        new(LArm, new(0f, -0.15f, 0f), new(0.115f, 0.34f, 0.12f), Shirt, Shape: Limb),
        new(LFore, new(0f, -0.14f, 0f), new(0.09f, 0.3f, 0.09f), Skin, Shape: Limb),
        new(LFore, new(0f, -0.32f, 0.01f), new(0.075f, 0.12f, 0.095f), Skin, Shape: Hand),
        new(RArm, new(0f, -0.15f, 0f), new(0.115f, 0.34f, 0.12f), Shirt, Shape: Limb),
        new(RFore, new(0f, -0.14f, 0f), new(0.09f, 0.3f, 0.09f), Skin, Shape: Limb),
        new(RFore, new(0f, -0.32f, 0.01f), new(0.075f, 0.12f, 0.095f), Skin, Shape: Hand),
        new(LLeg, new(0f, -0.215f, 0f), new(0.155f, 0.46f, 0.17f), Pants, Shape: Limb),
        new(LShin, new(0f, -0.2f, 0f), new(0.13f, 0.44f, 0.14f), Pants, Shape: Limb),
        new(LShin, new(0f, -0.44f, 0.04f), new(0.12f, 0.08f, 0.26f), Shoes),
        new(RLeg, new(0f, -0.215f, 0f), new(0.155f, 0.46f, 0.17f), Pants, Shape: Limb),
        new(RShin, new(0f, -0.2f, 0f), new(0.13f, 0.44f, 0.14f), Pants, Shape: Limb),
        new(RShin, new(0f, -0.44f, 0.04f), new(0.12f, 0.08f, 0.26f), Shoes),
    ];

    /// <summary>
    /// Must stay below Bones and Boxes, because the constructor sums the vertices of the boxes at
    /// once and would fail on an array not yet set.
    /// </summary>
    public static readonly Rig Rig = new(Bones, Boxes, Cells);

    /// <summary>How each standing pack differs: arm height, lean, head tilt, limp.</summary>
    private static readonly (float Arms, float Lean, float Tilt, float Limp)[] Styles =
    [
        (-80f, 12f, 10f, 0.1f),
        (-60f, 18f, -14f, 0.35f),
        (-95f, 8f, 4f, 0f),
        (-20f, 24f, 20f, 0.55f),
    ];

    /// <summary>The clips in slice order.</summary>
    public static List<Func<float, Pose>> Clips()
    {
        // The order gives the slice numbers: attacks 0 to 5, death 6, idles 7 to 12, walks 13 to
        // 18. Speeds holds one entry per slice in the same order, so inserting a clip shifts both.
        // Each lambda keeps its own style, as a foreach variable is new on every pass.
        var clips = new List<Func<float, Pose>>();
        foreach (var s in Styles) clips.Add(t => Attack(t, s));
        clips.Add(t => CrawlAttack(t));
        clips.Add(t => LyingAttack(t));
        clips.Add(_ => Dead());
        foreach (var s in Styles) clips.Add(t => Idle(t, s));
        // Crawling and lying idles are the walking clips at a fraction of the movement: 0.15 turns
        // the 30 degree arm swing into 4.5.
        clips.Add(t => Crawl(t, 0.15f));
        clips.Add(t => Lying(t, 0.12f));
        foreach (var s in Styles) clips.Add(t => Walk(t, s));
        clips.Add(t => Crawl(t, 1f));
        clips.Add(t => Lying(t, 1f));
        return clips;
    }

    /// <summary>Playback speed per slice: attacks play their swing within the 0.4 s they show; walks step a little faster than once a second.</summary>
    public static float[] Speeds() =>
    [
        2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f,
        1f,
        0.6f, 0.5f, 0.7f, 0.45f, 0.6f, 0.5f,
        1.5f, 1.35f, 1.6f, 1.2f, 1.1f, 0.9f,
    ];

    /// <summary>
    /// One full sine cycle as t runs from 0 to 1, with the shift counted in cycles: 0.25 starts at
    /// the peak and 0.5 is the exact opposite. A caller that scales t must use a whole number, or
    /// the clip jumps where it loops.
    /// </summary>
    private static float Wave(float t, float shift = 0f) => MathF.Sin((t + shift) * MathF.PI * 2f);

    private static Pose Standing((float Arms, float Lean, float Tilt, float Limp) s)
    {
        // A negative x rotation lifts a hanging arm forward, and -90 is level with the shoulder
        // before the lean is added. The neck takes back half the lean, so a lean of 12 leaves the
        // head pitched by 6. Later Rotate calls add to these angles instead of replacing them.
        Pose p = Rig.NewPose();
        p.Rotate(Spine, s.Lean);
        p.Rotate(Neck, -s.Lean * 0.5f, 0f, s.Tilt);
        p.Rotate(LArm, s.Arms, 0f, -6f).Rotate(RArm, s.Arms + 8f, 0f, 6f);
        p.Rotate(LFore, -12f).Rotate(RFore, -18f);
        return p;
    }

    private static Pose Idle(float t, (float Arms, float Lean, float Tilt, float Limp) s)
    {
        Pose p = Standing(s);
        p.Rotate(Spine, 3f * Wave(t), 0f, 4f * Wave(t, 0.25f));
        p.Rotate(Neck, 4f * Wave(t, 0.5f), 6f * Wave(t, 0.1f));
        p.Rotate(LArm, 6f * Wave(t)).Rotate(RArm, 6f * Wave(t, 0.4f));
        // The body sinks by 0 to 0.02 m, twice per clip, and does not rise above its standing
        // height.
        p.Shift = new Vector3(0f, -0.01f * (1f + Wave(t * 2f)), 0f);
        return p;
    }

    private static Pose Walk(float t, (float Arms, float Lean, float Tilt, float Limp) s)
    {
        Pose p = Standing(s);
        float swing = Wave(t), other = Wave(t, 0.5f);
        // The legs swing in opposite phase, and the limp shortens only the right one: at 0.55 its
        // 28 degrees become about 18.8.
        p.Rotate(LLeg, 28f * swing).Rotate(RLeg, 28f * other * (1f - s.Limp * 0.6f));
        // The extra knee bend comes only while the wave is negative: for the left leg from phase
        // 0.35 to 0.85, peaking at 0.6, as the thigh moves from back to front. That lifts the foot
        // on its way forward. The constant 6 keeps the knee from locking straight.
        p.Rotate(LShin, 30f * MathF.Max(0f, -Wave(t, 0.15f)) + 6f).Rotate(RShin, 30f * MathF.Max(0f, -Wave(t, 0.65f)) + 6f);
        p.Rotate(Spine, 0f, 8f * swing, 5f * swing * (0.5f + s.Limp));
        p.Rotate(LArm, 10f * other).Rotate(RArm, 10f * swing);
        p.Shift = new Vector3(0f, -0.03f * MathF.Abs(Wave(t * 2f, 0.25f)) - s.Limp * 0.03f * MathF.Max(0f, other), 0f);
        return p;
    }

    private static Pose Attack(float t, (float Arms, float Lean, float Tilt, float Limp) s)
    {
        Pose p = Standing(s);
        float strike = MathF.Sin(t * MathF.PI);
        // Subtracting s.Arms cancels the angle Standing added, so every pack makes the same swing:
        // the left arm goes from -150 down to -40 at mid-clip and back, the right from -132 to
        // -32.
        p.Rotate(LArm, -150f - s.Arms + 110f * strike).Rotate(RArm, -140f - s.Arms + 100f * strike);
        p.Rotate(LFore, -30f * (1f - strike)).Rotate(RFore, -30f * (1f - strike));
        p.Rotate(Spine, 14f * strike).Rotate(Neck, 10f * strike);
        return p;
    }

    /// <summary>On all fours, the body flat above the ground, legs trailing.</summary>
    private static Pose Fours(float height, float pitch)
    {
        Pose p = Rig.NewPose();
        // The hips rest 0.95 above the root, so taking that off puts them at the wanted height:
        // 0.32 gives a shift of -0.63.
        p.Shift = new Vector3(0f, height - 0.95f, -0.2f);
        p.Rotate(Hips, pitch);
        // Undoes the pitch of the hips but for 15 degrees, so the face looks forward and slightly
        // down whatever pitch is passed in.
        p.Rotate(Neck, -pitch + 15f);
        p.Rotate(LArm, -150f, 0f, -10f).Rotate(RArm, -150f, 0f, 10f);
        p.Rotate(LLeg, 8f, 0f, -6f).Rotate(RLeg, 8f, 0f, 6f);
        return p;
    }

    private static Pose Crawl(float t, float amount)
    {
        Pose p = Fours(0.32f, 80f);
        float swing = Wave(t) * amount;
        // The arms move against each other, and each forearm bends only during its own half of the
        // cycle.
        p.Rotate(LArm, 30f * swing).Rotate(RArm, -30f * swing);
        p.Rotate(LFore, -25f * MathF.Max(0f, swing)).Rotate(RFore, -25f * MathF.Max(0f, -swing));
        p.Rotate(LLeg, -10f * swing).Rotate(RLeg, 10f * swing);
        p.Rotate(Spine, 0f, 0f, 6f * swing);
        return p;
    }

    private static Pose Lying(float t, float amount)
    {
        Pose p = Fours(0.14f, 88f);
        float reach = Wave(t) * amount;
        p.Rotate(LArm, 20f + 35f * reach).Rotate(RArm, 20f - 35f * reach);
        p.Rotate(Neck, 8f * reach);
        return p;
    }

    private static Pose CrawlAttack(float t)
    {
        Pose p = Fours(0.4f, 65f);
        float strike = MathF.Sin(t * MathF.PI);
        // Both arms strike together here, unlike the alternating crawl, and the lower pitch of 65
        // keeps the chest raised.
        p.Rotate(LArm, -20f + 60f * strike).Rotate(RArm, -30f + 60f * strike);
        return p;
    }

    private static Pose LyingAttack(float t)
    {
        Pose p = Fours(0.16f, 85f);
        float strike = MathF.Sin(t * MathF.PI);
        // The chest and head rear up as the blow lands: at mid-clip the spine takes 20 degrees off
        // the hips' pitch of 85.
        p.Rotate(Spine, -20f * strike).Rotate(Neck, -15f * strike);
        p.Rotate(LArm, -10f + 50f * strike).Rotate(RArm, -20f + 50f * strike);
        return p;
    }

    /// <summary>On its back, arms thrown out.</summary>
    private static Pose Dead()
    {
        // The clip ignores its phase, so all its frames hold this pose. The negative hip pitch
        // tips the body backward, leaving the head toward -Z and the hips 0.13 above the ground.
        Pose p = Rig.NewPose();
        p.Shift = new Vector3(0f, 0.13f - 0.95f, 0f);
        p.Rotate(Hips, -88f);
        p.Rotate(Neck, 10f, 25f);
        p.Rotate(LArm, -10f, 0f, -70f).Rotate(RArm, 20f, 0f, 85f);
        p.Rotate(LFore, -30f).Rotate(RFore, -10f);
        p.Rotate(LLeg, -8f, 0f, -12f).Rotate(RLeg, 4f, 0f, 8f);
        return p;
    }

    /// <summary>The rest pose of the mesh: the first idle's first frame.</summary>
    public static Pose Rest() => Idle(0f, Styles[0]);

    /// <summary>
    /// The 18 skin slices in slice order, each as its palette: skin, shirt, pants, shoes, hat or
    /// hair, eyes, blood, accent. Civilians 0 and 9 to 17, firemen 1 and 2, soldiers 3 and 4,
    /// police 5 and 6, farmers 7 and 8.
    /// </summary>
    public static Color32[][] Skins()
    {
        Color32 rot = C("#8a9a78"), pale = C("#a3a58c"), grey = C("#7d8a80"), dark = C("#6b7a5a");
        Color32 eyes = C("#e8e0a0"), blood = C("#5a1010");
        // The array must follow the cell constants from Skin to Accent, because each part's
        // texture coordinate picks its colour by that index. Eyes and blood are the same in every
        // skin.
        Color32[] P(Color32 skin, string shirt, string pants, string shoes, string hat, string accent) =>
            [skin, C(shirt), C(pants), C(shoes), C(hat), eyes, blood, C(accent)];
        return
        [
            P(rot, "#4a6a8a", "#3a3f4a", "#2b2622", "#3a2a1a", "#3f5f7f"),
            P(pale, "#c8a030", "#2f2f2f", "#1f1f1f", "#b02020", "#d8d8d0"),
            P(grey, "#b89028", "#3a3a30", "#1f1f1f", "#c8b020", "#d8d8d0"),
            P(rot, "#556b3a", "#4b5a32", "#2a2418", "#4f6333", "#3f4f2a"),
            P(dark, "#6b6b45", "#5a5a3a", "#2a2418", "#5c5c3c", "#454530"),
            P(pale, "#26334f", "#1e2438", "#121212", "#1c2440", "#c8b040"),
            P(grey, "#7a9ac0", "#1e2438", "#121212", "#1c2440", "#c8b040"),
            P(rot, "#8a3030", "#3a5a8a", "#4a3a2a", "#a08040", "#3a5a8a"),
            P(dark, "#6a7a3a", "#5a4a32", "#4a3a2a", "#8a7040", "#5a4a32"),
            P(grey, "#7a4a6a", "#2a2a2a", "#3a2a20", "#1a1a1a", "#6a3a5a"),
            P(rot, "#d0d0c8", "#4a4a6a", "#2b2622", "#6a4a2a", "#b0b0a8"),
            P(pale, "#3a7a4a", "#6a5a4a", "#2b2622", "#c0a060", "#2a6a3a"),
            P(dark, "#a06030", "#2a3a5a", "#2b2622", "#2a1a10", "#804820"),
            P(grey, "#9a2a2a", "#5a5a5a", "#202020", "#4a3020", "#7a1a1a"),
            P(rot, "#404040", "#303850", "#2b2622", "#8a8a80", "#505050"),
            P(pale, "#c0a0b0", "#3a3a3a", "#5a2a2a", "#d0b080", "#a08090"),
            P(dark, "#2a4a6a", "#7a6a50", "#2b2622", "#202020", "#1a3a5a"),
            P(grey, "#6a5a3a", "#2a2a30", "#3a2a20", "#5a3a1a", "#4a3a20"),
        ];
    }

    /// <summary>
    /// Expects "#rrggbb": C("#8a9a78") gives 138, 154, 120 with full alpha. A shorter string or a
    /// non-hex digit throws.
    /// </summary>
    public static Color32 C(string hex) =>
        new(Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16), 255);
}
