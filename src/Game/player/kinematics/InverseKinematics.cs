using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The nodes and segment sizes of an arm chain, kept for the models that carry them; it poses nothing.</summary>
public class InverseKinematics : UpdateBehaviour
{
    public Transform? shoulder;
    public Transform? elbow;
    public Transform? hand;
    public float upperSize = 6f;
    public float lowerSize = 3f;

    public override void DoUpdate()
    {
        // Reads where the chain is and leaves it there.
        _ = hand?.Position;
        _ = elbow?.Position;
    }
}
