using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A station with the source that plays it. Nothing uses it: one source plays for every radio.</summary>
public class RadioSource
{
    public RadioStation? station;

    public AudioSource? audioSource;
}
