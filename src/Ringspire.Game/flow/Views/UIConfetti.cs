/*
 * Simulates and draws a short-lived particle burst as one UI mesh. Enabling the object calls Play,
 * which fills the pool with randomised pieces. Each update then ages and moves the live ones,
 * recounts them and marks the mesh dirty, and OnPopulateMesh turns each live piece into a tinted,
 * rotated quad. The pool array and the live count are the state these steps share; once the count
 * reaches zero, updates do nothing until the next Play.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Flow.Views;

/// <summary>
/// A burst of confetti drawn as part of a screen: every time the object is enabled,
/// <see cref="count"/> pieces (sprites of one atlas, tinted from <see cref="palette"/>) shoot up from
/// <see cref="origin"/> (a fraction of the rectangle) in a fan, tumble, fall and fade. Lengths are
/// canvas units. The pieces live in a fixed pool, so a playing burst allocates nothing.
/// </summary>
public sealed class UIConfetti : Graphic
{
    [StoredField] private Sprite[] sprites = [];
    [StoredField] private Colour[] palette = [];
    [StoredField] private int count = 70;
    [StoredField] private Vector2 origin = new(0.5f, 0.5f);
    /// <summary>Half the fan's opening, in degrees either side of straight up.</summary>
    [StoredField] private float spread = 65f;
    [StoredField] private Vector2 speed = new(900f, 1700f);
    [StoredField] private float gravity = -1800f;
    /// <summary>Share of the speed lost each second.</summary>
    [StoredField] private float drag = 0.9f;
    [StoredField] private Vector2 lifetime = new(1.6f, 2.6f);
    [StoredField] private Vector2 size = new(26f, 46f);
    [StoredField] private Vector2 spin = new(-360f, 360f);
    [StoredField] private int seed = 7;

    private Piece[] m_pieces = [];
    private int m_alive;
    private Random? m_random;

    /// <summary>Pieces still flying.</summary>
    public int Alive => m_alive;

    /// <summary>
    /// One texture serves the whole mesh, so the first sprite's atlas stands for all of them; null
    /// when the list is empty or its first slot is.
    /// </summary>
    public override UITexture? MainTexture => sprites.Length > 0 && sprites[0] is { } s ? UITexture.ForAtlas(s.Atlas) : null;

    /// <summary>Starts a new burst.</summary>
    public void Play()
    {
        // The pool is reallocated only when count differs from its length; a negative count gives
        // an empty pool.
        if (m_pieces.Length != count) m_pieces = new Piece[Math.Max(0, count)];
        // Reseeding on each burst makes the random draws repeat, so their order in the loop below
        // is part of the look.
        m_random = new Random(seed);
        var motion = Runtime.Current.Motion;
        var rect = Rect;
        var start = new Vector2(rect.X + rect.Width * origin.X, rect.Y + rect.Height * origin.Y);
        for (var i = 0; i < m_pieces.Length; i++)
        {
            // Straight up is 90 degrees, so a spread of 65 gives angles from 25 to 155.
            var angle = (90f + Range(-spread, spread)) * MathF.PI / 180f;
            var v = Range(speed.X, speed.Y);
            m_pieces[i] = new Piece
            {
                Position = start,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v,
                Rotation = Range(0f, 360f),
                Spin = Range(spin.X, spin.Y),
                Size = Range(size.X, size.Y),
                // Reduced motion: the burst is over sooner.
                Life = motion.Decoration(Range(lifetime.X, lifetime.Y)),
                Sprite = sprites.Length > 0 ? m_random.Next(sprites.Length) : -1,
                Colour = palette.Length > 0 ? palette[m_random.Next(palette.Length)] : Colour.White,
            };
        }
        m_alive = m_pieces.Length;
        SetVerticesDirty();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Play();
    }

    protected override void OnUpdate()
    {
        if (m_alive == 0) return;
        var dt = Runtime.Clock.DeltaTime;
        // Clamped at zero so that a very long frame stops a piece instead of reversing it; at drag
        // 0.9 that takes a step above about 1.1 seconds.
        var keep = MathF.Max(0f, 1f - drag * dt);
        var alive = 0;
        for (var i = 0; i < m_pieces.Length; i++)
        {
            // Piece is a struct, so the ref is needed for the changes to land in the pool.
            ref var p = ref m_pieces[i];
            if (p.Age >= p.Life) continue;
            p.Age += dt;
            p.Velocity = p.Velocity * keep + new Vector2(0f, gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            if (p.Age < p.Life) alive++;
        }
        m_alive = alive;
        // Also runs on the update that ends the last piece, so the mesh is rebuilt empty before
        // the early return takes over.
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        for (var i = 0; i < m_pieces.Length; i++)
        {
            ref var p = ref m_pieces[i];
            // Index -1 marks a piece made without sprites: it still ages and moves but is not
            // drawn.
            if (p.Age >= p.Life || p.Sprite < 0 || sprites[p.Sprite] is not { } sprite) continue;
            // Opaque until the last half second: with 0.25 s left the factor is 0.5.
            var fade = Math.Clamp((p.Life - p.Age) / 0.5f, 0f, 1f);
            var t = Color;
            var c = new Colour(p.Colour.R * t.R, p.Colour.G * t.G, p.Colour.B * t.B, p.Colour.A * t.A);
            var colour = c.WithAlpha(c.A * fade);
            var uv = sprite.OuterUV;
            var h = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
            var ax = new Vector2(cos, sin) * h;
            var ay = new Vector2(-sin, cos) * h;
            // Indices are relative to the vertices already added: the second quad drawn starts at
            // 4 and uses 4, 5, 6 and 6, 7, 4.
            var first = vh.CurrentVertCount;
            vh.AddVert(new Vector3(p.Position - ax - ay, 0f), colour, new Vector2(uv.X, uv.W));
            vh.AddVert(new Vector3(p.Position - ax + ay, 0f), colour, new Vector2(uv.X, uv.Y));
            vh.AddVert(new Vector3(p.Position + ax + ay, 0f), colour, new Vector2(uv.Z, uv.Y));
            vh.AddVert(new Vector3(p.Position + ax - ay, 0f), colour, new Vector2(uv.Z, uv.W));
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
        }
    }

    /// <summary>
    /// Needs m_random, which Play sets before its first draw. A draw of 0.25 between 900 and 1700
    /// gives 1100.
    /// </summary>
    private float Range(float a, float b) => a + (float)m_random!.NextDouble() * (b - a);

    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public float Size;
        public float Life;
        public float Age;
        public int Sprite;
        public Colour Colour;
    }
}
