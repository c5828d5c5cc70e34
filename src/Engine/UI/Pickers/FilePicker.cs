namespace Corvanth.Engine.UI;

/// <summary>
/// Opens the engine's file and folder picker over everything else. One picker is open at a time
/// (opening another cancels the first). Exactly one callback runs, on the main thread: the chosen
/// path, or the cancel (the cancel button, Escape, the close button, a newer picker, or the
/// picker's scene unloading).
/// <code>
/// FilePicker.Show(new FilePickerOptions { Title = "Load", ConfirmText = "Select", Mode = FilePickerMode.FilesAndFolders,
///     StartFolder = EnginePaths.PersistentDataPath }.AddQuickLink("Saves", EnginePaths.PersistentDataPath),
///     path => Import(path), () => Log.Info("nothing chosen"));
/// </code>
/// </summary>
public static class FilePicker
{
    /// <summary>Above game screens, below the log console.</summary>
    public const int SortingOrder = 30_000;

    private static FilePickerDialog? open;

    static FilePicker() => EngineLoop.ResetHandlers += () => open = null;

    public static bool IsOpen => Current is not null;

    /// <summary>The open picker, if any.</summary>
    public static FilePickerDialog? Current => open is not null && open && !open.Session.IsFinished ? open : null;

    public static FilePickerDialog Show(FilePickerOptions options, Action<string> onPicked, Action? onCancelled = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(onPicked);
        Close();
        var session = new FilePickerSession(options);
        Canvas canvas = UIFactory.CreateCanvas("File Picker", SortingOrder);
        FilePickerDialog dialog = canvas.GameObject.AddComponent<FilePickerDialog>();
        session.Finished += path =>
        {
            if (ReferenceEquals(open, dialog)) open = null;
            if (canvas) EngineObject.Destroy(canvas.GameObject);
            if (path is null) onCancelled?.Invoke();
            else onPicked(path);
        };
        dialog.Open(session);
        open = dialog;
        return dialog;
    }

    /// <summary>Cancels the open picker (its cancel callback runs).</summary>
    public static void Close() => Current?.Session.Cancel();
}
