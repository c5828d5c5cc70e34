using System.Reflection;
using System.Runtime.Loader;

namespace Corvanth.Integration.Tests.Peers;

/// <summary>
/// One game process inside the test process: its own copies of the engine, the game and this test
/// assembly in a separate load context, so every static (scene, clock, session, settings) is its
/// own. Peer-side code is written as static methods (see <see cref="PeerSide"/>) and called by name.
/// </summary>
public sealed class IsolatedPeer : IDisposable
{
    private static readonly string[] Isolated = ["Corvanth.Engine", "Corvanth.Game", "Corvanth.Integration.Tests"];

    private readonly PeerContext context;
    private readonly Assembly tests;

    public IsolatedPeer(string name)
    {
        Name = name;
        context = new PeerContext(name);
        tests = context.LoadFromAssemblyName(new AssemblyName("Corvanth.Integration.Tests"));
    }

    public string Name { get; }

    /// <summary>Calls a public static method of a type in this peer's copy of the test assembly.</summary>
    public object? Call(string typeName, string method, params object?[] args)
    {
        Type type = tests.GetType(typeName, throwOnError: true)!;
        MethodInfo info = type.GetMethod(method, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(typeName, method);
        try
        {
            return info.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"{Name}: {typeName}.{method} failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    /// <summary>Calls a method of <see cref="PeerSide"/>.</summary>
    public object? Side(string method, params object?[] args) => Call(typeof(PeerSide).FullName!, method, args);

    public T Side<T>(string method, params object?[] args) => (T)Side(method, args)!;

    public void Dispose() => context.Unload();

    private sealed class PeerContext(string name) : AssemblyLoadContext("peer-" + name, isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (Array.IndexOf(Isolated, assemblyName.Name) < 0) return null;
            string path = Path.Combine(AppContext.BaseDirectory, assemblyName.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
