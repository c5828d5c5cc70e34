using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Plays clips on a model without an animation controller: a one-off clip by <see cref="play"/>,
/// which runs its length once, and otherwise the standing clip by <see cref="stance"/>.
/// </summary>
public class Animifier : Behaviour
{
    /// <summary>The cross-fade time callers use between clips.</summary>
    public const float FADE = 0.25f;

    public string playID = "";

    /// <summary>Real time when the one-off clip began.</summary>
    public float startedPlay;

    public string stanceID = "";

    public Animation? anim;

    protected override void Start()
    {
        anim = GetComponentInChildren<Animation>(true);
        tick();
    }

    /// <summary>Starts a one-off clip unless it is the one already playing.</summary>
    public void play(string id)
    {
        if (id == playID) return;
        playID = id;
        startedPlay = Time.RealtimeSinceStartup;
        tick();
    }

    public void stance(string id)
    {
        stanceID = id;
        tick();
    }

    /// <summary>Plays the one-off clip while it has time left, else the stance.</summary>
    public void tick()
    {
        if (anim is null || !anim) return;
        if (!string.IsNullOrEmpty(playID))
        {
            float length = anim[playID]?.Length ?? 0f;
            if (Time.RealtimeSinceStartup - startedPlay < length)
            {
                anim.Play(playID);
                return;
            }
            playID = "";
        }
        if (!string.IsNullOrEmpty(stanceID)) anim.Play(stanceID);
    }
}
