/*
 * Pairs an option's caption with an optional picture; the constructors that omit a value leave the
 * caption empty or the picture null.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One entry of a dialog dropdown.</summary>
[Serializable]
public class MyDropdownOption
{
    public string text = "";
    public Sprite? image;

    public MyDropdownOption() { }

    public MyDropdownOption(string text)
    {
        this.text = text;
    }

    public MyDropdownOption(string text, Sprite? image)
    {
        this.text = text;
        this.image = image;
    }
}
