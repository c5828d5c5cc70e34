using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The third-person body's animator: a looping stance clip and one-shot clips that take precedence
/// until they have run their length, played by name on the clip animation of the child "character".
/// </summary>
public class FancyAnimifier : UpdateBehaviour
{
    public const float FADE = 0.25f;

    /// <summary>The one-shot clip; empty when none.</summary>
    public string playID = "";

    /// <summary>Real time the one-shot began.</summary>
    public float startedPlay;

    private string stanceName = "";

    [NonSerialized] public Animation? anim;

    /// <summary>The looping clip; empty when none.</summary>
    public string stanceID
    {
        get => stanceName;
        set => stanceName = value ?? "";
    }

    /// <summary>The last one-shot asked for.</summary>
    public string lastPlayed = "";

    /// <summary>Starts a one-shot; the same one again does not restart it.</summary>
    public void play(string id)
    {
        id ??= "";
        lastPlayed = id;
        if (id == playID) return;
        playID = id;
        startedPlay = Time.RealtimeSinceStartup;
    }

    public void stance(string id) => stanceID = id;

    public override void DoStart() => anim = Transform.Find("character")?.GameObject.GetComponent<Animation>();

    public override void DoUpdate()
    {
        if (anim is null || !anim) return;
        if (playID.Length > 0)
        {
            AnimationClip? clip = anim.GetClip(playID);
            if (clip is null || clip.Length <= Time.RealtimeSinceStartup - startedPlay)
            {
                playID = "";
                return;
            }
            if (!anim.IsPlaying(playID)) anim.Play(playID);
            return;
        }
        if (stanceName.Length > 0 && anim.GetClip(stanceName) is not null && !anim.IsPlaying(stanceName)) anim.CrossFade(stanceName, FADE);
    }
}
