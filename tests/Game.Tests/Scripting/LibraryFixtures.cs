// Game-like classes the script library tests reach from scripts.
namespace LibraryFixtures;

public class SavedRecord
{
    public int n;
    public string? name;
    public int[] list = [];
}

/// <summary>A record with a type field: JSON text naming a type must never become one.</summary>
public class TypeHolder
{
    public int n;
    public Type? kind;
}

/// <summary>A record with a file field: neither read from JSON nor written to it.</summary>
public class FileHolder
{
    public int n;
    public FileInfo? file;
}

/// <summary>Where scripts leave what they saw.</summary>
public static class Sink
{
    public static object? last;
}
