using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// Meshes made from a few numbers: boxes, bevelled blocks, cylinders, spheres, ring arcs and quads.
/// Content names them by spec object; equal specs share one mesh.
/// </summary>
public static class ProceduralMeshes
{
    /// <summary>The mesh a spec object describes; null (with a content error) for an unknown shape.</summary>
    public static Mesh? FromSpec(JsonNode node)
    {
        if (node is not JsonObject obj || obj["shape"]?.GetValueKind() != JsonValueKind.String)
        {
            Log.ContentError($"a mesh is an object with a \"shape\": {node.ToJsonString()}");
            return null;
        }
        var shape = obj["shape"]!.GetValue<string>();
        switch (shape)
        {
            case "box": return Box(Vec(obj, "size", Vector3.One));
            default:
                Log.ContentError($"unknown mesh shape \"{shape}\"");
                return null;
        }
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, one sub-mesh, flat-shaded faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var uv = new List<Vector2>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners seen from outside, clockwise: the engine's front faces.
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var b = verts.Count;
            verts.Add(c - du - dv); uv.Add(new Vector2(0, 0));
            verts.Add(c - du + dv); uv.Add(new Vector2(0, 1));
            verts.Add(c + du + dv); uv.Add(new Vector2(1, 1));
            verts.Add(c + du - dv); uv.Add(new Vector2(1, 0));
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("Box") { Vertices = verts.ToArray(), UV = uv.ToArray() };
        mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Vector3 Vec(JsonObject obj, string name, Vector3 fallback)
    {
        if (obj[name] is JsonArray a && a.Count == 3) return new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
        return fallback;
    }
}
