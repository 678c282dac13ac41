using System.Collections.Concurrent;
using System.Reflection;

namespace Brantoleum.Platform.Core;

/// <summary>
/// The per-step, per-frame and contact methods a component's class overrides. The base methods do nothing, so the
/// engine passes over a component for the calls its class does not handle.
/// </summary>
[Flags]
internal enum Handlers
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    CollisionEnter = 4,
    CollisionStay = 8,
    TriggerEnter = 16,
}

internal static class HandlerTable
{
    private static readonly ConcurrentDictionary<Type, Handlers> s_ByType = new();

    /// <summary>The handlers <paramref name="type"/> (a component class) overrides, found once per class.</summary>
    public static Handlers Of(Type type) => s_ByType.GetOrAdd(type, static t => Find(t));

    private static Handlers Find(Type type)
    {
        Handlers found = Handlers.None;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType == typeof(Component) || m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
            found |= m.Name switch
            {
                "FixedUpdate" => Handlers.FixedUpdate,
                "Update" => Handlers.Update,
                "OnCollisionEnter" => Handlers.CollisionEnter,
                "OnCollisionStay" => Handlers.CollisionStay,
                "OnTriggerEnter" => Handlers.TriggerEnter,
                _ => Handlers.None,
            };
        }
        return found;
    }
}
