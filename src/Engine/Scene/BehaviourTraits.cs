/*
 * Finds out by reflection which callbacks a behaviour type overrides and caches the answer as
 * flags per type. Behaviour's constructor asks for its runtime type through Of, so instances of
 * one type share the same flags and pay for the reflection only when the type is new.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvanth.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides; looked up once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;
    public readonly bool HasFixedUpdate;
    public readonly bool HasFocus;
    public readonly bool HasQuit;
    public readonly bool HasTriggerEnter;
    public readonly bool HasTriggerStay;
    public readonly bool HasTriggerExit;

    private BehaviourTraits(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasFocus = Overrides(type, "OnApplicationFocus");
        HasQuit = Overrides(type, "OnApplicationQuit");
        HasTriggerEnter = Overrides(type, "OnTriggerEnter");
        HasTriggerStay = Overrides(type, "OnTriggerStay");
        HasTriggerExit = Overrides(type, "OnTriggerExit");
    }

    public static BehaviourTraits Of(Type type) => Cache.GetOrAdd(type, t => new BehaviourTraits(t));

    private static bool Overrides(Type type, string method)
    {
        // Stops before Behaviour itself, whose empty virtuals would otherwise count. An override
        // in an intermediate base class is found on the way up.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var found = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition leads back to the first virtual declaration, so a method that
            // merely has the same name, or hides the callback with new, does not count.
            if (found is not null && found.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
