/*
 * Finds by reflection which frame callbacks a component type overrides and caches the answer per
 * type; Runtime.Register uses it to fill its update lists.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Loop;

/// <summary>Which per-frame callbacks a component type overrides, so the loop only calls those.</summary>
internal readonly record struct CallbackKinds(bool Update, bool LateUpdate, bool FixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> s_cache = new();

    public static CallbackKinds Of(Type type) => s_cache.GetOrAdd(type, static t => new CallbackKinds(
        Overrides(t, "OnUpdate"), Overrides(t, "OnLateUpdate"), Overrides(t, "OnFixedUpdate")));

    private static bool Overrides(Type type, string name)
    {
        // The empty parameter list keeps an overload that takes arguments from matching.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Component.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
