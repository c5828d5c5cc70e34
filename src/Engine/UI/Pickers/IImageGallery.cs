namespace Corvanth.Engine.UI;

/// <summary>A device's own image gallery (on phones and tablets). The answer is the chosen image file's path, or null when cancelled, on the main thread.</summary>
public interface IImageGallery
{
    void PickImage(string title, string mimeType, Action<string?> onPicked);
}
