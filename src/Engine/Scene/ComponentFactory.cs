/*
 * Turns a component type into a new instance by compiling a small constructor delegate the first
 * time the type is seen and calling the cached delegate from then on.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Corvanth.Engine;

/// <summary>Creates components through a compiled constructor per type (no reflection per call).</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<Component>> Constructors = new();

    public static Component Create(Type type)
    {
        var create = Constructors.GetOrAdd(type, static t =>
        {
            // Only a public constructor is found. When it is missing, the exception leaves nothing
            // cached, so a later call throws again.
            var ctor = t.GetConstructor(Type.EmptyTypes)
                ?? throw new ArgumentException($"Component '{t.FullName}' needs a constructor without parameters.");
            return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        });
        return create();
    }
}
