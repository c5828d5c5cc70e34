using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>Where things stand in the loaded Valley, for tests that take the player to them.</summary>
internal static class ValleyPlaces
{
    /// <summary>The placed object of that name nearest the point (x, z) on the map.</summary>
    public static Transform Placed(string name, Vector2 near)
    {
        Transform objects = Level.root!.Transform.Find("objects")!;
        Transform? best = null;
        for (int i = 0; i < objects.ChildCount; i++)
        {
            Transform o = objects.GetChild(i);
            if (o.GameObject.Name != name) continue;
            if (best is null || Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), near) < Vector2.Distance(new Vector2(best.Position.X, best.Position.Z), near)) best = o;
        }
        return best ?? throw new InvalidOperationException("no " + name + " in the level");
    }

    /// <summary>The ground's height under a point.</summary>
    public static float GroundAt(Vector3 at) => LevelGround.terrain!.SampleHeight(at) + LevelGround.terrain.Transform.Position.Y;
}
