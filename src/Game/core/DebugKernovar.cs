/*
 * Forwards messages to the engine log and segments to its debug-line list only while
 * Application.IsEditor is true; the caller's arguments are evaluated either way, so costly message
 * building still runs.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Diagnostics for developers: logging and debug lines that do nothing outside a development build.</summary>
public static class DebugKernovar
{
    public static void Log(object? message)
    {
        if (Application.IsEditor) Corvanth.Engine.Log.Info(message);
    }

    public static void LogWarning(object? message)
    {
        if (Application.IsEditor) Corvanth.Engine.Log.Warning(message);
    }

    public static void LogError(object? message)
    {
        if (Application.IsEditor) Corvanth.Engine.Log.Error(message);
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color color)
    {
        if (Application.IsEditor) DebugLines.Add(start, end, color);
    }

    /// <summary>
    /// The direction is an offset whose length counts: start (1,0,0) with direction (0,0,5) ends at
    /// (1,0,5).
    /// </summary>
    public static void DrawRay(Vector3 start, Vector3 direction, Color color)
    {
        if (Application.IsEditor) DebugLines.Add(start, start + direction, color);
    }
}
