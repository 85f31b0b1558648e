/*
 * Inspects a behaviour type by reflection when it is first asked about and caches the answer per
 * type, for the engine to consult when it registers behaviours.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame methods a behaviour type overrides, so the engine calls only those.</summary>
internal readonly record struct BehaviourTypeInfo(bool HasUpdate, bool HasLateUpdate, bool HasFixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> _cache = new();

    public static BehaviourTypeInfo Of(Type type) => _cache.GetOrAdd(type, Inspect);

    private static BehaviourTypeInfo Inspect(Type type) =>
        new(Overrides(type, "Update"), Overrides(type, "LateUpdate"), Overrides(type, "FixedUpdate"));

    /// <summary>
    /// An override found anywhere between the type and Behaviour counts. A method that hides the
    /// virtual one with new is its own base definition, so it gives false, as does the inherited
    /// empty one.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
