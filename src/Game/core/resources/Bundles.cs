/*
 * Static methods open one archive by path or gather a whole folder tree of them, while the
 * behaviour itself only keeps a single instance alive across scenes. The static methods do not
 * depend on isInitialized.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Finds and opens the asset archives stored under the data folder (for scripts).</summary>
public class Bundles : Behaviour
{
    public static bool isInitialized { get; private set; }

    protected override void Awake()
    {
        // A later instance, as when a scene loads again, destroys its own object and leaves the
        // first in place.
        if (isInitialized)
        {
            Destroy(GameObject);
            return;
        }
        isInitialized = true;
        DontDestroyOnLoad(GameObject);
    }

    public static Bundle[] getBundles(string path) => getBundles(path, true);

    /// <summary>Every archive below the folder: its own files first, then each sub-folder, depth first.</summary>
    public static Bundle[] getBundles(string path, bool usePath)
    {
        var result = new List<Bundle>();
        Collect(path, usePath, result);
        return result.ToArray();
    }

    private static void Collect(string path, bool usePath, List<Bundle> result)
    {
        // The recursion hands on the unresolved path, because each Bundle and each deeper call
        // resolves it again with the same usePath.
        string full = ReadWrite.Resolve(path, usePath) ?? throw new UnauthorizedAccessException("The folder lies outside the data folder.");
        foreach (string file in Directory.GetFiles(full))
        {
            // The extension must match exactly, including case.
            if (Path.GetExtension(file) == AssetArchive.Extension) result.Add(new Bundle(path + "/" + Path.GetFileName(file), usePath));
        }
        foreach (string folder in Directory.GetDirectories(full)) Collect(path + "/" + Path.GetFileName(folder), usePath, result);
    }

    public static Bundle getBundle(string path) => getBundle(path, true);

    /// <summary>
    /// Never returns null: a wrong extension or a missing file logs an error and gives an empty
    /// Bundle.
    /// </summary>
    public static Bundle getBundle(string path, bool usePath)
    {
        if (Path.GetExtension(path) == AssetArchive.Extension && ReadWrite.FileExists(path, usePath)) return new Bundle(path, usePath);
        Log.Error("Failed to find bundle at: " + path);
        return new Bundle();
    }
}
