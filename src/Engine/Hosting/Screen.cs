namespace Corvanth.Engine;

/// <summary>The drawing surface and display facts. The window host keeps them current.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public static float Dpi { get; internal set; } = 96f;

    public static bool FullScreen { get; set; }

    /// <summary>The display's refresh rate in hertz (60 when unknown).</summary>
    public static double RefreshRate { get; internal set; } = 60.0;

    public static int NativeWidth { get; internal set; } = 1920;
    public static int NativeHeight { get; internal set; } = 1080;

    /// <summary>The frame rate the host aims for; 0 or less runs unthrottled.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool VSync { get; set; }

    /// <summary>Raised after the surface changed size.</summary>
    public static event Action? Resized;

    /// <summary>A request to change the window size; the window host applies it.</summary>
    public static (int Width, int Height)? RequestedSize { get; private set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        FullScreen = fullScreen;
        RequestedSize = (width, height);
    }

    internal static void ClearRequest() => RequestedSize = null;

    internal static void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }
}
