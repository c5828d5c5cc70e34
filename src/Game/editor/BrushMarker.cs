using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One outline of the terrain brush marker: the square the brush covers (six units across, so a
/// marker scaled to twice the brush size matches the brushed ground) with an arrow up, an arrow down,
/// a bar or nothing in it. Drawn over the ground so hills do not hide it.
/// </summary>
public class BrushMarker : Behaviour
{
    public const float HalfSide = 3f;

    public Color color = Color.White;

    /// <summary>1 an arrow up, -1 an arrow down, 2 a level bar, 0 only the square.</summary>
    public int arrow;

    private LineRenderer? outline;
    private LineRenderer? sign;

    protected override void Awake()
    {
        outline = Line("outline", [new(-HalfSide, 0f, -HalfSide), new(HalfSide, 0f, -HalfSide), new(HalfSide, 0f, HalfSide), new(-HalfSide, 0f, HalfSide)], true);
        Vector3[]? mark = arrow switch
        {
            1 => [new(0f, 0f, 0f), new(0f, 2f, 0f), new(-0.6f, 1.3f, 0f), new(0f, 2f, 0f), new(0.6f, 1.3f, 0f)],
            -1 => [new(0f, 2f, 0f), new(0f, 0f, 0f), new(-0.6f, 0.7f, 0f), new(0f, 0f, 0f), new(0.6f, 0.7f, 0f)],
            2 => [new(-1.5f, 0.05f, 0f), new(1.5f, 0.05f, 0f)],
            _ => null,
        };
        if (mark is not null) sign = Line("sign", mark, false);
    }

    private LineRenderer Line(string name, Vector3[] points, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = loop;
        line.DrawOnTop = true;
        line.StartColor = line.EndColor = color;
        line.SetPositions(points);
        return line;
    }

    protected override void LateUpdate()
    {
        // Widths are in metres: keep the outline a steady fraction of the marker however large the brush is.
        float width = MathF.Max(0.05f, Transform.LossyScale.X * 0.06f);
        if (outline is not null) outline.StartWidth = outline.EndWidth = width;
        if (sign is not null) sign.StartWidth = sign.EndWidth = width;
    }
}
