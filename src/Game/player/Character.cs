using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A third-person body dressed from a character's look (the corpse left at a death, other players).</summary>
public class Character : Behaviour
{
    public int face = 6001;
    public int hair;
    public int skinColor;
    public int hairColor;

    /// <summary>Dresses the body from the fields; the body's models and textures come with the player subsystem.</summary>
    public void wear()
    {
    }
}
