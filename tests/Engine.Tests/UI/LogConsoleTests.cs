/*
 * Tests the console's command handling without any UI: parsing a line, choosing an overload,
 * reporting errors and keeping log lines. The static handlers record what they were called with in
 * a shared list, which each parsing test clears before it registers its commands and executes one
 * line.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.UI;

public class LogConsoleTests
{
    /// <summary>
    /// Static because the handlers are static, so entries outlive a single case and must be cleared
    /// at the start of each.
    /// </summary>
    private static readonly List<string> Calls = [];

    /// <summary>
    /// Writes the same format as the two-argument overload, so the recorded text shows which amount
    /// reached the handler.
    /// </summary>
    private static void Give(int item) => Calls.Add($"give {item} x1");
    private static void Give(int item, int amount) => Calls.Add($"give {item} x{amount}");
    private static void Teleport(Vector3 to) => Calls.Add($"tp {to.X},{to.Y},{to.Z}");
    private static void Say(string text) => Calls.Add("say " + text);

    /// <summary>
    /// Not registered by name in any test; it is only reached when AddCommands finds the attribute
    /// on this class.
    /// </summary>
    [ConsoleCommand("/ping", "Answers.")]
    private static void Ping() => LogConsole.ShowMessage("pong");

    /// <summary>
    /// Quotes keep a text with spaces together as one argument, brackets do the same for a vector,
    /// and command names match in any letter case.
    /// </summary>
    [Theory]
    [InlineData("/give 5", "give 5 x1")]
    [InlineData("/give 5 3", "give 5 x3")]
    [InlineData("/tpc (1.5, 2, -3)", "tp 1.5,2,-3")]
    [InlineData("/tpc 1.5,2,-3", "tp 1.5,2,-3")]
    [InlineData("/say \"hello there\"", "say hello there")]
    [InlineData("/SAY word", "say word")]
    public void Commands_parse_their_arguments_and_pick_the_overload_by_count(string line, string expected)
    {
        Calls.Clear();
        // The cast picks the overload of Give. Both go under one name, and the number of arguments
        // in the line decides which one runs.
        LogConsole.AddCommand("/give", "Gives an item.", (Action<int>)Give);
        LogConsole.AddCommand("/give", "Gives an item.", (Action<int, int>)Give);
        LogConsole.AddCommand("/tpc", "Teleports.", (Action<Vector3>)Teleport);
        LogConsole.AddCommand("/say", "Says.", (Action<string>)Say);
        Assert.True(LogConsole.Execute(line));
        Assert.Equal([expected], Calls);
    }

    /// <summary>
    /// The cases fail at different stages: no such name, no overload with that count, and then
    /// arguments of the right count that cannot be converted.
    /// </summary>
    [Theory]
    [InlineData("/nothing", "Unknown command '/nothing'")]
    [InlineData("/give", "/give takes 1 or 2 argument(s), not 0.")]
    [InlineData("/give five", "'five' is not a whole number")]
    [InlineData("/tpc (1, 2)", "is not a vector (x, y, z)")]
    public void Bad_lines_show_an_error_and_run_nothing(string line, string error)
    {
        Calls.Clear();
        LogConsole.AddCommand("/give", "Gives an item.", (Action<int>)Give);
        LogConsole.AddCommand("/give", "Gives an item.", (Action<int, int>)Give);
        LogConsole.AddCommand("/tpc", "Teleports.", (Action<Vector3>)Teleport);
        using var capture = new LogCapture();
        Assert.False(LogConsole.Execute(line));
        Assert.True(capture.Contains(error, LogLevel.Error), string.Join(" | ", capture.Entries.Select(e => e.Message)));
        Assert.Empty(Calls);
    }

    [Fact]
    public void The_console_keeps_log_lines_and_binds_marked_methods()
    {
        LogConsole.Listen();
        LogConsole.AddCommands(typeof(LogConsoleTests));
        // Has to come before the two messages. It drops lines left by other tests, so only what is
        // written below can satisfy the checks.
        LogConsole.Clear();
        LogConsole.ShowError("broken");
        Assert.True(LogConsole.Execute("/ping"));
        var lines = LogConsole.Lines;
        Assert.Contains((LogLevel.Error, "broken"), lines);
        Assert.Contains((LogLevel.Info, "pong"), lines);
        Assert.Contains(LogConsole.CommandList, c => c.Name == "/ping" && c.Description == "Answers.");
    }
}
