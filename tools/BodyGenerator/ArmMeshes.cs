using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.BodyGenerator;

/// <summary>
/// The low-poly meshes of a right forearm and hand (the left ones are their mirror images), in the
/// frames of the arms' bones: x runs back from the hand towards the elbow, y up, z to the right.
/// The hand closes round a handle along y through its bone's origin, where every held item keeps its
/// grip, so the same fist that punches holds a rifle's grip, an axe's haft or a torch; the forearm
/// wears a sleeve down to a hand's width above the wrist with a cuff, over bare skin to the wrist.
/// </summary>
internal static class ArmMeshes
{
    /// <summary>The handle the fingers close round: its radius in metres.</summary>
    public const float Handle = 0.017f;

    /// <summary>Where the hand's bone sits along its forearm (the elbow is the forearm's origin).</summary>
    public const float HandAt = -0.3f;

    private static readonly Color SkinTint = new(1f, 0.97f, 0.95f);

    /// <summary>
    /// The sleeve's length from the elbow towards the hand (the empty hands' stance shows only the
    /// forearm's lower half, so a shorter sleeve would leave them bare), and how far past the elbow the upper arm shows.
    /// </summary>
    private const float SleeveEnd = -0.2f, UpperEnd = 0.32f;

    /// <summary>The hand, closed round the handle: palm, four fingers, thumb and the fist's filling.</summary>
    public static Mesh Hand(bool left, string name)
    {
        var kit = new MeshKit { Tint = SkinTint };
        Palm(kit);
        (float y, float radius, float reach)[] fingers = [(0.029f, 0.0092f, 1f), (0.0095f, 0.0098f, 1.04f), (-0.0095f, 0.0094f, 1f), (-0.0275f, 0.0082f, 0.86f)];
        for (int i = 0; i < fingers.Length; i++) Finger(kit, fingers[i].y, fingers[i].radius, fingers[i].reach, index: i == 0);
        Thumb(kit);
        // The fist's middle, so a bare fist is solid seen end on; a held handle hides it.
        kit.Tube([Section(new Vector3(0f, -0.036f, 0.004f), Vector3.UnitY, Vector3.UnitX, 0.011f, 0.012f, 0f, 0.55f), Section(new Vector3(0f, 0.036f, 0.004f), Vector3.UnitY, Vector3.UnitX, 0.011f, 0.012f, 1f, 0.55f)], 6, true, true);
        return (left ? kit.MirroredZ() : kit).ToMesh(name);
    }

    /// <summary>The bare forearm from inside the palm to just past the elbow.</summary>
    public static Mesh Forearm(bool left, string name)
    {
        var kit = new MeshKit { Tint = SkinTint };
        (float x, float height, float thick, float shade)[] sections =
        [
            (HandAt + 0.062f, 0.026f, 0.016f, 0.9f), (HandAt + 0.085f, 0.027f, 0.019f, 0.94f), (HandAt + 0.14f, 0.031f, 0.025f, 1f),
            (-0.09f, 0.037f, 0.031f, 1f), (-0.02f, 0.039f, 0.036f, 0.96f), (0.03f, 0.038f, 0.038f, 0.9f), (UpperEnd, 0.043f, 0.043f, 0.85f),
        ];
        kit.Tube(ArmSections(sections, 0f), 10, closeStart: true, closeEnd: true);
        return (left ? kit.MirroredZ() : kit).ToMesh(name);
    }

    /// <summary>
    /// The shirt's sleeve from past the elbow to above the wrist, a little wider than the arm,
    /// ending in a cuff that shows the shirt's hem; its lip turns in to the skin.
    /// </summary>
    public static Mesh Sleeve(bool left, string name)
    {
        var kit = new MeshKit { Tint = Color.White };
        const float loose = 0.0055f;
        (float x, float height, float thick, float shade)[] cuff =
        [
            (SleeveEnd, 0.0285f, 0.021f, 0.8f), (SleeveEnd, 0.0285f + loose, 0.021f + loose, 0.86f),
            (SleeveEnd + 0.016f, 0.0298f + loose, 0.0226f + loose, 0.95f),
        ];
        (float x, float height, float thick, float shade)[] body =
        [
            (SleeveEnd + 0.016f, 0.0298f + loose, 0.0226f + loose, 0.95f), (-0.13f, 0.0345f + loose, 0.0285f + loose, 1f), (-0.06f, 0.039f + loose, 0.034f + loose, 1f),
            (0f, 0.040f + loose, 0.038f + loose, 0.97f), (0.05f, 0.040f + loose, 0.040f + loose, 0.9f), (UpperEnd, 0.045f + loose, 0.045f + loose, 0.85f),
        ];
        // The cuff takes the hem at the foot of the shirt's picture; the sleeve the cloth above it.
        List<Ring> cuffRings = ArmSections(cuff, 0.02f);
        List<Ring> bodyRings = ArmSections(body, 0f);
        for (int i = 0; i < bodyRings.Count; i++) bodyRings[i] = bodyRings[i] with { V = 0.22f + 0.6f * (body[i].x - body[0].x) / (UpperEnd - body[0].x) };
        for (int i = 0; i < cuffRings.Count; i++) cuffRings[i] = cuffRings[i] with { V = 0.03f + 0.06f * i };
        kit.Tube(cuffRings, 10, uTurns: 2f);
        kit.Tube(bodyRings, 10, closeEnd: true, uTurns: 2f);
        return (left ? kit.MirroredZ() : kit).ToMesh(name);
    }

    /// <summary>Sections along the forearm (x from the elbow): wide in y, thinner in z, its middle drifting to the palm's line at the wrist.</summary>
    private static List<Ring> ArmSections((float x, float height, float thick, float shade)[] sections, float v)
    {
        var rings = new List<Ring>();
        foreach ((float x, float height, float thick, float shade) in sections)
        {
            // At the wrist the forearm lines up with the palm, which lies to the handle's right.
            float t = Math.Clamp((x - (HandAt + 0.06f)) / (0.02f - (HandAt + 0.06f)), 0f, 1f);
            var centre = new Vector3(x, -0.002f * t, 0.03f * (1f - t) + 0.004f);
            rings.Add(new Ring(centre, Vector3.UnitY, Vector3.UnitZ, height, thick, v, shade, 0.85f));
        }
        return rings;
    }

    /// <summary>The back of the hand and the palm, wrist to knuckles, beside the handle.</summary>
    private static void Palm(MeshKit kit)
    {
        (float x, float height, float thick, float shade)[] sections =
        [
            (0.072f, 0.029f, 0.015f, 0.92f), (0.05f, 0.036f, 0.016f, 1f), (0.015f, 0.043f, 0.016f, 1f), (-0.008f, 0.044f, 0.015f, 0.95f), (-0.02f, 0.04f, 0.012f, 0.85f),
        ];
        var rings = new List<Ring>();
        foreach ((float x, float height, float thick, float shade) in sections)
            rings.Add(new Ring(new Vector3(x, 0f, Handle + 0.015f), Vector3.UnitY, Vector3.UnitZ, height, thick, 0f, shade, 0.55f));
        kit.Tube(rings, 10, closeStart: true, closeEnd: true);
    }

    /// <summary>
    /// A finger curled round the handle: from its knuckle at the palm's front it wraps the front, the
    /// far side and the back of the handle in three bones, ending by the palm.
    /// </summary>
    private static void Finger(MeshKit kit, float y, float radius, float reach, bool index)
    {
        float wrap = Handle + radius + 0.001f;
        // Angles round the handle from its right (+z) towards the front (-x): knuckle, two joints, the tip.
        float[] angles = index ? [28f, 100f, 178f, 232f] : [30f, 106f, 186f, 246f];
        var path = new List<Vector3>();
        for (int i = 0; i < angles.Length; i++)
        {
            float a = (30f + (angles[i] - 30f) * reach) * MathF.PI / 180f;
            // The knuckle sits out at the palm's front; further round the finger hugs the handle.
            float r = i == 0 ? wrap + 0.008f : wrap;
            path.Add(new Vector3(-MathF.Sin(a) * r, y - 0.002f * i, MathF.Cos(a) * r));
        }
        var rings = new List<Ring>();
        for (int i = 0; i < path.Count; i++)
        {
            Vector3 dir = Vector3.Normalize(path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)]);
            // Knuckles and joints are a little thicker and darker in their creases.
            float thick = radius * (i == 0 ? 1.15f : i == path.Count - 1 ? 0.9f : 1.04f);
            rings.Add(Section(path[i], dir, Vector3.UnitY, thick * 1.05f, thick, 0f, i == 0 ? 0.9f : 0.8f + 0.05f * i, 0.8f));
            if (i + 1 < path.Count)
            {
                Vector3 mid = (path[i] + path[i + 1]) * 0.5f;
                rings.Add(Section(mid, Vector3.Normalize(path[i + 1] - path[i]), Vector3.UnitY, radius * 0.98f, radius * 0.93f, 0f, 1f, 0.8f));
            }
        }
        // A rounded tip.
        Vector3 last = path[^1], end = Vector3.Normalize(path[^1] - path[^2]);
        rings.Add(Section(last + end * radius * 0.6f, end, Vector3.UnitY, radius * 0.7f, radius * 0.65f, 0f, 0.95f, 0.8f));
        kit.Tube(rings, 6, closeStart: true, closeEnd: true);
    }

    /// <summary>The thumb: from the heel of the hand up and over the front of the fist, its tip on the index finger.</summary>
    private static void Thumb(MeshKit kit)
    {
        Vector3[] path = [new(0.05f, 0.026f, Handle + 0.01f), new(0.022f, 0.042f, 0.004f), new(-0.004f, 0.046f, -0.014f), new(-0.024f, 0.043f, -0.012f)];
        float[] thickness = [0.014f, 0.0115f, 0.0105f, 0.0095f];
        var rings = new List<Ring>();
        for (int i = 0; i < path.Length; i++)
        {
            Vector3 dir = Vector3.Normalize(path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)]);
            rings.Add(Section(path[i], dir, Vector3.UnitY, thickness[i], thickness[i] * 1.1f, 0f, i == 0 ? 0.92f : 0.97f, 0.8f));
        }
        Vector3 end = Vector3.Normalize(path[^1] - path[^2]);
        rings.Add(Section(path[^1] + end * 0.007f, end, Vector3.UnitY, 0.0065f, 0.007f, 0f, 0.95f, 0.8f));
        kit.Tube(rings, 6, closeStart: true, closeEnd: true);
    }

    /// <summary>A section across <paramref name="dir"/>, its first radius along <paramref name="up"/> made square to it.</summary>
    private static Ring Section(Vector3 centre, Vector3 dir, Vector3 up, float radiusUp, float radiusSide, float v, float shade, float square = 1f)
    {
        Vector3 a = up - dir * Vector3.Dot(up, dir);
        a = a.LengthSquared() > 1e-8f ? Vector3.Normalize(a) : Vector3.UnitX;
        Vector3 b = Vector3.Normalize(Vector3.Cross(dir, a));
        return new Ring(centre, a, b, radiusUp, radiusSide, v, shade, square);
    }
}
