namespace Corvanth.Engine;

/// <summary>Facts about the running program.</summary>
public static class Application
{
    /// <summary>True in a development build run from the tools; diagnostics that only developers want check it.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>The game's version text.</summary>
    public static string Version { get; set; } = "1.0";

    public static string ProductName { get; set; } = "Corvanth";
}
