using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

public static class ImageExtensions
{
    /// <summary>An empty path hides the image's object; any other path shows it with the sprite found there (none when missing).</summary>
    public static void SetImage(this Image? image, string? path)
    {
        if (image is null || !image) return;
        if (string.IsNullOrEmpty(path))
        {
            image.GameObject.SetActive(false);
            return;
        }
        image.GameObject.SetActive(true);
        image.Sprite = Resources.Load<Sprite>(path);
    }
}
