namespace Corvanth.Engine.UI;

/// <summary>
/// Lets the player choose one image: from the device's gallery where there is one
/// (<see cref="Gallery"/>), otherwise in the file picker showing only images. The answer is the
/// image file's path, or null when cancelled; <see cref="PickTexture"/> also decodes it.
/// </summary>
public static class ImagePicker
{
    public const string DefaultTitle = "Select an image";

    /// <summary>The device gallery; none on the desktop, where the file picker is used.</summary>
    public static IImageGallery? Gallery { get; set; }

    /// <summary>Where the desktop picker opens; the user's pictures folder (or home) when null.</summary>
    public static string? StartFolder { get; set; }

    /// <summary>Asks for one image of <paramref name="mimeType"/> ("image/*" when empty); an empty title gets a default one.</summary>
    public static void Pick(string? title, string? mimeType, Action<string?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        string type = string.IsNullOrWhiteSpace(mimeType) ? "image/*" : mimeType.Trim();
        if (Gallery is { } gallery)
        {
            try
            {
                gallery.PickImage(title ?? "", type, onPicked);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Answer(onPicked, null);
            }
            return;
        }
        FileTypeFilter filter = FileTypeFilter.Parse(type);
        if (filter.AllowsAll) filter = FileTypeFilter.Images;
        var options = new FilePickerOptions
        {
            Title = string.IsNullOrEmpty(title) ? DefaultTitle : title,
            ConfirmText = "Select",
            Mode = FilePickerMode.Files,
            StartFolder = StartFolder ?? DefaultStartFolder(),
            Filter = filter,
        };
        FilePicker.Show(options, path => Answer(onPicked, path), () => Answer(onPicked, null));
    }

    /// <summary>Like <see cref="Pick"/>, and hands back the decoded image too (null when it does not decode).</summary>
    public static void PickTexture(string? title, Action<string?, Texture2D?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        Pick(title, "image/*", path => onPicked(path, path is null ? null : LoadTexture(path)));
    }

    /// <summary>Decodes a PNG or JPEG file; null with a log line when it cannot be read or is not an image.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot read image '{path}': {e.Message}");
            return null;
        }
        return Texture2D.Decode(bytes, Path.GetFileName(path));
    }

    private static string DefaultStartFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures) ? pictures : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    private static void Answer(Action<string?> onPicked, string? path)
    {
        try { onPicked(path); }
        catch (Exception e) { Log.Exception(e); }
    }
}
