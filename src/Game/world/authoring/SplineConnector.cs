using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A piece stretched between two anchors (a rope, a hose, a plank): every frame, after the other
/// updates, it sits on the middle point of the straight line from A to B, faces along it and is as
/// long as the anchors are apart. An optional third point sags toward the middle of A and the end
/// when the piece is long and lifts when it is short.
/// </summary>
public class SplineConnector : Behaviour
{
    public Transform? pointA;
    public Transform? pointB;
    public Transform? pointC;
    public Transform? pointEnd;
    public int numSegments = 2;
    public Transform? cubeTransform;
    public Vector3[] splinePoints = [];
    public float minSize = 0.6f;
    public float maxSize = 1f;
    public float offset;
    public bool fixRotation;
    public float fixedRotation;

    protected override void Start()
    {
        cubeTransform = Transform;
        splinePoints = new Vector3[Math.Max(0, numSegments) + 1];
    }

    protected override void LateUpdate()
    {
        if (pointA is null || !pointA || pointB is null || !pointB || cubeTransform is null || numSegments <= 0) return;
        if (splinePoints.Length != numSegments + 1) splinePoints = new Vector3[numSegments + 1];
        Vector3 a = pointA.Position, b = pointB.Position;
        for (int i = 0; i <= numSegments; i++) splinePoints[i] = a + Math.Clamp((float)i / numSegments, 0f, 1f) * (b - a);
        cubeTransform.Position = splinePoints[numSegments / 2];
        float d = Vector3.Distance(a, b);
        if (d > 0f)
        {
            Vector3 euler = Quaternions.ToEuler(Quaternions.LookRotation(b - a, Vector3.UnitY));
            if (fixRotation) euler.Z = fixedRotation;
            cubeTransform.EulerAngles = euler;
        }
        Vector3 scale = cubeTransform.LocalScale;
        cubeTransform.LocalScale = new Vector3(scale.X, scale.Y, d);
        if (pointC is null || !pointC) return;
        float k = Math.Clamp(15f * Time.DeltaTime, 0f, 1f);
        if (d >= maxSize - offset)
        {
            Vector3 end = pointEnd is not null && pointEnd ? pointEnd.Position : a;
            pointC.Position = Vector3.Lerp(pointC.Position, (a + end) * 0.5f, k);
        }
        else if (d < minSize + offset)
        {
            pointC.LocalPosition -= new Vector3(0f, 3f * Time.DeltaTime, 0f);
        }
        else if (d > minSize)
        {
            pointC.LocalPosition = Vector3.Lerp(pointC.LocalPosition, Vector3.Zero, k);
        }
    }
}
