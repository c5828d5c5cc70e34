using Corvanth.Engine;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// The hub of interactive objects in the level. Its network view carries "ExecuteVyxScript", through
/// which the host runs a script record on one player's game.
/// </summary>
public class InteractionInterface : Behaviour, IViewContainer
{
    /// <summary>The hub of the loaded level, if any.</summary>
    public static InteractionInterface? tool;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    protected override void Awake() => tool = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(tool, this)) tool = null;
    }

    /// <summary>
    /// Runs a record the host sent, with the hub as its root. A record runs anything a script can, so
    /// only the host may send one; a text that is no record is ignored, and errors of the run reach the
    /// network dispatch.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void ExecuteVyxScript(string serializedScript)
    {
        var record = VyxScriptWrapper.FromVyx(serializedScript, "script record from the host");
        record?.Run(this);
    }
}
