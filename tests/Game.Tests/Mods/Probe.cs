// What mod scripts in the tests report to.
namespace ModFixtures;

public static class Probe
{
    public static readonly List<string> calls = [];
    public static readonly List<object?[]> received = [];

    public static void Hit(string what) => calls.Add(what);

    public static void Keep(object? a, object? b) => received.Add([a, b]);
}
