using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;

/// <summary>A flat 20 × 20 water surface at <see cref="position"/>, built on its first frame.</summary>
public sealed class SpriteArea : Component
{
    public const string MaterialPath = "Materials/WaterDecorate";
    public const string TexturePath = "Sprites/WaterTex";
    public const float Size = 20f;

    private static readonly Vector3[] s_corners =
    [
        new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(0.5f, 0f, 1f),
        new(-0.5f, 0f, 1f), new(-0.5f, 0f, 0f), new(0.5f, 0f, 1f),
    ];

    /// <summary>Where the surface sits.</summary>
    public Vector3 position;

    /// <summary>Not read.</summary>
    public Mesh? mesh;

    protected override void OnStart()
    {
        var filter = SceneObject.AddComponent<MeshFilter>();
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        filter.Mesh = BuildQuad(position);

        var material = ResMgr.Instance.LoadAsset<Material>(MaterialPath);
        if (material is null) return;
        // The loaded material is shared by everything that loads the path; this surface dresses its own copy.
        var own = material.Clone();
        own.MainTexture = ResMgr.Instance.LoadAsset<Texture2D>(TexturePath);
        renderer.Materials = [own];
    }

    /// <summary>Two triangles facing up, 20 units across, from <paramref name="offset"/> forward.</summary>
    public static Mesh BuildQuad(Vector3 offset)
    {
        var vertices = new Vector3[s_corners.Length];
        var uv = new Vector2[s_corners.Length];
        for (var k = 0; k < s_corners.Length; k++)
        {
            var v = s_corners[k];
            vertices[k] = v * new Vector3(Size, 0f, Size) + offset;
            uv[k] = new Vector2(v.X + 0.5f, v.Z);
        }
        var quad = new Mesh("Quad") { Vertices = vertices, UV = uv };
        quad.SetTriangles([2, 1, 0, 5, 4, 3]);
        quad.RecalculateNormals();
        return quad;
    }
}
