namespace Tarnvel;

/// <summary>How a keyframe animation ends: <see cref="Default"/> follows its player's <see cref="Animfancy.defaultWrapMode"/>.</summary>
public enum AnimWrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
}
