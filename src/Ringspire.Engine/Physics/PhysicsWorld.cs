using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Physics;

/// <summary>
/// The colliders and bodies of a runtime. Once a frame it moves every non-kinematic body by its
/// velocity, sweeping so that nothing is passed through, and calls the contact callbacks of the
/// components on both objects.
/// </summary>
/// <remarks>
/// A sweep marches the body's sphere along its path against each nearby collider, stepping by the
/// shape's signed distance (and, for convex shapes, by the distance to the tangent plane), so a step
/// never crosses a surface whatever the speed. Contacts are handled in the order they occur on the
/// path: triggers report and are passed, the first solid contact stops the leg, deflects the
/// velocity and the rest of the frame's time continues as a new leg. Targets are tested at their
/// current poses; one that moved onto the body is a contact at the start of the leg.
/// </remarks>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>A sphere this close to a surface touches it.</summary>
    internal const float Skin = 1e-3f;

    /// <summary>A contact pair re-arms once the sphere is farther than this from the shape.</summary>
    private const float RearmDistance = 2f * Skin;

    /// <summary>Least approach (cosine between path and normal) that counts as moving into a surface.</summary>
    private const float ApproachTolerance = 1e-4f;

    private const int MaxMarchSteps = 128;
    private const int MaxLegs = 24;
    private const int MaxBounces = 8;
    private const float MaxCastDistance = 1e5f;

    private readonly Runtime m_runtime;
    private readonly List<Collider> m_colliders = new();
    private readonly List<RigidBody> m_bodies = new();
    private readonly HashSet<ContactPair> m_contacts = new();
    private readonly List<ContactPair> m_contactList = new();
    private Collider[] m_colliderSnapshot = Array.Empty<Collider>();
    private int m_colliderSnapshotCount;
    private int m_collidersVersion;
    private int m_snapshotVersion = -1;
    private RigidBody[] m_bodySnapshot = Array.Empty<RigidBody>();
    private Component[] m_callees = Array.Empty<Component>();
    private Candidate[] m_candidates = new Candidate[16];
    private int[] m_triggerOrder = new int[16];
    private int m_stamp;

    public PhysicsWorld(Runtime runtime) => m_runtime = runtime;

    /// <summary>The runtime this world belongs to.</summary>
    public Runtime Runtime => m_runtime;

    /// <summary>
    /// Makes room for <paramref name="more"/> moving bodies with a collider each beyond those in the
    /// world now, so the balls of a level's volleys join it without growing its lists mid-play.
    /// Called while a level loads.
    /// </summary>
    public void Reserve(int more)
    {
        var bodies = m_bodies.Count + more;
        if (m_bodies.Capacity < bodies) m_bodies.Capacity = bodies;
        if (m_bodySnapshot.Length < bodies) m_bodySnapshot = new RigidBody[bodies];
        var colliders = m_colliders.Count + more;
        if (m_colliders.Capacity < colliders) m_colliders.Capacity = colliders;
        if (m_colliderSnapshot.Length < colliders)
        {
            var grown = new Collider[colliders];
            Array.Copy(m_colliderSnapshot, grown, m_colliderSnapshotCount);
            m_colliderSnapshot = grown;
        }
    }

    public IReadOnlyList<Collider> Colliders => m_colliders;
    public IReadOnlyList<RigidBody> Bodies => m_bodies;

    /// <summary>
    /// How often the world copied its collider list afresh or grew one of its working arrays:
    /// frames in which no collider comes or goes, and no more are near a path than before, do neither.
    /// </summary>
    internal int BufferRenewals { get; private set; }

    /// <summary>How often one of the working arrays was made larger (each time a new array).</summary>
    internal int BufferGrowths { get; private set; }

    /// <summary>Body and collider pairs in contact, remembered so each touch reports once.</summary>
    internal int ContactCount => m_contactList.Count;

    private readonly record struct ContactPair(RigidBody Body, Collider Collider);

    private enum MarchResult
    {
        None,
        Hit,

        /// <summary>The step cap ran out (grazing a surface): the path is known clear only up to the time.</summary>
        Limit,
    }

    private struct Candidate
    {
        public Collider Collider;
        public ShapeKind Kind;
        public ShapePose Pose;
        public bool Trigger;
        public MarchResult Result;
        public float Time;
        public float Gap;
        public Vector3 Normal;
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.m_world == this) return;
        c.m_world?.Remove(c);
        c.m_world = this;
        m_colliders.Add(c);
        m_collidersVersion++;
    }

    internal void Remove(Collider c)
    {
        var world = c.m_world;
        if (world is null) return;
        c.m_world = null;
        world.m_colliders.Remove(c);
        world.m_collidersVersion++;
    }

    internal void Add(RigidBody b)
    {
        if (b.m_world == this) return;
        b.m_world?.Remove(b);
        b.m_world = this;
        m_bodies.Add(b);
    }

    internal void Remove(RigidBody b)
    {
        var world = b.m_world;
        if (world is null) return;
        b.m_world = null;
        world.m_bodies.Remove(b);
        world.ForgetContacts(b);
    }

    /// <summary>A body leaving the world forgets what it touched, so it starts afresh when it comes back.</summary>
    private void ForgetContacts(RigidBody b)
    {
        for (var i = m_contactList.Count - 1; i >= 0; i--)
        {
            var pair = m_contactList[i];
            if (pair.Body != b) continue;
            m_contacts.Remove(pair);
            var last = m_contactList.Count - 1;
            m_contactList[i] = m_contactList[last];
            m_contactList.RemoveAt(last);
        }
    }

    // ---- the frame --------------------------------------------------------------------------------

    public void RunFrame(Runtime runtime)
    {
        var dt = runtime.Clock.DeltaTime;
        if (!(dt > 0f)) return;
        m_stamp++;

        // Bodies registered by this frame's callbacks move from the next frame on.
        var count = m_bodies.Count;
        if (m_bodySnapshot.Length < count)
        {
            m_bodySnapshot = new RigidBody[Math.Max(count, m_bodySnapshot.Length * 2)];
            BufferRenewals++;
            BufferGrowths++;
        }
        m_bodies.CopyTo(m_bodySnapshot);
        for (var i = 0; i < count; i++)
        {
            var body = m_bodySnapshot[i];
            if (MovingSphere(body) is not null) StampColliders(body.SceneObject);
        }
        for (var i = 0; i < count; i++)
        {
            var body = m_bodySnapshot[i];
            var sphere = MovingSphere(body);
            if (sphere is not null) Move(body, sphere, dt);
        }
        Array.Clear(m_bodySnapshot, 0, count);
        PruneContacts();
    }

    private static SphereCollider? MovingSphere(RigidBody body)
    {
        if (!body.IsActiveAndEnabled || body.isKinematic) return null;
        var sphere = body.SceneObject.GetComponent<SphereCollider>();
        return sphere is { IsActiveAndEnabled: true } ? sphere : null;
    }

    private static bool StillMoving(RigidBody body, SphereCollider sphere) =>
        body.IsActiveAndEnabled && !body.isKinematic && sphere.IsActiveAndEnabled;

    /// <summary>Marks the colliders of a moving body's object: bodies do not collide with each other.</summary>
    private void StampColliders(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c) c.m_bodyStamp = m_stamp;
        }
    }

    private static bool HasMovingBody(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RigidBody { isKinematic: false } b && b.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void Move(RigidBody body, SphereCollider sphere, float dt)
    {
        var transform = body.Transform;
        var remaining = dt;
        var bounces = 0;
        for (var leg = 0; leg < MaxLegs && remaining > 0f; leg++)
        {
            var velocity = body.velocity;
            if (!IsFinite(velocity))
            {
                Log.Error($"physics: body on \"{body.SceneObject.Name}\" has a non-finite velocity; it is stopped");
                body.velocity = Vector3.Zero;
                return;
            }
            var speed = velocity.Length();
            var length = speed * remaining;
            var dir = speed > 0f ? velocity / speed : Vector3.Zero;
            var pose = ShapePose.Of(sphere.Transform);
            var centre = pose.PointToWorld(sphere.center * pose.Scale);
            var radius = MathF.Abs(sphere.radius) * pose.MaxScale;
            var start = transform.Position;

            var count = Gather(body, sphere, centre, dir, length, radius);

            var solid = -1;
            var solidTime = float.PositiveInfinity;
            var limitTime = float.PositiveInfinity;
            for (var i = 0; i < count; i++)
            {
                ref var c = ref m_candidates[i];
                if (c.Result == MarchResult.Limit)
                {
                    limitTime = MathF.Min(limitTime, c.Time);
                }
                else if (c.Result == MarchResult.Hit && !c.Trigger && c.Time < solidTime)
                {
                    solidTime = c.Time;
                    solid = i;
                }
            }
            var end = MathF.Min(length, MathF.Min(limitTime, solidTime));

            // Triggers up to the first solid contact, nearest first (registration order breaks ties).
            var triggers = 0;
            for (var i = 0; i < count; i++)
            {
                ref var c = ref m_candidates[i];
                if (c.Result != MarchResult.Hit || !c.Trigger || c.Time > end) continue;
                var at = triggers++;
                while (at > 0 && m_candidates[m_triggerOrder[at - 1]].Time > c.Time)
                {
                    m_triggerOrder[at] = m_triggerOrder[at - 1];
                    at--;
                }
                m_triggerOrder[at] = i;
            }
            if (triggers > 0)
            {
                var reached = 0f;
                for (var k = 0; k < triggers; k++)
                {
                    ref var c = ref m_candidates[m_triggerOrder[k]];
                    var other = c.Collider;
                    // An earlier callback may have switched it off.
                    if (!other.IsActiveAndEnabled) continue;
                    var pair = new ContactPair(body, other);
                    if (!m_contacts.Add(pair)) continue;
                    m_contactList.Add(pair);
                    reached = c.Time;
                    transform.Position = start + dir * c.Time;
                    TriggerEnter(sphere, other);
                    if (!StillMoving(body, sphere)) return;
                }
                ClearCandidates(count);
                // Callbacks may have moved, added or removed colliders: go on from the last trigger with a fresh leg.
                remaining = speed > 0f ? MathF.Max(0f, remaining - reached / speed) : 0f;
                continue;
            }

            if (solid >= 0 && solidTime <= end)
            {
                ref var c = ref m_candidates[solid];
                var other = c.Collider;
                var normal = c.Normal;
                var point = centre + dir * c.Time - normal * (radius + c.Gap);
                transform.Position = start + dir * c.Time;
                ClearCandidates(count);
                var pair = new ContactPair(body, other);
                if (m_contacts.Add(pair))
                {
                    m_contactList.Add(pair);
                    CollisionEnter(sphere, other, point, normal, velocity);
                    if (!StillMoving(body, sphere)) return;
                }
                body.velocity = Deflect(body.velocity, normal, body.bounciness);
                remaining = speed > 0f ? MathF.Max(0f, remaining - solidTime / speed) : 0f;
                if (++bounces >= MaxBounces) return;
                continue;
            }

            ClearCandidates(count);
            transform.Position = start + dir * end;
            remaining = end >= length || speed <= 0f ? 0f : MathF.Max(0f, remaining - end / speed);
        }
    }

    private static Vector3 Deflect(Vector3 velocity, Vector3 normal, float bounciness)
    {
        var into = Vector3.Dot(velocity, normal);
        if (into >= 0f) return velocity;
        return velocity - (1f + Math.Clamp(bounciness, 0f, 1f)) * into * normal;
    }

    /// <summary>Collects the colliders near the path into the candidate array and marches each.</summary>
    private int Gather(RigidBody body, SphereCollider self, Vector3 centre, Vector3 dir, float length, float radius)
    {
        if (m_snapshotVersion != m_collidersVersion)
        {
            var n = m_colliders.Count;
            if (m_colliderSnapshot.Length < n)
            {
                m_colliderSnapshot = new Collider[Math.Max(n, m_colliderSnapshot.Length * 2)];
                BufferGrowths++;
            }
            if (m_colliderSnapshotCount > n) Array.Clear(m_colliderSnapshot, n, m_colliderSnapshotCount - n);
            m_colliders.CopyTo(m_colliderSnapshot);
            m_colliderSnapshotCount = n;
            m_snapshotVersion = m_collidersVersion;
            BufferRenewals++;
        }

        var selfObject = self.SceneObject;
        var count = 0;
        for (var i = 0; i < m_colliderSnapshotCount; i++)
        {
            var c = m_colliderSnapshot[i];
            if (!c.IsActiveAndEnabled) continue;
            var obj = c.SceneObject;
            if (obj == selfObject || c.m_bodyStamp == m_stamp) continue;
            var kind = ColliderShapes.KindOf(c);
            // Spheres of bodies registered during this frame are not stamped yet.
            if (kind == ShapeKind.Sphere && HasMovingBody(obj)) continue;
            // A trigger on either side makes a trigger contact.
            var trigger = c.isTrigger || self.isTrigger;
            var touching = m_contacts.Contains(new ContactPair(body, c));
            if (trigger && touching) continue;
            var pose = ShapePose.Of(c.Transform);
            var (boundsCentre, boundsRadius) = ColliderShapes.Bounds(c, kind, pose);
            if (!NearPath(boundsCentre, boundsRadius + radius + 2f * Skin, centre, dir, length)) continue;

            if (count == m_candidates.Length)
            {
                Array.Resize(ref m_candidates, count * 2);
                Array.Resize(ref m_triggerOrder, count * 2);
                BufferRenewals++;
                BufferGrowths++;
            }
            ref var cand = ref m_candidates[count++];
            cand.Collider = c;
            cand.Kind = kind;
            cand.Pose = pose;
            cand.Trigger = trigger;
            March(ref cand, centre, dir, length, radius, touching);
        }
        return count;
    }

    private void ClearCandidates(int count)
    {
        for (var i = 0; i < count; i++) m_candidates[i].Collider = null!;
    }

    private static bool NearPath(Vector3 point, float reach, Vector3 start, Vector3 dir, float length)
    {
        var along = Math.Clamp(Vector3.Dot(point - start, dir), 0f, length);
        return Vector3.DistanceSquared(point, start + dir * along) <= reach * reach;
    }

    /// <summary>
    /// Finds when a sphere moving from <paramref name="centre"/> along <paramref name="dir"/> first
    /// touches the candidate. A trigger is touched by any overlap; a solid one when the sphere moves
    /// into it, or overlaps it at the start without already being in contact.
    /// </summary>
    private static void March(ref Candidate cand, Vector3 centre, Vector3 dir, float length, float radius, bool touching)
    {
        var convex = ColliderShapes.IsConvex(cand.Kind);
        var t = 0f;
        var d = ColliderShapes.Distance(cand.Collider, cand.Kind, cand.Pose, centre, out var n) - radius;
        var steps = 0;
        cand.Result = MarchResult.None;
        cand.Time = 0f;
        cand.Gap = d;
        cand.Normal = n;

        if (d <= Skin)
        {
            var approaching = length > 0f && Vector3.Dot(dir, n) < -ApproachTolerance;
            if (cand.Trigger || approaching || (d < 0f && !touching))
            {
                cand.Result = MarchResult.Hit;
                return;
            }
            // Leaving a convex shape it touches, it cannot meet that shape again on a straight path.
            if (convex || length <= 0f) return;
            // Leaving a non-convex one: creep out by no more than the depth, watching for a face it moves into.
            while (d <= Skin)
            {
                if (++steps > MaxMarchSteps) { Stop(ref cand, MarchResult.Limit, t, d, n); return; }
                t += MathF.Max(-d, Skin);
                if (t > length) return;
                d = ColliderShapes.Distance(cand.Collider, cand.Kind, cand.Pose, centre + dir * t, out n) - radius;
                if (d <= Skin && Vector3.Dot(dir, n) < -ApproachTolerance) { Stop(ref cand, MarchResult.Hit, t, d, n); return; }
            }
        }

        while (true)
        {
            if (d <= Skin) { Stop(ref cand, MarchResult.Hit, t, d, n); return; }
            if (++steps > MaxMarchSteps) { Stop(ref cand, MarchResult.Limit, t, d, n); return; }
            float step;
            if (convex)
            {
                // A convex shape lies behind the tangent plane at its nearest point: moving away from
                // that plane never meets it, moving toward it the plane is the first thing to reach.
                var toward = -Vector3.Dot(dir, n);
                if (toward <= 0f) return;
                step = (d - 0.5f * Skin) / toward;
            }
            else
            {
                step = d - 0.5f * Skin;
            }
            t += step;
            if (t > length) return;
            d = ColliderShapes.Distance(cand.Collider, cand.Kind, cand.Pose, centre + dir * t, out n) - radius;
        }
    }

    private static void Stop(ref Candidate cand, MarchResult result, float t, float gap, Vector3 normal)
    {
        cand.Result = result;
        cand.Time = t;
        cand.Gap = gap;
        cand.Normal = normal;
    }

    /// <summary>Forgets contact pairs that no longer overlap or whose parts are gone, so they report again.</summary>
    private void PruneContacts()
    {
        for (var i = m_contactList.Count - 1; i >= 0; i--)
        {
            var pair = m_contactList[i];
            if (StillTouching(pair)) continue;
            m_contacts.Remove(pair);
            var last = m_contactList.Count - 1;
            m_contactList[i] = m_contactList[last];
            m_contactList.RemoveAt(last);
        }
    }

    private static bool StillTouching(ContactPair pair)
    {
        if (!pair.Body.IsActiveAndEnabled || !pair.Collider.IsActiveAndEnabled) return false;
        var sphere = pair.Body.SceneObject.GetComponent<SphereCollider>();
        if (sphere is not { IsActiveAndEnabled: true }) return false;
        var pose = ShapePose.Of(sphere.Transform);
        var centre = pose.PointToWorld(sphere.center * pose.Scale);
        var radius = MathF.Abs(sphere.radius) * pose.MaxScale;
        var kind = ColliderShapes.KindOf(pair.Collider);
        var d = ColliderShapes.Distance(pair.Collider, kind, ShapePose.Of(pair.Collider.Transform), centre, out _) - radius;
        return d <= RearmDistance;
    }

    // ---- callbacks --------------------------------------------------------------------------------

    private void TriggerEnter(SphereCollider self, Collider other)
    {
        var split = Snapshot(self.SceneObject, other.SceneObject, out var total);
        for (var i = 0; i < total; i++)
        {
            var component = m_callees[i];
            m_callees[i] = null!;
            if (!component.IsAlive) continue;
            try
            {
                component.OnTriggerEnter(i < split ? other : self);
            }
            catch (Exception e)
            {
                LogFailure(component, "OnTriggerEnter", e);
            }
        }
    }

    private void CollisionEnter(SphereCollider self, Collider other, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        // Each side hears the other collider, a normal pointing from the other toward itself and its
        // own velocity relative to the other.
        var bodySide = new Collision(other, point, normal, velocity);
        var otherSide = new Collision(self, point, -normal, -velocity);
        var split = Snapshot(self.SceneObject, other.SceneObject, out var total);
        for (var i = 0; i < total; i++)
        {
            var component = m_callees[i];
            m_callees[i] = null!;
            if (!component.IsAlive) continue;
            try
            {
                component.OnCollisionEnter(i < split ? bodySide : otherSide);
            }
            catch (Exception e)
            {
                LogFailure(component, "OnCollisionEnter", e);
            }
        }
    }

    /// <summary>Copies the components of both objects, so callbacks may add or remove components.</summary>
    private int Snapshot(SceneObject first, SceneObject second, out int total)
    {
        var a = first.Components;
        var b = second.Components;
        total = a.Count + b.Count;
        if (m_callees.Length < total)
        {
            m_callees = new Component[Math.Max(total, m_callees.Length * 2)];
            BufferRenewals++;
            BufferGrowths++;
        }
        for (var i = 0; i < a.Count; i++) m_callees[i] = a[i];
        for (var i = 0; i < b.Count; i++) m_callees[a.Count + i] = b[i];
        return a.Count;
    }

    private static void LogFailure(Component c, string callback, Exception e) =>
        Log.Error($"{c.GetType().Name}.{callback} on \"{(c.IsAttached ? c.SceneObject.Name : "?")}\" failed: {e}");

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>The first collider a ray touches within <paramref name="maxDistance"/>; one containing the origin is hit at distance 0.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true) =>
        SphereCast(origin, 0f, direction, maxDistance, out hit, includeTriggers);

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> moving from <paramref name="origin"/>
    /// along <paramref name="direction"/> touches within <paramref name="maxDistance"/>. Only enabled
    /// colliders on active objects count; triggers only with <paramref name="includeTriggers"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(radius) || float.IsNaN(maxDistance) || !(length > 1e-12f))
        {
            Log.Error($"physics: cast from {origin} along {direction} is not a valid query");
            return false;
        }
        if (maxDistance < 0f) return false;
        var dir = direction / length;
        radius = MathF.Max(radius, 0f);
        var reach = MathF.Min(maxDistance, MaxCastDistance);

        // Queries may come from contact callbacks in the middle of a sweep, so they keep their own state.
        Collider? first = null;
        var best = default(Candidate);
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!c.IsActiveAndEnabled || (c.isTrigger && !includeTriggers)) continue;
            var kind = ColliderShapes.KindOf(c);
            var pose = ShapePose.Of(c.Transform);
            var (boundsCentre, boundsRadius) = ColliderShapes.Bounds(c, kind, pose);
            if (!NearPath(boundsCentre, boundsRadius + radius + 2f * Skin, origin, dir, reach)) continue;
            var cand = new Candidate { Collider = c, Kind = kind, Pose = pose, Trigger = true };
            March(ref cand, origin, dir, reach, radius, touching: false);
            // A march that ran out of steps is grazing the surface: count that as the touch.
            if (cand.Result == MarchResult.None) continue;
            if (first is null || cand.Time < best.Time)
            {
                best = cand;
                first = c;
            }
        }
        if (first is null) return false;
        hit = new RaycastHit(first, origin + dir * best.Time - best.Normal * (radius + best.Gap), best.Normal, best.Time);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
