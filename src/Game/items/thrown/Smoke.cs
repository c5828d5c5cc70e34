using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A smoke bomb: its cloud starts 2 s after the throw and the bomb is gone after 60 s, in any scene.</summary>
public class Smoke : Behaviour
{
    public const float EngageDelay = 2f;
    public const float SmokeTime = 60f;

    protected override void Start()
    {
        StartCoroutine(Engaging());
        Destroy(GameObject, SmokeTime);
    }

    private IEnumerator Engaging()
    {
        yield return new WaitForSeconds(EngageDelay);
        engage();
    }

    /// <summary>Starts the cloud and the hiss of the child "smokebomb".</summary>
    public void engage()
    {
        if (Transform.Find("smokebomb") is not { } bomb) return;
        bomb.GameObject.GetComponent<ParticleSystem>()?.Play();
        bomb.GameObject.GetComponent<AudioSource>()?.Play();
    }
}
