/*
 * Works out which of six component handlers a type really overrides, as bit flags. Of looks the
 * type up in a shared cache and, on a miss, has Compute test each handler name through Overrides.
 * The other handlers, such as Start, have no flag here.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Breadcrumb.Engine.Scene;

/// <summary>The handlers a component type overrides, found once per type by reflection.</summary>
[Flags]
internal enum HandlerSet
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    DebugDraw = 8,
    TriggerEnter = 16,
    CollisionEnter = 32,
}

internal static class HandlerSets
{
    private static readonly ConcurrentDictionary<Type, HandlerSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; the result depends on the type alone, so
    /// either serves.
    /// </summary>
    public static HandlerSet Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HandlerSet Compute(Type type)
    {
        HandlerSet set = HandlerSet.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            set |= HandlerSet.FixedUpdate;
        }
        if (Overrides(type, nameof(Component.Update)))
        {
            set |= HandlerSet.Update;
        }
        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            set |= HandlerSet.LateUpdate;
        }
        if (Overrides(type, nameof(Component.OnDebugDraw)))
        {
            set |= HandlerSet.DebugDraw;
        }
        if (Overrides(type, nameof(Component.OnTriggerEnter)))
        {
            set |= HandlerSet.TriggerEnter;
        }
        if (Overrides(type, nameof(Component.OnCollisionEnter)))
        {
            set |= HandlerSet.CollisionEnter;
        }
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An inherited handler still declared by Component fails the last test; an override in an
        // intermediate base class passes. A same-named method declared with new fails the base
        // definition test.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
