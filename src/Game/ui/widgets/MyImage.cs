/*
 * Looks the picture up on first use, inactive children included, and again if the cached one is
 * gone; without one, SetImage does nothing.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A dialog picture.</summary>
public class MyImage : Behaviour
{
    private Image? image;

    public Image? Image
    {
        get
        {
            if (image is null || !image) image = GetComponentInChildren<Image>(true);
            return image;
        }
    }

    public void SetImage(Sprite? sprite)
    {
        if (Image is { } picture) picture.Sprite = sprite;
    }
}
