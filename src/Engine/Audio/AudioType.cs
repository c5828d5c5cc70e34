namespace Corvanth.Engine;

/// <summary>The container of compressed or raw audio bytes.</summary>
public enum AudioType
{
    /// <summary>Recognised from the bytes themselves.</summary>
    Unknown,
    Wav,
    OggVorbis,
    Mpeg,
}
