/*
 * Builds the vehicle meshes out of simple solids. Body picks a set of boxes by the shape's name
 * and then adds the lamps and bumpers common to all shapes, while Wheel, Steerer and LightBar are
 * static because they don't depend on a shape. The geometry is collected in a fresh MeshBuilder
 * for each mesh. Colour comes from the uv alone, which points into one cell of the palette strip,
 * so the same mesh can be painted by different textures.
 */
using System.Numerics;
using Corvanth.ContentKit;
using Corvanth.Engine;

namespace Corvanth.VehicleContent;

/// <summary>
/// The shared body meshes. Models are built in the vehicle's own frame: x along travel, y across,
/// z up, the origin at wheel-axle height midway between the axles (the template's root rotation
/// stands the frame up in the world).
/// </summary>
internal sealed record Shape(string Name, float Length, float Width, float WheelRadius, float WheelBase, float Track, float[] ExtraAxles)
{
    /// <summary>
    /// Body reads the name, length, width and wheel radius; changing the wheel base, track or extra
    /// axles leaves the mesh as it is.
    /// </summary>
    public static readonly Shape Sedan = new("sedan", 4.3f, 1.8f, 0.34f, 2.6f, 1.5f, []);
    public static readonly Shape Van = new("van", 4.9f, 2.0f, 0.38f, 3.0f, 1.7f, []);
    public static readonly Shape Truck = new("truck", 5.6f, 2.1f, 0.46f, 3.4f, 1.8f, []);
    public static readonly Shape Offroad = new("offroad", 4.7f, 2.2f, 0.46f, 3.0f, 1.85f, []);
    public static readonly Shape Apc = new("apc", 6.2f, 2.6f, 0.52f, 4.2f, 2.1f, [0.7f, -0.7f]);

    /// <summary>Palette cells of the vehicle textures (a row of 8 columns, 4 pixels each).</summary>
    public const int Paint = 0, Glass = 1, Tyre = 2, Rim = 3, Lamp = 4, Tail = 5, Trim = 6, Inside = 7, Cells = 8;

    /// <summary>
    /// The origin is at axle height, so the ground lies one wheel radius below it.
    /// </summary>
    public float Ground => -WheelRadius;

    public Mesh Body()
    {
        var b = new MeshBuilder();
        float l = Length / 2f, w = Width / 2f, g = Ground;
        // The underside sits 0.7 of a radius above the ground: for the sedan -0.34 + 0.238 =
        // -0.102, just under the axle.
        float sill = g + WheelRadius * 0.7f;
        // A name without a case gets no hull, only the lamps and bumpers below, so a new shape
        // needs its own case here.
        switch (Name)
        {
            case "sedan":
                Box(b, new(-l, -w, sill), new(l, w, 0.55f), Paint);
                Box(b, new(-1.0f, -w + 0.08f, 0.55f), new(1.1f, w - 0.08f, 1.05f), Glass);
                Box(b, new(-0.9f, -w + 0.12f, 1.05f), new(0.95f, w - 0.12f, 1.12f), Paint);
                Box(b, new(-1.25f, -w + 0.05f, 0.55f), new(-1.0f, w - 0.05f, 0.75f), Paint);
                break;
            case "van":
                Box(b, new(-l, -w, sill), new(l, w, 0.7f), Paint);
                Box(b, new(-l, -w, 0.7f), new(l - 0.9f, w, 1.9f), Paint);
                Box(b, new(l - 0.9f, -w + 0.06f, 0.7f), new(l - 0.35f, w - 0.06f, 1.6f), Glass);
                // One box right through the hull makes the windows of both sides; it is 0.01 wider
                // on each side, so the glass lies just outside the paint instead of in the same
                // plane.
                Box(b, new(-l + 0.3f, -w - 0.01f, 1.15f), new(l - 1.1f, w + 0.01f, 1.6f), Glass);
                break;
            case "truck":
                Box(b, new(-l, -w, sill), new(l, w, 0.55f), Trim);
                Box(b, new(l - 1.9f, -w, 0.55f), new(l, w, 1.5f), Paint);
                Box(b, new(l - 0.5f, -w + 0.06f, 1.0f), new(l + 0.01f, w - 0.06f, 1.45f), Glass);
                Box(b, new(l - 1.9f, -w + 0.06f, 1.5f), new(l - 0.2f, w - 0.06f, 2.1f), Glass);
                // The rear box ends at l - 2.0 and the cab begins at l - 1.9, which leaves a gap
                // of 0.1 between them.
                Box(b, new(-l, -w, 0.55f), new(l - 2.0f, w, 1.7f), Paint);
                break;
            case "offroad":
                Box(b, new(-l, -w, sill), new(l, w, 0.75f), Paint);
                Box(b, new(-1.6f, -w + 0.1f, 0.75f), new(0.9f, w - 0.1f, 1.3f), Glass);
                Box(b, new(-1.7f, -w + 0.05f, 1.3f), new(1.0f, w - 0.05f, 1.42f), Paint);
                Box(b, new(l - 0.15f, -w + 0.2f, sill - 0.05f), new(l + 0.1f, w - 0.2f, 0.35f), Trim);
                break;
            case "apc":
                Box(b, new(-l, -w, sill), new(l, w, 1.3f), Paint);
                Box(b, new(l - 0.9f, -w + 0.2f, 0.6f), new(l + 0.3f, w - 0.2f, 1.1f), Paint);
                // Reaches 0.01 beyond the nose box, which ends at l + 0.3, so the glass shows in
                // front of the paint.
                Box(b, new(l - 0.05f, -w + 0.5f, 0.95f), new(l + 0.31f, w - 0.5f, 1.08f), Glass);
                Box(b, new(-0.6f, -0.6f, 1.3f), new(0.6f, 0.6f, 1.75f), Paint);
                Box(b, new(0.5f, -0.07f, 1.5f), new(2.0f, 0.07f, 1.62f), Trim);
                break;
        }
        // Lamps ahead and behind, a dark bumper line, a floor and a dash inside.
        float lampZ = Name == "apc" ? 0.8f : 0.35f;
        Box(b, new(l - 0.02f, -w + 0.12f, lampZ), new(l + 0.02f, -w + 0.42f, lampZ + 0.16f), Lamp);
        Box(b, new(l - 0.02f, w - 0.42f, lampZ), new(l + 0.02f, w - 0.12f, lampZ + 0.16f), Lamp);
        Box(b, new(-l - 0.02f, -w + 0.12f, lampZ), new(-l + 0.02f, -w + 0.38f, lampZ + 0.14f), Tail);
        Box(b, new(-l - 0.02f, w - 0.38f, lampZ), new(-l + 0.02f, w - 0.12f, lampZ + 0.14f), Tail);
        Box(b, new(l - 0.05f, -w, sill - 0.05f), new(l + 0.08f, w, sill + 0.15f), Trim);
        Box(b, new(-l - 0.08f, -w, sill - 0.05f), new(-l + 0.05f, w, sill + 0.15f), Trim);
        return b.ToMesh("vehicle_" + Name);
    }

    /// <summary>A wheel: a tyre drum with its axle along z and a rim on each face.</summary>
    public static Mesh Wheel()
    {
        // The radius is 1 and the width 0.7, so the size on a vehicle has to come from scaling.
        var b = new MeshBuilder();
        const int sides = 16;
        const float r = 1f, half = 0.35f, hub = 0.6f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 p0 = new(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0f), p1 = new(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0f);
            // The normal points along the middle angle of the segment and is shared by its four
            // corners, so each of the 16 facets is shaded flat.
            Vector3 n = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2f), MathF.Sin((a0 + a1) / 2f), 0f));
            Vector2 tyre = Cell(Tyre), rim = Cell(Rim);
            int a = b.AddVertex(p0 - Vector3.UnitZ * half, n, tyre), c = b.AddVertex(p1 - Vector3.UnitZ * half, n, tyre);
            int d = b.AddVertex(p1 + Vector3.UnitZ * half, n, tyre), e = b.AddVertex(p0 + Vector3.UnitZ * half, n, tyre);
            b.AddQuad(a, c, d, e, n);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 normal = Vector3.UnitZ * side, z = Vector3.UnitZ * half * side;
                Vector2 face = Cell(Tyre);
                // The ring runs from radius 1 to 0.6. Its outer corners take the tyre cell and its
                // inner ones the rim cell, so the uv crosses between these two neighbouring cells.
                // The corner order is the same on both faces; only the normal differs.
                int o0 = b.AddVertex(p0 + z, normal, face), o1 = b.AddVertex(p1 + z, normal, face);
                int i0 = b.AddVertex(p0 * hub + z, normal, Cell(Rim)), i1 = b.AddVertex(p1 * hub + z, normal, Cell(Rim));
                b.AddQuad(o0, o1, i1, i0, normal);
                // The hub disc is pushed out to 0.35 * 1.02 = 0.357, which keeps it clear of the
                // ring's plane at 0.35.
                int centre = b.AddVertex(z * 1.02f, normal, rim);
                b.AddTriangle(centre, b.AddVertex(p0 * hub + z * 1.02f, normal, rim), b.AddVertex(p1 * hub + z * 1.02f, normal, rim), normal);
            }
        }
        return b.ToMesh("vehicle_wheel");
    }

    /// <summary>A steering wheel: a ring with one spoke, its axle along z.</summary>
    public static Mesh Steerer()
    {
        var b = new MeshBuilder();
        const int sides = 12;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            Vector3 at = new(MathF.Cos(a) * 0.17f, MathF.Sin(a) * 0.17f, 0f);
            // Cubes with an edge of 0.05, their centres about 0.088 apart on a circle of radius
            // 0.17.
            Box(b, at - new Vector3(0.025f), at + new Vector3(0.025f), Trim);
        }
        Box(b, new(-0.03f, -0.17f, -0.02f), new(0.03f, 0.17f, 0.02f), Trim);
        Box(b, new(-0.04f, -0.04f, -0.2f), new(0.04f, 0.04f, 0f), Trim);
        return b.ToMesh("vehicle_steerer");
    }

    /// <summary>A roof light bar for vehicles with a siren.</summary>
    public static Mesh LightBar()
    {
        var b = new MeshBuilder();
        Box(b, new(-0.2f, -0.6f, 0f), new(0.2f, -0.02f, 0.14f), Tail);
        Box(b, new(-0.2f, 0.02f, 0f), new(0.2f, 0.6f, 0.14f), Glass);
        // The divider fills the gap between the halves and stands out 0.02 at either end and 0.01
        // on top.
        Box(b, new(-0.22f, -0.02f, 0f), new(0.22f, 0.02f, 0.15f), Trim);
        return b.ToMesh("vehicle_lightbar");
    }

    public static Vector2 Cell(int cell) => PaletteStrip.Uv(cell, Cells);

    /// <summary>
    /// Adds six faces of four vertices each; corners aren't shared between faces, so each keeps its
    /// own normal and the edges stay hard. Each component of min must not exceed that of max, or
    /// the faces on that axis swap places and their normals point inwards.
    /// </summary>
    public static void Box(MeshBuilder b, Vector3 min, Vector3 max, int cell)
    {
        Vector2 uv = Cell(cell);
        Vector3 c = (min + max) / 2f;
        foreach (Vector3 n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, then the four corners around it.
            Vector3 u = MathF.Abs(n.X) > 0f ? Vector3.UnitY : Vector3.UnitX;
            // Because v is n x u, the corners below run counterclockwise around n: for +X, u is Y
            // and v is Z.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 half = (max - min) / 2f;
            // Abs picks the half extent as a positive number and n gives the direction. With a
            // plain n the two signs would cancel for -X, and its face would land on the +X side.
            Vector3 centre = c + n * Vector3.Dot(half, Abs(n));
            Vector3 du = u * Vector3.Dot(half, Abs(u)), dv = v * Vector3.Dot(half, Abs(v));
            int i0 = b.AddVertex(centre - du - dv, n, uv), i1 = b.AddVertex(centre + du - dv, n, uv);
            int i2 = b.AddVertex(centre + du + dv, n, uv), i3 = b.AddVertex(centre - du + dv, n, uv);
            b.AddQuad(i0, i1, i2, i3, n);
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
