namespace Corvanth.Engine;

/// <summary>What a clip does when its play head reaches the end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (Once for a state whose clip says Default).</summary>
    Default,

    /// <summary>Stops at the end and rewinds.</summary>
    Once,

    Loop,

    /// <summary>Plays forward, then backward, and so on.</summary>
    PingPong,

    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}
