using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Three interface textures, loaded from the resources the first time any of them is read.</summary>
public static class Images
{
    public static Texture2D? pixel;
    public static Texture2D? binoculars;
    public static Texture2D? cursor;

    static Images()
    {
        pixel = Resources.Load<Texture2D>("Textures/Plain/pixel");
        binoculars = Resources.Load<Texture2D>("Textures/Plain/binoculars");
        cursor = Resources.Load<Texture2D>("Textures/Plain/cursorFree");
    }
}
