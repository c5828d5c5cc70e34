using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A radio in the world (a placed radio, a vehicle's radio). It only shows what the hub's messages
/// tell every peer: the requests go through the hub and the state changes when they run, on the
/// sender as on everyone else. A vehicle drives its radio through <see cref="Register"/>,
/// <see cref="RequestStartRadio"/>, <see cref="RequestStopRadio"/> and <see cref="RequestChangeStation"/>.
/// </summary>
public class RadioEmitter : Behaviour
{
    public const string TuningSound = "Sounds/Vehicles/radio-tuning";

    /// <summary>The tuning sound below the sounds folder, as the sound service plays it.</summary>
    private static readonly string TuningClip = TuningSound[NetworkSounds.Folder.Length..];

    public string currentStation = "";

    public bool isPlaying;

    /// <summary>Unique per radio in a session; every peer derives the same one for the same radio.</summary>
    public string radioId = "";

    public bool registered;

    /// <summary>
    /// A start, stop or retune ran here since the host was asked for the state: the host's answer is
    /// older than that change and would undo it on this peer alone.
    /// </summary>
    public bool changedSinceAsked;

    public string RadioId => radioId;

    public bool IsPlaying => isPlaying;

    public string CurrentStation => currentStation;

    /// <summary>Takes its id, joins the hub's radios (unless another radio has that id) and asks the host for its state.</summary>
    public void Register(string id)
    {
        radioId = id ?? "";
        if (InteractionInterface.tool is { } hub && hub) hub.RegisterRadio(this);
        RequestRadio();
        registered = true;
    }

    public void RequestRadio()
    {
        changedSinceAsked = false;
        InteractionInterface.tool?.RequestRadio(this);
    }

    /// <summary>Switches it on for everyone, on its own station or, without one, a station drawn from the list.</summary>
    public void RequestStartRadio() => InteractionInterface.tool?.RequestStart(this);

    public void RequestStopRadio() => InteractionInterface.tool?.RequestStop(this);

    public void RequestChangeStation(string stationId) => InteractionInterface.tool?.RequestChangeStation(this, stationId);

    public void Net_StartRadio(string stationId)
    {
        currentStation = stationId;
        isPlaying = true;
        changedSinceAsked = true;
    }

    /// <summary>Switches off; the station stays for the next start.</summary>
    public void Net_StopRadio()
    {
        isPlaying = false;
        changedSinceAsked = true;
    }

    /// <summary>
    /// Retunes it, with the tuning sound at the radio. Every peer runs the change itself, so the sound
    /// is played here only: sent on as well, each peer would hear it once per player in the session.
    /// </summary>
    public void Net_ChangeStation(string stationId)
    {
        currentStation = stationId;
        changedSinceAsked = true;
        NetworkSounds.tool?.Un_TellSoundMax(TuningClip, Transform.Position, 0.25f, 1f, 0.25f, 32f, -1f);
    }

    protected override void OnDestroy()
    {
        if (registered && InteractionInterface.tool is { } hub && hub) hub.UnregisterRadio(this);
    }
}
