/*
 * Describes a gap between dialog components, 50 high unless given otherwise.
 */
namespace Tarnvel;

/// <summary>A gap.</summary>
public class DialogSpace : DialogComponent
{
    public float space = 50f;

    public DialogSpace() { }

    public DialogSpace(float space)
    {
        this.space = space;
    }
}
