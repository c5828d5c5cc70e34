using System.Diagnostics.CodeAnalysis;
using Corvanth.Engine;

namespace Tarnvel;

public partial class MyView
{
    /// <summary>Which behaviour takes one method, as the component walk found it.</summary>
    private struct Route
    {
        public ushort Id;
        /// <summary>Set for a route found by name (sending); null for one found by id (receiving).</summary>
        public string? Name;
        public Behaviour Target;
        public RpcMethod Method;
    }

    // A view receives and sends a handful of methods again and again (positions, rotations, poses),
    // so the walk's answer is kept for the last few; it stays right while the object's components
    // are the same ones in the same order and the chosen one lives (a destroyed one never comes back).
    private const int RouteSlots = 8;

    private Component[] routedComponents = [];
    private Route[]? routes;
    private int routeCount;
    private int nextRoute;

    /// <summary>The first live behaviour, in component order, whose class has a marked method with this id.</summary>
    private bool FindById(ushort id, [NotNullWhen(true)] out Behaviour? target, [NotNullWhen(true)] out RpcMethod? method) =>
        Find(id, null, out target, out method);

    /// <summary>The first live behaviour, in component order, whose class has a marked method of this name.</summary>
    private bool FindByName(string methodName, [NotNullWhen(true)] out RpcMethod? method) => Find(0, methodName, out _, out method);

    /// <summary>By name when <paramref name="name"/> is given (sending), else by id (receiving).</summary>
    private bool Find(ushort id, string? name, [NotNullWhen(true)] out Behaviour? target, [NotNullWhen(true)] out RpcMethod? method)
    {
        IReadOnlyList<Component> components = GameObject.Components;
        if (RoutesHold(components))
        {
            Route[] known = routes!;
            for (int r = 0; r < routeCount; r++)
            {
                ref Route route = ref known[r];
                if (!Matches(route, id, name)) continue;
                if (!route.Target.IsDestroyed)
                {
                    target = route.Target;
                    method = route.Method;
                    return true;
                }
                break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour) continue;
            RpcMethod? found = name is null ? RpcMethodCache.GetMethod(behaviour, id) : RpcMethodCache.GetMethod(behaviour.GetType(), name);
            if (found is null) continue;
            Remember(components, new Route { Id = id, Name = name, Target = behaviour, Method = found });
            target = behaviour;
            method = found;
            return true;
        }
        target = null;
        method = null;
        return false;
    }

    /// <summary>True when the object still has exactly the components the kept routes were found among.</summary>
    private bool RoutesHold(IReadOnlyList<Component> components)
    {
        if (routeCount == 0) return false;
        Component[] seen = routedComponents;
        if (components.Count != seen.Length) return false;
        for (int i = 0; i < seen.Length; i++)
        {
            if (!ReferenceEquals(components[i], seen[i])) return false;
        }
        return true;
    }

    private static bool Matches(in Route route, ushort id, string? name) =>
        name is null ? route.Name is null && route.Id == id : route.Name is not null && (ReferenceEquals(route.Name, name) || route.Name == name);

    private void Remember(IReadOnlyList<Component> components, Route route)
    {
        if (!RoutesHold(components))
        {
            // Different components: every kept route is forgotten and the list seen anew.
            if (routedComponents.Length != components.Count) routedComponents = new Component[components.Count];
            for (int i = 0; i < components.Count; i++) routedComponents[i] = components[i];
            routeCount = 0;
            nextRoute = 0;
        }
        routes ??= new Route[RouteSlots];
        // A route whose behaviour died is found again by the walk and takes its old place.
        for (int r = 0; r < routeCount; r++)
        {
            if (Matches(routes[r], route.Id, route.Name))
            {
                routes[r] = route;
                return;
            }
        }
        if (routeCount < RouteSlots)
        {
            routes[routeCount++] = route;
            return;
        }
        routes[nextRoute] = route;
        nextRoute = (nextRoute + 1) % RouteSlots;
    }
}
