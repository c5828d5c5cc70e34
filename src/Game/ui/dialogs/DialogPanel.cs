namespace Tarnvel;

/// <summary>
/// Describes a dialog before anything is shown: its title, options and components in display order.
/// Two descriptors with the same <see cref="guid"/> stand for the same window, so opening one replaces
/// the window of the other. Callers keep descriptors to refresh or close their dialog later.
/// </summary>
public class DialogPanel
{
    public int guid;

    /// <summary>The title in the window's header.</summary>
    public string? name;

    public DialogComponent?[]? components;
    public DialogPreferences? preferences;

    /// <summary>Runs when this one dialog is closed with <see cref="DialogBuilder.Close(DialogPanel, bool)"/> while it has a window; not by close-all.</summary>
    public Action? onClosed;

    /// <summary>The live window, while one exists (a destroyed one reads as none).</summary>
    public PendrovaPanel? window;

    // Which run of the id counter the id came from; close-all starts a new run.
    internal int idRun;

    public DialogPanel()
    {
        DialogBuilder.idGenerator.Assign(this);
    }

    public DialogPanel(string? name, DialogComponent?[]? components) : this(name, new DialogPreferences(), components) { }

    public DialogPanel(string? name, DialogPreferences? preferences, DialogComponent?[]? components) : this()
    {
        this.name = name;
        this.preferences = preferences;
        this.components = components;
    }

    public static DialogPanel Create() => new();

    public PendrovaPanel? Open(bool animate) => DialogBuilder.Open(this, animate);

    public void Close(bool animate) => DialogBuilder.Close(this, animate);

    public bool IsOpen() => DialogBuilder.IsOpen(this);
}
