namespace Corvanth.ItemContent;

/// <summary><c>dotnet run --project tools/ItemContent -- [CONTENT_DIR]</c>: writes the item set (deterministic).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        Generator.Write(content);
        Console.WriteLine("Wrote the item set into " + content);
        return 0;
    }
}
