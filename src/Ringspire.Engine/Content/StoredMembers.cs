/*
 * Decides by reflection which fields of a component type are stored, and keeps the answer per
 * type. Of collects a type's fields on first use and Find searches that same array by name, so
 * copying and reading content agree on what counts as state.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Content;

/// <summary>The fields that make up a component's stored state: public fields and [StoredField] ones.</summary>
public static class StoredMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static FieldInfo[] Of(Type type) => s_fields.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        var fields = Of(type);
        // An exact match goes first, so fields that differ only in case can each be reached by
        // their own spelling.
        foreach (var f in fields) if (f.Name == name) return f;
        foreach (var f in fields) if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        // GetFields does not return a base class's private fields, so each level is asked for its
        // own.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.GetCustomAttribute<NotStoredAttribute>() is not null) continue;
                if (f.IsPublic || f.GetCustomAttribute<StoredFieldAttribute>() is not null) list.Add(f);
            }
        }
        return list.ToArray();
    }
}
