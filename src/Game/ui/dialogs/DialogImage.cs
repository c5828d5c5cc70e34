/*
 * Describes an image in a dialog as plain data: a sprite and a callback that takes a MyImage, both
 * optional.
 */
using Corvanth.Engine;

namespace Tarnvel;

public class DialogImage : DialogComponent
{
    /// <summary>Carried but not shown.</summary>
    public string? text;

    public Sprite? sprite;
    public Action<MyImage>? obj;

    public DialogImage() { }

    public DialogImage(string? text, Sprite? sprite, Action<MyImage>? obj)
    {
        this.text = text;
        this.sprite = sprite;
        this.obj = obj;
    }
}
