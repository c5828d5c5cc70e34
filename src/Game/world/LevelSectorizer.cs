namespace Tarnvel;

/// <summary>Merges the static meshes of the loaded map's placed objects into chunks after a load (not in the editor, where objects must stay apart).</summary>
public static class LevelSectorizer
{
    /// <summary>Combines the level's static meshes. The mesh merging arrives with the chunking build; until then every object draws on its own.</summary>
    public static void Load()
    {
    }
}
