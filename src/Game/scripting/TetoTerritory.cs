namespace VyxScript;

/// <summary>
/// The script denylist: namespace prefixes a 'using' line may not begin with, and types scripts cannot
/// see. The lists are live: the start-up script receives them and may extend them, and they are asked
/// again at every lookup. Beneath them lie rules no list can lift (files, processes, sockets, threads,
/// assembly loading and raw reflection stay out whatever the lists say).
/// </summary>
public static class TetoTerritory
{
    /// <summary>Namespaces of the platform packages in the build that scripts have no business with.</summary>
    private static readonly string[] PlatformPackages =
    [
        "Raylib_cs",
        "Corvanth.Engine.Backends",
        "Newtonsoft.Json",
        "StbImage",
        "SharpGLTF",
    ];

    public static readonly List<string> forbiddenUsings = [.. PlatformPackages];

    public static readonly List<Type> forbiddenTypes = [typeof(TetoTerritory)];

    public static void AddUsing(string u) => forbiddenUsings.Add(u);

    public static void AddType(Type t) => forbiddenTypes.Add(t);

    /// <summary>The live list itself, not a copy.</summary>
    public static List<string> GetUsings() => forbiddenUsings;

    /// <summary>The live list itself, not a copy.</summary>
    public static List<Type> GetTypes() => forbiddenTypes;
}
