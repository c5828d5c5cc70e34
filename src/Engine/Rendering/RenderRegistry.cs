namespace Corvanth.Engine;

/// <summary>The renderers, cameras and lights that are live this frame, for the backend to walk without searching the scene.</summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> RendererList = [];
    private static readonly List<Camera> CameraList = [];
    private static readonly List<Light> LightList = [];

    public static IReadOnlyList<Renderer> Renderers => RendererList;
    public static IReadOnlyList<Camera> Cameras => CameraList;
    public static IReadOnlyList<Light> Lights => LightList;

    internal static void Add(Renderer r) => RendererList.Add(r);
    internal static void Remove(Renderer r) => RendererList.Remove(r);

    internal static void Add(Camera c)
    {
        if (!CameraList.Contains(c)) CameraList.Add(c);
        // Cameras draw in depth order; a stable sort keeps equal depths in enable order.
        for (int i = CameraList.Count - 1; i > 0 && CameraList[i - 1].Depth > CameraList[i].Depth; i--)
            (CameraList[i - 1], CameraList[i]) = (CameraList[i], CameraList[i - 1]);
    }

    internal static void Remove(Camera c) => CameraList.Remove(c);

    internal static void ResortCameras()
    {
        for (int i = 1; i < CameraList.Count; i++)
        {
            for (int j = i; j > 0 && CameraList[j - 1].Depth > CameraList[j].Depth; j--)
                (CameraList[j - 1], CameraList[j]) = (CameraList[j], CameraList[j - 1]);
        }
    }

    internal static void Add(Light l)
    {
        if (!LightList.Contains(l)) LightList.Add(l);
    }

    internal static void Remove(Light l) => LightList.Remove(l);

    internal static void Reset()
    {
        RendererList.Clear();
        CameraList.Clear();
        LightList.Clear();
    }
}
