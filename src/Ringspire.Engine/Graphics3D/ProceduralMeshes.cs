using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// Meshes made from a few numbers, named in content by a shape object with a "shape":
/// <list type="bullet">
/// <item>"box": size [x, y, z] (default 1, 1, 1), centred.</item>
/// <item>"bevelBox": size, bevel (default 0.08): a block with chamfered edges and corners, centred (the tower piece).</item>
/// <item>"cylinder": radius (0.5), height (1), segments (24), topRadius (= radius; 0 makes a cone), centred, capped.</item>
/// <item>"sphere": radius (0.5), rings (12), segments (24): a UV sphere.</item>
/// <item>"ringArc": innerRadius (0.8), outerRadius (1), height (0.2), startAngle (0), sweepAngle (90), segments (64):
/// an annular sector around the y axis, height centred on y = 0; angles in degrees about +Y from +Z toward +X
/// (as <c>RingSegmentCollider</c>); segments divide a full turn, each arc gets its share (at least one).</item>
/// <item>"ringArcs": the same radii, height and segments with arcs [[start, sweep], …] in one mesh.</item>
/// <item>"quad": size (a number or [x, z], default 1), facing +Y, centred.</item>
/// <item>"capsule": radius (0.5), height (2, end to end), rings (8 per cap), segments (24), along y, centred.</item>
/// </list>
/// Rings have three sub-meshes (material slots): 0 = top and outer wall (the main colour), 1 = inner wall and
/// end caps, 2 = the bottom and a band along the foot of the outer wall. Other shapes have one. Equal shape objects
/// (the same JSON text) share one mesh through the runtime's <see cref="ProceduralMeshCache"/>.
/// </summary>
public static partial class ProceduralMeshes
{
    public const int RingTopOuterSlot = 0;
    public const int RingInnerCapsSlot = 1;
    public const int RingRimSlot = 2;

    /// <summary>Share of the ring's height taken by the rim band at the foot of the outer wall.</summary>
    public const float RingRimShare = 0.22f;

    /// <summary>The mesh a shape object describes, shared through the current runtime's cache; null (with a content error) for an unknown shape or bad numbers.</summary>
    public static Mesh? FromShape(JsonNode node) => FromShape(node, Runtime.CurrentOrNull?.Scene3D.Meshes);

    /// <summary>The mesh a shape object describes, shared through <paramref name="cache"/> when one is given.</summary>
    public static Mesh? FromShape(JsonNode node, ProceduralMeshCache? cache)
    {
        if (node is not JsonObject obj || obj["shape"]?.GetValueKind() != JsonValueKind.String)
        {
            Log.ContentError($"a mesh is an object with a \"shape\": {node.ToJsonString()}");
            return null;
        }
        if (cache is null) return Build(obj);
        if (cache.TryGet(obj, out var known)) return known;
        var key = obj.ToJsonString();
        if (!cache.TryGet(key, out var mesh))
        {
            mesh = Build(obj);
            cache.Add(key, mesh);
        }
        cache.Remember(obj, mesh);
        return mesh;
    }

    private static Mesh? Build(JsonObject obj)
    {
        var shape = obj["shape"]!.GetValue<string>();
        var shapeArgs = new ShapeArgs(obj, shape);
        Mesh? mesh = shape switch
        {
            "box" => Box(shapeArgs.Vec3("size", Vector3.One)),
            "bevelBox" => BevelBoxFrom(shapeArgs),
            "cylinder" => CylinderFrom(shapeArgs),
            "sphere" => SphereFrom(shapeArgs),
            "ringArc" => RingFrom(shapeArgs, single: true),
            "ringArcs" => RingFrom(shapeArgs, single: false),
            "quad" => QuadFrom(shapeArgs),
            "capsule" => CapsuleFrom(shapeArgs),
            _ => null,
        };
        if (mesh is null && !shapeArgs.Failed) Log.ContentError($"unknown mesh shape \"{shape}\"");
        return shapeArgs.Failed ? null : mesh;
    }

    private static Mesh? BevelBoxFrom(ShapeArgs s)
    {
        var size = s.Vec3("size", Vector3.One);
        var bevel = s.Number("bevel", 0.08f);
        if (!s.Require(size.X > 0 && size.Y > 0 && size.Z > 0, "size must be positive")) return null;
        if (!s.Require(bevel >= 0 && bevel * 2 < MathF.Min(size.X, MathF.Min(size.Y, size.Z)), "bevel must be under half the smallest side")) return null;
        return BevelBox(size, bevel);
    }

    private static Mesh? CylinderFrom(ShapeArgs s)
    {
        var radius = s.Number("radius", 0.5f);
        var top = s.Number("topRadius", radius);
        var height = s.Number("height", 1f);
        var segments = s.Integer("segments", 24);
        if (!s.Require(radius >= 0 && top >= 0 && radius + top > 0 && height > 0, "radii must be 0 or more (not both 0) and height positive")) return null;
        if (!s.Require(segments >= 3, "segments must be 3 or more")) return null;
        return Cylinder(radius, height, segments, top);
    }

    private static Mesh? SphereFrom(ShapeArgs s)
    {
        var radius = s.Number("radius", 0.5f);
        var rings = s.Integer("rings", 12);
        var segments = s.Integer("segments", 24);
        if (!s.Require(radius > 0, "radius must be positive")) return null;
        if (!s.Require(rings >= 2 && segments >= 3, "a sphere needs 2 rings and 3 segments or more")) return null;
        return Sphere(radius, rings, segments);
    }

    private static Mesh? CapsuleFrom(ShapeArgs s)
    {
        var radius = s.Number("radius", 0.5f);
        var height = s.Number("height", 2f);
        var rings = s.Integer("rings", 8);
        var segments = s.Integer("segments", 24);
        if (!s.Require(radius > 0 && height >= radius * 2, "radius must be positive and height at least twice the radius")) return null;
        if (!s.Require(rings >= 1 && segments >= 3, "a capsule needs 1 ring and 3 segments or more")) return null;
        return Capsule(radius, height, rings, segments);
    }

    private static Mesh? QuadFrom(ShapeArgs s)
    {
        var size = s.Vec2("size", Vector2.One);
        if (!s.Require(size.X > 0 && size.Y > 0, "size must be positive")) return null;
        return Quad(size);
    }

    private static Mesh? RingFrom(ShapeArgs s, bool single)
    {
        var inner = s.Number("innerRadius", 0.8f);
        var outer = s.Number("outerRadius", 1f);
        var height = s.Number("height", 0.2f);
        var segments = s.Integer("segments", 64);
        if (!s.Require(inner >= 0 && outer > inner, "radii must satisfy 0 ≤ innerRadius < outerRadius")) return null;
        if (!s.Require(height > 0, "height must be positive")) return null;
        if (!s.Require(segments >= 3, "segments must be 3 or more")) return null;
        Vector2[] arcs;
        if (single)
        {
            arcs = [new Vector2(s.Number("startAngle", 0f), s.Number("sweepAngle", 90f))];
        }
        else
        {
            if (s.Node["arcs"] is not JsonArray list || list.Count == 0)
            {
                s.Fail("\"arcs\" must be a list of [startAngle, sweepAngle] pairs");
                return null;
            }
            arcs = new Vector2[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not JsonArray pair || pair.Count != 2 || !ShapeArgs.IsNumber(pair[0]) || !ShapeArgs.IsNumber(pair[1]))
                {
                    s.Fail($"arc {i} must be [startAngle, sweepAngle]");
                    return null;
                }
                arcs[i] = new Vector2(pair[0]!.GetValue<float>(), pair[1]!.GetValue<float>());
            }
        }
        foreach (var arc in arcs)
        {
            if (!s.Require(arc.Y != 0 && MathF.Abs(arc.Y) <= 360f, "each sweep must be non-zero and at most 360 degrees")) return null;
        }
        return RingArcs(inner, outer, height, arcs, segments);
    }

    /// <summary>Reads a shape object's members, reporting wrong kinds once as content errors.</summary>
    private sealed class ShapeArgs(JsonObject node, string shape)
    {
        public JsonObject Node { get; } = node;
        public bool Failed { get; private set; }

        public static bool IsNumber(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

        public void Fail(string problem)
        {
            if (!Failed) Log.ContentError($"mesh \"{shape}\": {problem}: {Node.ToJsonString()}");
            Failed = true;
        }

        public bool Require(bool condition, string problem)
        {
            if (!condition) Fail(problem);
            return condition;
        }

        public float Number(string name, float fallback)
        {
            var n = Node[name];
            if (n is null) return fallback;
            if (IsNumber(n)) return n.GetValue<float>();
            Fail($"\"{name}\" must be a number");
            return fallback;
        }

        public int Integer(string name, int fallback) => (int)MathF.Round(Number(name, fallback));

        public Vector3 Vec3(string name, Vector3 fallback)
        {
            var n = Node[name];
            if (n is null) return fallback;
            if (IsNumber(n)) return new Vector3(n.GetValue<float>());
            if (n is JsonArray a && a.Count == 3 && IsNumber(a[0]) && IsNumber(a[1]) && IsNumber(a[2]))
                return new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
            Fail($"\"{name}\" must be a number or [x, y, z]");
            return fallback;
        }

        public Vector2 Vec2(string name, Vector2 fallback)
        {
            var n = Node[name];
            if (n is null) return fallback;
            if (IsNumber(n)) return new Vector2(n.GetValue<float>());
            if (n is JsonArray a && a.Count == 2 && IsNumber(a[0]) && IsNumber(a[1]))
                return new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>());
            Fail($"\"{name}\" must be a number or [x, z]");
            return fallback;
        }
    }
}
