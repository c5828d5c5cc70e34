namespace Corvanth.ContentKit;

/// <summary>The house colours every screen is drawn in, as "#RRGGBB"; a layer that lets the scene through appends its alpha byte.</summary>
public static class HousePalette
{
    /// <summary>Windows, cards and panels.</summary>
    public const string Window = "#1B1E25";

    /// <summary>Header bars, list rows and tabs.</summary>
    public const string Header = "#23272F";

    /// <summary>The main action of a screen, the chosen tab, a slider's fill.</summary>
    public const string Accent = "#3478F6";

    /// <summary>Every other button.</summary>
    public const string Secondary = "#383E4B";

    /// <summary>Input fields, slots and tracks.</summary>
    public const string Field = "#12151A";

    public const string Text = "#EAEEF3";

    /// <summary>Hints, labels and secondary figures.</summary>
    public const string Muted = "#949EB0";

    /// <summary>Danger: a deletion, a high ping, the bleeding mark.</summary>
    public const string Red = "#E5484D";
}
