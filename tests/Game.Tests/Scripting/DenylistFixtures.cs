using System.Numerics;
using System.Reflection;

// Game-like objects that hold or hand out things scripts must not use, for the denylist tests.
namespace DenylistFixtures;

public class Snoop
{
    public List<int> numbers = [1, 2, 3];
    public Dictionary<string, int> scores = new() { ["a"] = 1 };
    public Vector3 spot = new(1, 2, 3);

    // Not opened: FileInfo does no I/O until a member is used.
    public FileInfo info = new("never-touched.txt");
    public List<FileInfo> infos = [new("never-touched.txt")];

    // Delegates over code scripts must not run.
    public Func<string, bool> probe = File.Exists;
    public Action collect = GC.Collect;
    public Action? mine;

    public int relayed;

    /// <summary>A by-name lookup through the platform, as a library function might offer one.</summary>
    public Type? Find(string name) => Type.GetType(name);

    public Assembly Home() => typeof(Snoop).Assembly;

    public Exception Failure() => new InvalidOperationException("broken on purpose");

    public void Run(Action action)
    {
        relayed++;
        action();
    }
}
