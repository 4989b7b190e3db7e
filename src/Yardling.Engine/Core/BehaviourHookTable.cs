/*
 * Finds by reflection which per-frame hooks a behaviour type overrides, and caches the answer by
 * type so later components of that type skip the search. Behaviour.OnAttached stores the result in
 * its Hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Yardling.Engine.Core;

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks Of(Type type) => Cache.GetOrAdd(type, Find);

    private static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            hooks |= BehaviourHooks.FixedUpdate;
        }

        if (Overrides(type, nameof(Behaviour.Update)))
        {
            hooks |= BehaviourHooks.Update;
        }

        if (Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            hooks |= BehaviourHooks.LateUpdate;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from a class between Behaviour and the type counts too. A method
        // that hides the hook with "new" does not, because its base definition is not Behaviour's.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
