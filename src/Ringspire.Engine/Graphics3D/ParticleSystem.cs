using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Graphics3D;

/// <summary>How particles leave the emitter.</summary>
public enum ParticleShape
{
    /// <summary>In every direction.</summary>
    Sphere,
    /// <summary>Within <see cref="ParticleSystem.coneAngle"/> of the object's up axis.</summary>
    Cone,
}

/// <summary>
/// A small particle system drawn as camera-facing quads. It emits <see cref="burst"/> particles at
/// once when it plays and <see cref="rate"/> a second for <see cref="duration"/> seconds; each lives
/// <see cref="lifetime"/> seconds, starts at a speed in <see cref="speed"/> along its shape, falls with
/// <see cref="gravity"/> and changes size and colour over its life. Particles live in a fixed pool of
/// <see cref="maxParticles"/>, so a playing system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public int burst = 20;
    public float rate;
    public float duration = 0.5f;
    public bool loop;
    public bool playOnAwake = true;
    public int maxParticles = 64;
    /// <summary>Lifetime range in seconds (x to y).</summary>
    public Vector2 lifetime = new(0.6f, 1f);
    /// <summary>Start speed range in units a second.</summary>
    public Vector2 speed = new(2f, 5f);
    public ParticleShape shape = ParticleShape.Cone;
    public float coneAngle = 35f;
    /// <summary>Acceleration in units a second squared (world space; negative y falls).</summary>
    public Vector3 gravity = new(0f, -9.8f, 0f);
    /// <summary>Share of the speed lost each second.</summary>
    public float drag = 0.5f;
    public float startSize = 0.3f;
    public float endSize = 0.05f;
    public Colour startColour = Colour.White;
    public Colour endColour = new(1f, 1f, 1f, 0f);
    /// <summary>Start colours picked at random instead of <see cref="startColour"/> (confetti).</summary>
    public Colour[] palette = [];
    /// <summary>Spin range in degrees a second (x to y), for flat pieces that tumble.</summary>
    public Vector2 spin;
    /// <summary>The picture of a particle (an atlas sprite); null draws a soft round dot.</summary>
    public Sprite? sprite;
    /// <summary>Blends by adding light (sparks, glows) instead of by alpha.</summary>
    public bool additive;
    /// <summary>Particles stay where they were emitted in the world rather than moving with the object.</summary>
    public bool worldSpace = true;
    /// <summary>Seed of this system's own random sequence (0: drawn from the run's random source), so headless runs repeat.</summary>
    public int seed;

    private Particle[] m_particles = [];
    private int m_count;
    private float m_age;
    private float m_emitDebt;
    private bool m_playing;
    private uint m_random;

    /// <summary>One live particle.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
        public Colour Colour;
    }

    public bool IsPlaying => m_playing;

    /// <summary>Live particles, the first <see cref="ParticleCount"/> of the array.</summary>
    public ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, m_count);

    public int ParticleCount => m_count;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsEmitting => m_playing || m_count > 0;

    public void Play()
    {
        EnsurePool();
        m_playing = true;
        m_age = 0f;
        m_emitDebt = 0f;
        for (var i = 0; i < burst; i++) Emit();
    }

    public void Stop() => m_playing = false;

    public void Clear() => m_count = 0;

    protected override void OnEnable()
    {
        Runtime.Scene3D.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        RuntimeOrNull?.Scene3D.Remove(this);
        m_playing = false;
        m_count = 0;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (m_playing)
        {
            m_age += dt;
            if (rate > 0f)
            {
                m_emitDebt += rate * dt;
                while (m_emitDebt >= 1f)
                {
                    m_emitDebt -= 1f;
                    Emit();
                }
            }
            if (m_age >= duration)
            {
                if (loop) { m_age = 0f; for (var i = 0; i < burst; i++) Emit(); }
                else
                {
                    m_playing = false;
                }
            }
        }
        var damping = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                m_particles[i] = m_particles[--m_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public (float Size, Colour Colour) Appearance(in Particle p)
    {
        var t = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
        var size = startSize + (endSize - startSize) * t;
        var colour = Colour.Lerp(p.Colour, new Colour(p.Colour.R * endColour.R, p.Colour.G * endColour.G, p.Colour.B * endColour.B, endColour.A), t);
        return (size, colour);
    }

    /// <summary>World position of a particle (local particles follow the object).</summary>
    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.Position : Transform.TransformPoint(p.Position);

    private void EnsurePool()
    {
        if (m_particles.Length != Math.Max(1, maxParticles)) m_particles = new Particle[Math.Max(1, maxParticles)];
        // Unseeded systems take their seed from the run's random source, so a run repeats with its seed.
        if (m_random == 0) m_random = seed != 0 ? (uint)seed : (uint)(RuntimeOrNull?.Random.NextSeed() ?? 1);
    }

    private void Emit()
    {
        if (m_count >= m_particles.Length) return;
        var dir = shape == ParticleShape.Sphere ? RandomDirection() : ConeDirection();
        var origin = worldSpace ? Transform.Position : Vector3.Zero;
        ref var p = ref m_particles[m_count++];
        p.Position = origin;
        p.Velocity = (worldSpace ? Transform.TransformDirection(dir) : dir) * Range(speed);
        p.Age = 0f;
        p.Life = MathF.Max(0.01f, Range(lifetime));
        p.Rotation = Next01() * 360f;
        p.Spin = Range(spin) * (Next01() < 0.5f ? -1f : 1f);
        p.Colour = palette.Length > 0 ? palette[(int)(Next01() * palette.Length) % palette.Length] : startColour;
    }

    private Vector3 RandomDirection()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private Vector3 ConeDirection()
    {
        var maxCos = MathF.Cos(coneAngle * Rotation.Deg2Rad);
        var y = maxCos + (1f - maxCos) * Next01();
        var a = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    private float Range(Vector2 range) => range.X + (range.Y - range.X) * Next01();

    // xorshift32: the system's own sequence, so effects repeat exactly in headless runs.
    private float Next01()
    {
        var x = m_random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
