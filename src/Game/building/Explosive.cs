using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A timed charge: on the host it goes off 5 s after it appears; every peer plays its ticking.</summary>
public class Explosive : Interactable
{
    public const float Fuse = 5f;

    protected override void Start() => setup();

    public override void setup()
    {
        if (MyNetwork.IsMasterClient) StartCoroutine(Countdown());
        GetComponent<AudioSource>()?.Play();
    }

    private System.Collections.IEnumerator Countdown()
    {
        yield return new WaitForSeconds(Fuse);
        explode();
    }

    public void explode() => InteractionInterface.sendExplosive(Transform.Parent?.Position ?? Transform.Position);
}
