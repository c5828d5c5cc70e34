using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The third-person body's animator as the avatar drives it: a looping state by name and one-shot
/// clips. So far it plays them on the body's clip animation when that has a clip of the name; the
/// blending rules come with the body animators.
/// </summary>
public class FancyAnimifier : Behaviour
{
    private string state = "";

    /// <summary>The last one-shot clip asked for.</summary>
    public string lastPlayed = "";

    /// <summary>The looping state's clip name; "" for none. Setting the same name again changes nothing.</summary>
    public string stanceID
    {
        get => state;
        set
        {
            value ??= "";
            if (value == state) return;
            state = value;
            if (state.Length > 0 && Clips() is { } clips && clips.GetClip(state) is not null) clips.CrossFade(state, 0.2f);
        }
    }

    /// <summary>Plays a one-shot clip over the looping state.</summary>
    public void play(string id)
    {
        lastPlayed = id ?? "";
        if (lastPlayed.Length > 0 && Clips() is { } clips && clips.GetClip(lastPlayed) is not null) clips.CrossFade(lastPlayed, 0.1f);
    }

    private Animation? Clips() => GetComponentInChildren<Animation>(true);
}
