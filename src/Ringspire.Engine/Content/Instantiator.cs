using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Content;

/// <summary>
/// Copies object trees: the stored state of every component is copied, and references that point
/// into the copied tree are redirected to the matching copies (references outside it are kept).
/// </summary>
public static class Instantiator
{
    /// <summary>A live copy of <paramref name="source"/> under <paramref name="parent"/> (null: the active scene), named "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject source, Transform? parent = null, bool keepWorldPlacement = false)
    {
        var copy = CloneAsTemplate(source);
        copy.Name = source.Name + "(Clone)";
        Promote(copy, parent, keepWorldPlacement);
        return copy;
    }

    /// <summary>A template copy: same state, not alive, in no scene.</summary>
    public static SceneObject CloneAsTemplate(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        // Copying fields adds plain-class copies to the map, so walk a snapshot.
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component fromComponent) CopyFields(fromComponent, (Component)to, map);
        }
        return copy;
    }

    /// <summary>Brings a template tree to life under a parent or as a root of the active scene.</summary>
    public static void Promote(SceneObject root, Transform? parent, bool keepWorldPlacement = false)
    {
        ClearTemplateFlag(root);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorldPlacement);
        }
        else
        {
            root.MoveToScene(Runtime.Current.Scenes.ActiveSceneForNewObjects);
            root.RefreshActiveInHierarchy();
        }
        Runtime.Current.NotifyHierarchyChanged(root);
    }

    private static void ClearTemplateFlag(SceneObject obj)
    {
        obj.IsTemplate = false;
        foreach (var child in obj.Transform.Children) ClearTemplateFlag(child.SceneObject);
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, isTemplate: true, owner => CreateTransformLike(source.Transform, owner));
        copy.Transform.CopyPlacementFrom(source.Transform);
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (!component.IsAlive) continue;
            var c = (Component)Activator.CreateInstance(component.GetType())!;
            c.Enabled = component.Enabled;
            copy.AttachComponent(c, runLifecycle: false);
            map[component] = c;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPlacement: false);
        }
        return copy;
    }

    private static Transform CreateTransformLike(Transform source, SceneObject owner) =>
        source.GetType() == typeof(Transform) ? new Transform(owner) : (Transform)Activator.CreateInstance(source.GetType(), owner)!;

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in StoredMembers.Of(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                return IsPlainDataClass(value.GetType()) ? ClonePlain(value, map) : value;
        }
    }

    private static readonly System.Reflection.MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>
    /// Plain classes of the game's own (rows of a sound list, say) belong to the component that holds
    /// them, so each copy gets its own. Engine types (sprites, fonts, materials) and system types
    /// are shared assets or immutable and stay shared.
    /// </summary>
    private static bool IsPlainDataClass(Type type) =>
        type.IsClass
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.Assembly != typeof(Instantiator).Assembly
        && type.Assembly != typeof(object).Assembly
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static object ClonePlain(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var done)) return done;
        var copy = s_memberwiseClone.Invoke(value, null)!;
        map[value] = copy;
        for (var t = value.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsValueType) continue;
                var fieldValue = field.GetValue(value);
                if (fieldValue is not null) field.SetValue(copy, CopyValue(fieldValue, map));
            }
        }
        return copy;
    }
}
