using Ringspire.Engine.Loop;
using Ringspire.Engine.Scenes;

namespace Ringspire.Engine.Core;

/// <summary>
/// A named node of a scene: a transform, an ordered list of components and an active flag.
/// A new object joins the active scene of the current runtime as a root and belongs to that scene's
/// runtime for good (<see cref="Runtime"/>); templates (stored trees held by the resource store)
/// belong to no scene and never receive lifecycle callbacks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> m_components = new();
    private Scene? m_scene;
    private Runtime? m_runtime;

    public SceneObject(string name = "Object") : this(name, isTemplate: false)
    {
    }

    internal SceneObject(string name, bool isTemplate, Func<SceneObject, Transform>? transformFactory = null)
    {
        Name = name;
        IsTemplate = isTemplate;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        ActiveSelf = true;
        // Creating an object is an entry point: it joins the current runtime's active scene.
        var runtime = Runtime.CurrentOrNull;
        m_runtime = runtime;
        if (!isTemplate)
        {
            m_scene = runtime?.Scenes.ActiveSceneForNewObjects;
            m_scene?.AddRoot(this);
        }
        ActiveInHierarchy = !isTemplate;
    }

    public Transform Transform { get; private set; }

    /// <summary>
    /// The runtime this object lives in: its scene's (an object never changes runtime, so it is
    /// kept from the scene it joined; templates keep the runtime that read them).
    /// </summary>
    public Runtime? Runtime => m_runtime;

    /// <summary>True for stored trees kept by the resource store: never updated, only copied.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf { get; private set; }

    /// <summary>Active itself and every ancestor active (templates are never active in hierarchy).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene whose root this object hangs under (null for templates).</summary>
    public Scene? Scene => Transform.Parent is null ? m_scene : Transform.Root.SceneObject.m_scene;

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>Replaces the transform before any child or component is attached (used by content readers).</summary>
    internal void ReplaceTransform(Transform transform)
    {
        if (Transform.ChildCount > 0 || Transform.Parent is not null)
            throw new InvalidOperationException("The transform can only be replaced on a fresh object.");
        Transform = transform;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    /// <summary>
    /// Adds a component that may start switched off: made now (its creation callback runs when the
    /// object is active), enabled later by setting <see cref="Component.Enabled"/>, which then runs
    /// its enabling callback at once and its start in the next frame, as adding it then would.
    /// </summary>
    public T AddComponent<T>(bool enabled) where T : Component, new() => (T)AttachComponent(new T { Enabled = enabled });

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component; creation (and enabling) callbacks run at once when the object is active.</summary>
    internal Component AttachComponent(Component component, bool runLifecycle = true)
    {
        component.Attach(this);
        m_components.Add(component);
        if (runLifecycle && ActiveInHierarchy) component.ActivateLifecycle();
        return component;
    }

    internal void DetachComponent(Component component) => m_components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && c.IsAlive) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list;
    }

    public void CollectComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first active object with this name in the loaded scenes, persistent ones included.</summary>
    public static SceneObject? Find(string name) => Loop.Runtime.Current.Scenes.FindObject(name);

    /// <summary>Returns the component of type T, adding one when the object has none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// For an object parked in a pool (switched off): the next time it is switched on, every
    /// component of its subtree starts again (enabling at once, start in the next frame) as a new
    /// copy would, so a reused object plays from its beginning.
    /// </summary>
    public void StartAgainWhenActivated()
    {
        for (var i = 0; i < m_components.Count; i++) m_components[i].ForgetStart();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.StartAgainWhenActivated();
    }

    internal int RootIndex() => m_scene?.RootIndexOf(this) ?? 0;

    internal void OnParentChanged(bool wasRoot)
    {
        var isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot)
        {
            m_scene?.RemoveRoot(this);
            m_scene = null;
        }
        else if (!wasRoot && isRoot && !IsTemplate)
        {
            m_runtime ??= Loop.Runtime.CurrentOrNull;
            m_scene = m_runtime?.Scenes.ActiveSceneForNewObjects;
            m_scene?.AddRoot(this);
        }
        RefreshActiveInHierarchy();
        m_runtime?.NotifyHierarchyChanged(this);
    }

    internal void OnSiblingOrderChanged() => m_runtime?.NotifyHierarchyChanged(this);

    /// <summary>Moves a root object into another scene (the persistent one, for objects kept across loads).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects change scene.");
        if (m_scene == scene) return;
        m_scene?.RemoveRoot(this);
        m_scene = scene;
        m_runtime = scene.Runtime;
        scene.AddRoot(this);
    }

    internal void DetachFromScene()
    {
        m_scene?.RemoveRoot(this);
        m_scene = null;
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for this subtree. Every flag is settled first, then the
    /// lifecycle runs in tree order, so a component that becomes active sees its children active too.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        // Lists come from the runtime's spares: switching objects on and off allocates nothing.
        var runtime = m_runtime;
        var changed = runtime?.RentObjectList() ?? new List<SceneObject>();
        try
        {
            CollectActivityChanges(changed);
            for (var k = 0; k < changed.Count; k++)
            {
                var obj = changed[k];
                var comps = obj.m_components;
                if (obj.ActiveInHierarchy)
                {
                    for (var i = 0; i < comps.Count; i++)
                    {
                        if (!obj.ActiveInHierarchy) break;
                        comps[i].ActivateLifecycle();
                    }
                }
                else
                {
                    for (var i = 0; i < comps.Count; i++) comps[i].DeactivateLifecycle();
                }
            }
        }
        finally
        {
            runtime?.ReturnObjectList(changed);
        }
    }

    private void CollectActivityChanges(List<SceneObject> changed)
    {
        var parent = Transform.Parent;
        var shouldBe = !IsTemplate && ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBe != ActiveInHierarchy)
        {
            ActiveInHierarchy = shouldBe;
            changed.Add(this);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CollectActivityChanges(changed);
    }
}
