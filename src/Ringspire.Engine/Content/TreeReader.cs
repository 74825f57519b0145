/*
 * Turns JSON object nodes into object trees in stages. Build recurses through a node and its
 * children, creating objects as templates, while AddComponent sets plain field values at once and
 * queues reference fields in a pending list. ResolveRefs works through that list after building,
 * when the objects it may point at exist. Instantiate then hands each root to
 * Instantiator.Promote, a step ReadTemplate leaves out. Transform kinds must be registered before
 * a tree that uses them is read, since Build looks them up as it creates each object.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Content;

/// <summary>
/// Builds object trees from their JSON form (see docs/CONTENT.md). Trees are first built as
/// templates, with every stored field bound and every in-tree reference resolved, and only then
/// brought to life, so creation callbacks see a complete tree.
/// </summary>
public static class TreeReader
{
    private static readonly Dictionary<string, TransformKind> s_transformKinds = new();

    private sealed record TransformKind(Func<SceneObject, Transform> Create, Action<Transform, JsonObject> Read);

    /// <summary>
    /// A reference field waiting for its tree: Node is the unread JSON value, and Owner is the
    /// object that paths starting with "." are relative to.
    /// </summary>
    private readonly record struct PendingRef(object Target, FieldInfo Field, JsonNode Node, SceneObject Owner);

    /// <summary>
    /// Registers a transform kind: an object node carrying the member <paramref name="member"/> gets a
    /// transform made by <paramref name="create"/>, which then reads that member.
    /// </summary>
    public static void RegisterTransformKind(string member, Func<SceneObject, Transform> create, Action<Transform, JsonObject> read) =>
        s_transformKinds[member] = new TransformKind(create, read);

    /// <summary>Reads one stored tree as a template (inactive, in no scene, no callbacks).</summary>
    public static SceneObject ReadTemplate(JsonObject node, ResourceStore resources)
    {
        var pending = new List<PendingRef>();
        var root = Build(node, resources, pending);
        // The tree's own root is the only one searched, so a stored tree can refer to its own
        // objects but not to those of a scene it is later placed in.
        ResolveRefs(pending, [root]);
        return root;
    }

    /// <summary>Builds live objects from root nodes under <paramref name="parent"/> (null: the active scene).</summary>
    public static List<SceneObject> Instantiate(JsonArray nodes, ResourceStore resources, Transform? parent)
    {
        // One list serves all the roots, so a component under one root can refer to an object
        // under another, even one that comes later in the array.
        var pending = new List<PendingRef>();
        var roots = new List<SceneObject>();
        foreach (var n in nodes)
        {
            if (n is not JsonObject o) continue;
            try
            {
                roots.Add(Build(o, resources, pending));
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or System.Text.Json.JsonException or ArgumentException)
            {
                // One broken object does not keep the rest of the scene from loading.
                Log.ContentError($"object \"{(o["name"] as JsonValue)?.ToString() ?? "?"}\" is unreadable and was skipped: {e.Message}");
            }
        }
        ResolveRefs(pending, roots);
        // Promotion waits until references are resolved for all roots, not just for the one being
        // promoted, because a creation callback may follow a reference into a root further on.
        foreach (var root in roots) Instantiator.Promote(root, parent);
        return roots;
    }

    /// <summary>
    /// Builds one node and, by recursion, its children. Values of the wrong JSON kind in the
    /// object's own members throw; Instantiate then drops the whole root they belong to, while
    /// ReadTemplate passes the exception to its caller.
    /// </summary>
    private static SceneObject Build(JsonObject node, ResourceStore resources, List<PendingRef> pending)
    {
        var name = (string?)node["name"] ?? "Object";
        SceneObject obj;
        if ((string?)node["template"] is { } templatePath)
        {
            var template = resources.Load<SceneObject>(templatePath);
            // A template that cannot be loaded still leaves an empty object, so the node's own
            // components and children have somewhere to go. With a loaded one, the members below
            // are applied on top of the copy: a position replaces the template's, while components
            // and children are added to those it has.
            obj = template is null ? new SceneObject(name, isTemplate: true) : Instantiator.CloneAsTemplate(template);
            obj.Name = name;
        }
        else
        {
            Func<SceneObject, Transform>? factory = null;
            JsonObject? kindNode = null;
            TransformKind? kind = null;
            foreach (var (member, k) in s_transformKinds)
            {
                // One kind at most is used, and the search ends at the first member found. A node
                // with a template does not get here and keeps the transform of its copy.
                if (node[member] is JsonObject o) { kind = k; kindNode = o; factory = k.Create; break; }
            }
            obj = new SceneObject(name, isTemplate: true, factory);
            // The kind reads its member first, so position, rotation and scale given beside it are
            // applied afterwards.
            if (kind is not null && kindNode is not null) kind.Read(obj.Transform, kindNode);
        }

        if (node["active"] is JsonValue active) obj.SetActive(active.GetValue<bool>());
        var t = obj.Transform;
        if (node["position"] is JsonArray pos) t.LocalPosition = (Vector3)StoredValues.Read(pos, typeof(Vector3), resources)!;
        if (node["rotation"] is JsonArray rot) t.LocalRotation = (System.Numerics.Quaternion)StoredValues.Read(rot, typeof(System.Numerics.Quaternion), resources)!;
        if (node["scale"] is JsonArray scale) t.LocalScale = (Vector3)StoredValues.Read(scale, typeof(Vector3), resources)!;

        if (node["components"] is JsonArray components)
        {
            foreach (var c in components)
            {
                if (c is JsonObject co) AddComponent(obj, co, resources, pending);
            }
        }
        if (node["children"] is JsonArray children)
        {
            foreach (var c in children)
            {
                if (c is not JsonObject co) continue;
                var child = Build(co, resources, pending);
                // The child's placement was read as local values, and these must stay as they are
                // when it gets its parent.
                child.Transform.SetParent(t, keepWorldPlacement: false);
            }
        }
        return obj;
    }

    private static void AddComponent(SceneObject obj, JsonObject node, ResourceStore resources, List<PendingRef> pending)
    {
        var typeName = (string?)node["type"];
        var type = typeName is null ? null : ComponentTypes.Resolve(typeName);
        // An unknown type, or a short name that several types share, costs this component only;
        // the object and its other components still load.
        if (type is null)
        {
            Log.ContentError($"object \"{obj.Name}\": unknown component type \"{typeName}\"");
            return;
        }
        var component = (Component)Activator.CreateInstance(type)!;
        // Lifecycle callbacks are held back here because the fields are not yet set and the tree
        // is incomplete.
        obj.AttachComponent(component, runLifecycle: false);
        foreach (var (member, value) in node)
        {
            if (member == "type") continue;
            // Handled before the field lookup, so "enabled" sets the component's own switch; null
            // counts as true.
            if (member == "enabled") { component.Enabled = value?.GetValue<bool>() ?? true; continue; }
            var field = StoredMembers.Find(type, member);
            if (field is null)
            {
                Log.ContentError($"{type.Name} on \"{obj.Name}\" has no stored field \"{member}\"");
                continue;
            }
            // The target may not be built yet, so the reference is put aside. A null needs no
            // target and is stored at once through Read, which clears a default the component set
            // itself.
            if (value is not null && IsReferenceValue(field.FieldType))
            {
                pending.Add(new PendingRef(component, field, value, obj));
                continue;
            }
            try
            {
                field.SetValue(component, StoredValues.Read(value, field.FieldType, resources));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or System.Text.Json.JsonException or ArgumentException or OverflowException)
            {
                // A bad value costs this field only, which keeps what the component's constructor
                // gave it.
                Log.ContentError($"{type.Name}.{field.Name} on \"{obj.Name}\": {e.Message}");
            }
        }
    }

    private static bool IsReferenceValue(Type type)
    {
        if (StoredValues.IsReference(type) && type != typeof(SceneObject)) return true;
        if (type == typeof(SceneObject)) return true;
        // For a Transform[] or a List<Transform> the element type decides. Only one level is
        // looked at, so a list of lists of references is not treated as one.
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        return element is not null && StoredValues.IsReference(element);
    }

    private static void ResolveRefs(List<PendingRef> pending, List<SceneObject> roots)
    {
        foreach (var p in pending)
        {
            var type = p.Field.FieldType;
            try
            {
                if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                    var items = p.Node.AsArray();
                    var array = Array.CreateInstance(elementType, items.Count);
                    // Items that are null or cannot be resolved keep their slot as null, so three
                    // entries with a broken second one still give three items, with the third at
                    // index 2.
                    for (var i = 0; i < items.Count; i++) array.SetValue(items[i] is null ? null : ResolveOne(items[i]!, elementType, roots, p.Owner), i);
                    if (type.IsArray)
                    {
                        p.Field.SetValue(p.Target, array);
                    }
                    else
                    {
                        // The field needs a list of its exact type, so the resolved items are
                        // copied over from the array.
                        var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                        foreach (var item in array) list.Add(item);
                        p.Field.SetValue(p.Target, list);
                    }
                }
                else
                {
                    p.Field.SetValue(p.Target, ResolveOne(p.Node, type, roots, p.Owner));
                }
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                // The field keeps its earlier value and the remaining references are still
                // resolved.
                Log.ContentError($"reference {p.Field.Name} on \"{p.Owner.Name}\": {e.Message}");
            }
        }
    }

    /// <summary>
    /// Finds the object a reference names, then the part of it that the field's type asks for. A
    /// null result leaves the field empty; a missing object or component is logged here, so the
    /// caller need not do it.
    /// </summary>
    private static object? ResolveOne(JsonNode node, Type type, List<SceneObject> roots, SceneObject owner)
    {
        var path = StoredValues.ReadRefPath(node);
        if (path is null)
        {
            // A SceneObject field may also name a stored template by path.
            return type == typeof(SceneObject) ? StoredValues.Read(node, type, Loop.Runtime.Current.Resources) : null;
        }
        var target = FindByPath(path, roots, owner);
        if (target is null)
        {
            Log.ContentError($"reference \"{path}\" from \"{owner.Name}\" finds no object");
            return null;
        }
        if (type == typeof(SceneObject)) return target;
        // A transform comes straight from the object. If the field wants a kind the object does
        // not have, the result is null, without a log entry.
        if (typeof(Transform).IsAssignableFrom(type)) return type.IsInstanceOfType(target.Transform) ? target.Transform : null;
        var component = target.GetComponent(type);
        if (component is null) Log.ContentError($"reference \"{path}\" has no {type.Name}");
        return component;
    }

    /// <summary>"." is the owner itself; "./a/b" is below the owner; otherwise the first segment names a root.</summary>
    private static SceneObject? FindByPath(string path, List<SceneObject> roots, SceneObject owner)
    {
        if (path == ".") return owner;
        if (path.StartsWith("./", StringComparison.Ordinal)) return owner.Transform.Find(path[2..])?.SceneObject;
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            // "Root/Panel/Icon" looks for "Panel/Icon" below a root named "Root". If that fails,
            // the search goes on, since another root may share the name; for a bare "Root" the
            // first match is taken.
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }
}
