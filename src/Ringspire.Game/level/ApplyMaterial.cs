using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Logging;
using Ringspire.Game.Level;

/// <summary>
/// Dresses a tower's pieces on its first frame: from the second child on, the pieces alternate
/// between the two materials, and may be turned by a doubling angle and stretched at random.
/// </summary>
public sealed class ApplyMaterial : Component
{
    public const float MinStretch = 0.5f;
    public const float MaxStretch = 1.3f;

    /// <summary>The two materials to alternate.</summary>
    public Material[] Mats = [];

    /// <summary>Also turn the children.</summary>
    public bool Isrot;

    /// <summary>Turning angles; doubled before each child.</summary>
    public Vector3 r;

    /// <summary>Alternation flag; flipped before each child.</summary>
    public bool f;

    /// <summary>Not read.</summary>
    public bool applymesh;

    /// <summary>Also stretch the children at random across their width and depth.</summary>
    public bool scale;

    private Random? m_random;

    // The pieces' own copies, made with the level (by child index), so the tower's first frame in play copies nothing.
    private Material?[]? m_prepared;

    /// <summary>Draws the stretch factors: the run's random source unless a test gives its own.</summary>
    internal Random Random
    {
        get => m_random ??= Runtime.Random;
        set => m_random = value;
    }

    /// <summary>
    /// Makes each piece's copy of its material now, while the tower waits switched off: the same
    /// alternation the first frame will use, so that frame only hands them out.
    /// </summary>
    public void Prepare()
    {
        if (Mats is not { Length: >= 2 }) return;
        var count = Transform.ChildCount;
        m_prepared = new Material?[count];
        var flip = f;
        for (var k = 1; k < count; k++)
        {
            flip = !flip;
            if (Transform.GetChild(k).SceneObject.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var copy = (flip ? Mats[1] : Mats[0]).Clone();
            m_prepared[k] = copy;
            // The renderer takes its own materials now too, and the palette knows the copy.
            _ = renderer.Materials;
            LevelColours.Instance.Register(copy, flip ? ColourRole.BlockB : ColourRole.BlockA);
        }
    }

    protected override void OnStart()
    {
        var hasMats = Mats is { Length: >= 2 };
        if (!hasMats) Log.ContentError($"ApplyMaterial on \"{SceneObject.Name}\" needs two materials; the pieces keep theirs");
        var count = Transform.ChildCount;
        for (var k = 1; k < count; k++)
        {
            var child = Transform.GetChild(k);
            f = !f;
            // Each piece takes a copy: a knocked-out piece fades its own material, not its neighbours'.
            if (hasMats && child.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Material = m_prepared is { } prepared && k < prepared.Length && prepared[k] is { } copy ? copy : (f ? Mats[1] : Mats[0]).Clone();
                LevelColours.Instance.Register(renderer.Material, f ? ColourRole.BlockB : ColourRole.BlockA);
            }
            r += r;
            if (Isrot) child.LocalEulerAngles = r;
            var a = Stretch();
            var b = Stretch();
            if (scale)
            {
                var s = child.LocalScale;
                child.LocalScale = new Vector3(a * s.X, s.Y, b * s.Z);
            }
        }
    }

    private float Stretch() => MinStretch + (float)Random.NextDouble() * (MaxStretch - MinStretch);
}
