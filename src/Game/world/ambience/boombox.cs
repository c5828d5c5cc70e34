using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

#pragma warning disable CS8981 // templates name the behaviour by this type name
/// <summary>A boombox: plays random songs of its own folder one after another, without end.</summary>
public class boombox : Behaviour
#pragma warning restore CS8981
{
    public const string Folder = "Sounds/Easter/boombox/";

    public AudioSource? source;
    public AudioClip[] clips = [];
    public int lastIndex = -1;

    private static readonly Random Dice = new();

    protected override void Start()
    {
        source ??= GetComponent<AudioSource>();
        clips = Resources.LoadAll<AudioClip>(Folder);
        if (clips.Length > 0) Initialize();
    }

    /// <summary>Plays a random song once and comes back when it ends.</summary>
    public void Initialize()
    {
        if (source is null || !source || clips.Length == 0) return;
        // Its own dice: a song picked must not shift the world's seeded randomness.
        lastIndex = Dice.Next(clips.Length);
        AudioClip clip = clips[lastIndex];
        source.Loop = false;
        source.Clip = clip;
        source.Play();
        StartCoroutine(Next(clip.Length));
    }

    private IEnumerator Next(float seconds)
    {
        yield return new WaitForSeconds(Math.Max(seconds, 0.1f));
        Initialize();
    }
}
