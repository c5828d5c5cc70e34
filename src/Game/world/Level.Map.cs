using Corvanth.Engine;

namespace Tarnvel;

public partial class Level
{
    /// <summary>The file of the overhead picture in a level folder.</summary>
    public const string MAP_PICTURE = "/Map.png";

    /// <summary>
    /// Draws the map being edited straight down with the mapper camera, at half a pixel per metre,
    /// with fog off and the terrain at full detail, and writes it opaque as "Map.png" in the level
    /// folder. Needs an editor session (the mapper) and a graphics device.
    /// </summary>
    public static void mapify()
    {
        if (Info is not { } info)
        {
            Log.Error("There is no map to draw.");
            return;
        }
        if (mapper is not { } m || !m || m.GetComponent<Camera>() is not { } camera)
        {
            Log.Error("There is no map camera; the map picture is drawn in the editor.");
            return;
        }
        int side = size / 2;
        if (side <= 0)
        {
            Log.Error($"Map '{info.name}' has no known size; no picture was drawn.");
            return;
        }

        var target = new RenderTexture(side, side);
        camera.TargetTexture = target;
        bool fog = RenderSettings.Fog;
        Color ambient = RenderSettings.AmbientLight;
        Terrain? main = terrain?.terrain is { } t && t ? t : null;
        Terrain? far = main is not null && terrain?.terrain2 is { } t2 && t2 ? t2 : null;
        float mainError = main?.HeightmapPixelError ?? 0f, farError = far?.HeightmapPixelError ?? 0f;
        float basemap = main?.BasemapDistance ?? 0f;
        Texture2D? picture;
        try
        {
            RenderSettings.Fog = false;
            if (main is not null)
            {
                main.HeightmapPixelError = 1f;
                if (far is not null) far.HeightmapPixelError = 1f;
                main.BasemapDistance = 8192f;
            }
            camera.Render();
        }
        finally
        {
            RenderSettings.Fog = fog;
            RenderSettings.AmbientLight = ambient;
            if (main is not null)
            {
                main.HeightmapPixelError = mainError;
                if (far is not null) far.HeightmapPixelError = farError;
                main.BasemapDistance = basemap;
            }
            picture = target.ReadPixels();
            camera.TargetTexture = null;
            target.Dispose();
        }
        if (picture is null)
        {
            Log.Error("The map picture could not be read back; it needs a graphics device.");
            return;
        }
        picture.FilterMode = FilterMode.Trilinear;
        MakeOpaque(picture);
        ReadWrite.WriteBytes(info.Path + MAP_PICTURE, false, picture.EncodeToPNG());
    }

    /// <summary>Sets every pixel's alpha to full, keeping its colour.</summary>
    public static void MakeOpaque(Texture2D picture)
    {
        Color32[] pixels = picture.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].A < 255) pixels[i].A = 255;
        }
        picture.Apply();
    }
}
