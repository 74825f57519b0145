using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Core;

/// <summary>
/// Placement of a scene object relative to its parent, and the hierarchy itself. World position,
/// rotation and scale are computed from the parent's on first use and kept until this transform
/// or one above it moves (a change marks the whole subtree stale), so reading them is cheap.
/// </summary>
public class Transform
{
    private readonly List<Transform> m_children = new();
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    // World values as of the last read; stale ⇒ every descendant is stale too.
    private bool m_worldStale = true;
    private Vector3 m_worldPosition;
    private Quaternion m_worldRotation;
    private Vector3 m_lossyScale;

    /// <summary>Moves on every change of this transform's own placement (or parent); the UI compares it between updates.</summary>
    internal int m_placementVersion;

    public Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            PlacementChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = value;
            PlacementChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            PlacementChanged();
        }
    }

    public Transform? Parent => m_parent;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];
    internal List<Transform> Children => m_children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(LocalRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            if (m_worldStale) RefreshWorld();
            return m_worldRotation;
        }
        set => LocalRotation = m_parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(m_parent.WorldRotation) * value);
    }

    public Vector3 Position
    {
        get
        {
            if (m_worldStale) RefreshWorld();
            return m_worldPosition;
        }
        set => LocalPosition = m_parent is null ? value : m_parent.InverseTransformPoint(value);
    }

    /// <summary>Scale accumulated down the hierarchy (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (m_worldStale) RefreshWorld();
            return m_lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Rotation.Forward, WorldRotation);
    public Vector3 Up => Vector3.Transform(Rotation.Up, WorldRotation);
    public Vector3 Right => Vector3.Transform(Rotation.Right, WorldRotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        if (m_worldStale) RefreshWorld();
        return m_worldPosition + Vector3.Transform(local * m_lossyScale, m_worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(WorldRotation));
        return new Vector3(Div(v.X, scale.X), Div(v.Y, scale.Y), Div(v.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * Rotation.Euler(x, y, z));

    public void LookAt(Vector3 worldTarget) => WorldRotation = Rotation.LookRotation(worldTarget - Position);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPlacement"/> the world pose is preserved, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == m_parent) return;
        for (var p = parent; p is not null; p = p.m_parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
        }

        var worldPos = Position;
        var worldRot = WorldRotation;
        var worldScale = LossyScale;

        var wasRoot = m_parent is null;
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        PlacementChanged();
        SceneObject.OnParentChanged(wasRoot);

        if (keepWorldPlacement)
        {
            WorldRotation = worldRot;
            Position = worldPos;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
    }

    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (m_parent is null) return;
        var list = m_parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The descendant at a '/'-separated path of child names ("Panel/Button/Text"). Empty segments
    /// (a trailing or doubled '/') are skipped. Null when any segment is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        var span = path.AsSpan();
        while (span.Length > 0)
        {
            var slash = span.IndexOf('/');
            var segment = slash < 0 ? span : span[..slash];
            span = slash < 0 ? ReadOnlySpan<char>.Empty : span[(slash + 1)..];
            if (segment.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.m_children)
            {
                if (segment.SequenceEqual(child.Name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Names from the root down to this transform, joined with '/'.</summary>
    public string GetPath() => m_parent is null ? Name : m_parent.GetPath() + "/" + Name;

    /// <summary>Copies the placement of another transform; subclasses copy their own layout too.</summary>
    public virtual void CopyPlacementFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }

    // The same formulas as walking the parents every time, so cached and recomputed values are identical.
    private void RefreshWorld()
    {
        if (m_parent is null)
        {
            m_worldPosition = m_localPosition;
            m_worldRotation = m_localRotation;
            m_lossyScale = m_localScale;
        }
        else
        {
            var parent = m_parent;
            if (parent.m_worldStale) parent.RefreshWorld();
            m_worldPosition = parent.m_worldPosition + Vector3.Transform(m_localPosition * parent.m_lossyScale, parent.m_worldRotation);
            m_worldRotation = Quaternion.Normalize(parent.m_worldRotation * m_localRotation);
            m_lossyScale = parent.m_lossyScale * m_localScale;
        }
        m_worldStale = false;
    }

    private void PlacementChanged()
    {
        m_placementVersion++;
        MarkWorldStale();
    }

    private void MarkWorldStale()
    {
        if (m_worldStale) return;
        m_worldStale = true;
        var children = m_children;
        for (var i = 0; i < children.Count; i++) children[i].MarkWorldStale();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
