/*
 * Holds authored movement settings and hands them one way to a NavAgent through Apply, which
 * passes every value on unchecked.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The path-following agent's settings as a creature template authors them.</summary>
[Serializable]
public class FollowerEntityWrapper
{
    public float radius = 0.5f;
    public float height = 2f;
    public float speed = 5f;
    public float rotationSpeed = 600f;
    public float maxRotationSpeed = 720f;
    /// <summary>
    /// Without an initialiser, this and rotationSmooth start at 0.
    /// </summary>
    public float positionSmooth;
    public float rotationSmooth;
    public float stopDistance = 0.2f;
    public bool gravity = true;
    /// <summary>
    /// Starts as default(LayerMask), which Apply passes on unless a template sets it.
    /// </summary>
    public LayerMask groundMask;
    public bool localAvoidance = true;

    /// <summary>Gives an agent these settings.</summary>
    public void Apply(NavAgent agent)
    {
        // Overwrites whatever the agent held; a new setting needs its own assignment here to reach
        // it.
        agent.Radius = radius;
        agent.Height = height;
        agent.MaxSpeed = speed;
        agent.RotationSpeed = rotationSpeed;
        agent.MaxRotationSpeed = maxRotationSpeed;
        agent.PositionSmoothing = positionSmooth;
        agent.RotationSmoothing = rotationSmooth;
        agent.StopDistance = stopDistance;
        agent.Gravity = gravity;
        agent.GroundMask = groundMask;
        agent.LocalAvoidance = localAvoidance;
    }
}
