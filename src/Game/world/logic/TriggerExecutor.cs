using Corvanth.Engine;

namespace Tarnvel;

/// <summary>An executor that runs its functions when a player walks into its trigger volume; its function ids are stored with the placed object.</summary>
public class TriggerExecutor : ExecutorComponent
{
    private const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other && other.CompareTag(PlayerTag)) Execute();
    }
}
