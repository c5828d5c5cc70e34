using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// A strip through a list of points, drawn as a ribbon that turns to face the camera (tracers,
/// bow strings, outlines). Width and colour run from the start values to the end values along
/// the line. Points are world positions, or local to the object without <see cref="UseWorldSpace"/>.
/// Unlit; shader "Particles/Additive" adds light, anything else blends by alpha.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];
    private int positionCount;

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Drawn over everything, whatever lies in front (editing handles, brush outlines).</summary>
    public bool DrawOnTop { get; set; }

    public int PositionCount
    {
        get => positionCount;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, n);
            positionCount = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= positionCount)
        {
            Log.Error($"Line '{Name}': position {index} is outside its {positionCount} points.");
            return;
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < positionCount ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point <paramref name="index"/> in the world.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Vector3.Transform(GetPosition(index), Transform.LocalToWorldMatrix);

    public override Bounds WorldBounds
    {
        get
        {
            if (positionCount == 0) return new Bounds(Transform.Position, default);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < positionCount; i++)
            {
                Vector3 p = WorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f;
            var b = new Bounds();
            b.SetMinMax(min - new Vector3(w), max + new Vector3(w));
            return b;
        }
    }

    /// <summary>
    /// The ribbon as the camera at <paramref name="eye"/> sees it: two vertices per point (left, right
    /// of the line across the view), with colours. Returns the number of vertices written.
    /// </summary>
    public int BuildRibbon(Vector3 eye, Span<Vector3> vertices, Span<Color> colors)
    {
        int points = positionCount + (Loop && positionCount > 2 ? 1 : 0);
        if (positionCount < 2 || vertices.Length < points * 2 || colors.Length < points * 2) return 0;
        float total = 0f;
        for (int i = 1; i < points; i++) total += Vector3.Distance(WorldPosition((i - 1) % positionCount), WorldPosition(i % positionCount));
        float along = 0f;
        for (int i = 0; i < points; i++)
        {
            Vector3 p = WorldPosition(i % positionCount);
            Vector3 prev = WorldPosition(Math.Max(0, i - 1) % positionCount);
            Vector3 next = WorldPosition(Math.Min(points - 1, i + 1) % positionCount);
            if (i > 0) along += Vector3.Distance(prev, p);
            float t = total > 0f ? along / total : 0f;
            Vector3 tangent = next - prev;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
            Vector3 side = Vector3.Cross(Vector3.Normalize(tangent), p - eye);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.Normalize(tangent), Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier * 0.5f);
            Color c = Color.Lerp(StartColor, EndColor, t);
            vertices[i * 2] = p - side;
            vertices[i * 2 + 1] = p + side;
            colors[i * 2] = colors[i * 2 + 1] = c;
        }
        return points * 2;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var l = (LineRenderer)source;
        UseWorldSpace = l.UseWorldSpace;
        Loop = l.Loop;
        StartWidth = l.StartWidth;
        EndWidth = l.EndWidth;
        WidthMultiplier = l.WidthMultiplier;
        StartColor = l.StartColor;
        EndColor = l.EndColor;
        SetPositions(l.positions.AsSpan(0, l.positionCount));
    }
}
