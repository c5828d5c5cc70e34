namespace Corvanth.Engine.UI;

/// <summary>What a file picker lets the player choose.</summary>
public enum FilePickerMode
{
    /// <summary>Files only; folders are listed to move through them.</summary>
    Files,

    /// <summary>Folders only; files are not listed, and with nothing selected the shown folder is chosen.</summary>
    Folders,

    /// <summary>One file or one folder.</summary>
    FilesAndFolders,
}
