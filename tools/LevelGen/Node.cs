/*
 * Builds a tree of scene objects in memory and turns it into JSON. The chained methods on Node
 * store what they are given and return the same node, so a whole object can be written as one
 * expression. Nothing is serialised until ToJson, which walks the children recursively and writes
 * only the parts that were set. Shapes supplies the mesh descriptions that callers pass to Mesh,
 * which stores them as ordinary components through With.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>One object of a scene or stored tree, written in the content tree format.</summary>
public sealed class Node
{
    private readonly List<JsonObject> m_components = new();
    private readonly List<Node> m_children = new();
    /// <summary>
    /// Null means the value was never set, and ToJson then leaves the key out. An explicit At(0, 0,
    /// 0) is therefore still written.
    /// </summary>
    private double[]? m_position;
    private double[]? m_rotation;
    private double[]? m_scale;
    private bool? m_active;
    private JsonObject? m_rect;
    private string? m_template;

    public Node(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Node> Children => m_children;

    public Node At(double x, double y, double z) { m_position = [x, y, z]; return this; }

    public Node Rot(double x, double y, double z) { m_rotation = [x, y, z]; return this; }

    public Node Scale(double x, double y, double z) { m_scale = [x, y, z]; return this; }

    public Node Scale(double s) => Scale(s, s, s);

    /// <summary>Makes this object a copy of a stored tree.</summary>
    public Node Template(string path) { m_template = path; return this; }

    public Node Inactive() { m_active = false; return this; }

    public Node Rect(JsonObject rect) { m_rect = rect; return this; }

    /// <summary>
    /// Appends a component, even if one of the same type is already there; the ring uses this for
    /// one collider per arc. Field values are cloned because a JsonNode can have only one parent,
    /// which lets a caller pass the same fields object to several nodes.
    /// </summary>
    public Node With(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null)
        {
            foreach (var (k, v) in fields) c[k] = v?.DeepClone();
        }
        m_components.Add(c);
        return this;
    }

    /// <summary>
    /// Returns this node, not the child, so later calls in the chain still apply to the parent.
    /// </summary>
    public Node Add(Node child) { m_children.Add(child); return this; }

    public Node Add(IEnumerable<Node> children) { m_children.AddRange(children); return this; }

    /// <summary>A mesh filter and renderer: the usual look of a prop.</summary>
    public Node Mesh(JsonObject mesh, params string[] materials) => Mesh(mesh, true, materials);

    public Node Mesh(JsonObject mesh, bool shadows, params string[] materials)
    {
        With("MeshFilter", new JsonObject { ["mesh"] = mesh });
        var r = new JsonObject { ["materials"] = Json.Strings(materials) };
        // Written only when shadows are off, so a renderer without the key is one that was asked
        // to cast them.
        if (!shadows) r["castShadows"] = false;
        return With("MeshRenderer", r);
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name };
        if (m_template is not null) o["template"] = m_template;
        if (m_active is { } a) o["active"] = a;
        if (m_rect is not null) o["rect"] = m_rect.DeepClone();
        if (m_position is not null) o["position"] = Json.Vec(m_position);
        if (m_rotation is not null) o["rotation"] = Json.Vec(m_rotation);
        if (m_scale is not null) o["scale"] = Json.Vec(m_scale);
        if (m_components.Count > 0)
        {
            var arr = new JsonArray();
            // The stored components already belong to this node's list and may be written again,
            // so a copy goes into the array; adding a node that has a parent would throw.
            foreach (var c in m_components) arr.Add(c.DeepClone());
            o["components"] = arr;
        }
        if (m_children.Count > 0)
        {
            var arr = new JsonArray();
            foreach (var c in m_children) arr.Add(c.ToJson());
            o["children"] = arr;
        }
        return o;
    }
}

/// <summary>Mesh plans of the engine's procedural shapes.</summary>
public static class Shapes
{
    public static JsonObject Box(double x, double y, double z) => new() { ["shape"] = "box", ["size"] = Json.Vec(x, y, z) };

    public static JsonObject BevelBox(double x, double y, double z, double bevel) =>
        new() { ["shape"] = "bevelBox", ["size"] = Json.Vec(x, y, z), ["bevel"] = Json.Num(bevel) };

    public static JsonObject Cylinder(double radius, double height, int segments = 32, double? topRadius = null)
    {
        var o = new JsonObject { ["shape"] = "cylinder", ["radius"] = Json.Num(radius), ["height"] = Json.Num(height), ["segments"] = segments };
        // The pattern tests for null, not for zero, so a top radius of 0.0 is written and gives
        // the pointed tip of a cone.
        if (topRadius is { } t) o["topRadius"] = Json.Num(t);
        return o;
    }

    public static JsonObject Sphere(double radius, int rings = 12, int segments = 24) =>
        new() { ["shape"] = "sphere", ["radius"] = Json.Num(radius), ["rings"] = rings, ["segments"] = segments };

    public static JsonObject Capsule(double radius, double height) =>
        new() { ["shape"] = "capsule", ["radius"] = Json.Num(radius), ["height"] = Json.Num(height) };

    /// <summary>
    /// Each arc becomes a [start, sweep] pair in degrees, in the order given, not a start and an
    /// end.
    /// </summary>
    public static JsonObject RingArcs(double inner, double outer, double height, IEnumerable<(double Start, double Sweep)> arcs, int segments = 96)
    {
        var list = new JsonArray();
        foreach (var (s, w) in arcs) list.Add(Json.Vec(s, w));
        return new JsonObject
        {
            ["shape"] = "ringArcs",
            ["innerRadius"] = Json.Num(inner),
            ["outerRadius"] = Json.Num(outer),
            ["height"] = Json.Num(height),
            ["arcs"] = list,
            ["segments"] = segments,
        };
    }
}
