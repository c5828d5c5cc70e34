using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A placed generator: while it runs, lamps and electric traps within 8 m have power.</summary>
public class Generator : Interactable
{
    public const string HumSound = "Sounds/Barricades/generator";
    public const string SwitchSound = "General/firemode";

    public bool state;

    public override string hint() => state ? "Turn Off" : "Turn On";

    public override void trigger()
    {
        InteractionInterface.sendGenerator(Placed.Position);
        PlaySwitch(Transform.Position);
    }

    public override void setup() => InteractionInterface.requestGenerator(Placed.Position);

    public void setState(bool running)
    {
        if (running == state) return;
        state = running;
        if (GetComponent<AudioSource>() is { } audio && audio)
        {
            audio.Clip ??= Resources.Load<AudioClip>(HumSound);
            if (running) audio.Play();
            else audio.Stop();
        }
        Electricity.applyPower(Transform.Position, Electricity.Range);
    }

    public override void destroy()
    {
        // A level being torn down has no lamps left to tell.
        if (!state || !InGame()) return;
        state = false;
        // The lamps round it test their power again, now without this one.
        Electricity.applyPower(Transform.Position, Electricity.Range);
    }

    /// <summary>The switch click, heard only here.</summary>
    public static void PlaySwitch(System.Numerics.Vector3 at) =>
        NetworkSounds.tool?.Un_TellSoundMax(SwitchSound, at, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f, NetworkSounds.DefaultMaxDistance, 0f);
}
