namespace Corvanth.Engine;

/// <summary>
/// Counts of what the graphics device drew: the calls of the frame being drawn and of the last whole
/// frame (meshes, terrain chunks and detail patches alike; the UI apart). Headless, nothing is drawn
/// and the counts stay 0.
/// </summary>
public static class RenderStats
{
    private static int current;

    /// <summary>Draw calls of the last whole frame.</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>Starts counting a new frame.</summary>
    public static void BeginFrame() => current = 0;

    /// <summary>Ends the frame: its count becomes <see cref="DrawCalls"/>.</summary>
    public static void EndFrame() => DrawCalls = current;

    /// <summary>One more draw call in this frame.</summary>
    public static void CountDraw() => current++;
}
