using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// In the editor, placed objects that draw nothing (spawn points, loot points, logic) get a small
/// star of lines on themselves so they can be seen and clicked. The star is a component of the
/// object, never a child, so it is not stored with the map.
/// </summary>
public static class EditorMarkers
{
    public static readonly Color MarkerColor = new(1f, 0.8f, 0.25f, 1f);

    private static readonly Vector3[] Star =
    [
        new(-0.6f, 0f, 0f), new(0.6f, 0f, 0f), new(0f, 0f, 0f), new(0f, 1.2f, 0f), new(0f, 0f, 0f),
        new(0f, 0f, -0.6f), new(0f, 0f, 0.6f), new(0f, 0f, 0f), new(0f, -0.3f, 0f),
    ];

    /// <summary>Adds the star when nothing in the object draws; true when it did.</summary>
    public static bool MarkIfUnseen(GameObject o)
    {
        if (o.GetComponentInChildren<Renderer>(true) is not null) return false;
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.DrawOnTop = true;
        line.StartWidth = line.EndWidth = 0.12f;
        line.StartColor = line.EndColor = MarkerColor;
        line.SetPositions(Star);
        return true;
    }
}
