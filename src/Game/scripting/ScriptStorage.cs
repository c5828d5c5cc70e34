using Tarnvel;

namespace VyxScript;

/// <summary>
/// Where a running script may open files. Scripts come from mods, the host and the web, so a file stream
/// opened while one runs reaches only into the folder of the mod whose script it is, never a script or
/// mod record the loaders read at start-up (a ".vyx" file, "mod.json", or anything in the folder of the
/// standalone scripts): a script cannot plant code that runs at the next start. Scripts of no mod (the
/// start-up, guide and rental scripts, those sent by the host, those typed into the editor) open nothing.
/// Game code that runs outside any script is not affected.
/// </summary>
internal static class ScriptStorage
{
    /// <summary>Why a running script may not open <paramref name="fullPath"/>; null when it may, or when no script runs.</summary>
    internal static string? Refusal(string fullPath)
    {
        if (!ScriptEngine.IsRunning) return null;
        string? folder = ScriptEngine.RunningStorageFolder;
        if (folder == null) return "only a mod's scripts may open files, inside their mod's folder";
        char separator = Path.DirectorySeparatorChar;
        string own;
        try
        {
            own = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + separator;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "the mod's folder is no usable path";
        }
        if (!fullPath.StartsWith(own, StringComparison.Ordinal)) return "it lies outside the mod's folder";
        string startUpScripts = Path.GetFullPath(ReadWrite.PATH + VyxScriptLoader.ScriptsFolder);
        if (fullPath.StartsWith(startUpScripts, StringComparison.Ordinal)) return "it lies in the folder of the scripts loaded at start-up";
        string name = Path.GetFileName(fullPath);
        if (name.EndsWith(ModsManager.ScriptExtension, StringComparison.OrdinalIgnoreCase) || string.Equals(name, ModsManager.ModFileName, StringComparison.OrdinalIgnoreCase))
            return "scripts and mod records are loaded at start-up";
        return null;
    }
}
