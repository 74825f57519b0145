using System.Runtime.CompilerServices;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;

namespace Ringspire.Game.Level;

/// <summary>What a recoloured level material is: part of a ring or one of a tower's two block kinds.</summary>
public enum ColourRole
{
    /// <summary>The ring's top and outer wall (the part a ball must not touch).</summary>
    RingSolid,

    /// <summary>The ring's inner wall and the end caps that edge its gap.</summary>
    GapEdge,

    /// <summary>The ring's rim band.</summary>
    RingRim,

    BlockA,
    BlockB,
}

/// <summary>
/// The colour-blind-safe palette: colours of a set that stays distinct under the common colour
/// vision deficiencies, placed on strong brightness steps, so a ring's dark solid part, its bright
/// gap edges and the bright blocks seen through the gap differ in brightness, not only in hue.
/// </summary>
public static class SafePalette
{
    /// <summary>Deep blue-black: the solid ring.</summary>
    public static readonly Colour RingSolid = new(0.06f, 0.09f, 0.20f);

    /// <summary>Yellow: the gap's edges and the ring's inside.</summary>
    public static readonly Colour GapEdge = new(0.94f, 0.89f, 0.26f);

    /// <summary>Sky blue: a band along the ring's rim, a pattern on the dark body.</summary>
    public static readonly Colour RingRim = new(0.34f, 0.71f, 0.91f);

    /// <summary>Near-white and orange: the tower's alternating blocks.</summary>
    public static readonly Colour BlockA = new(0.96f, 0.94f, 0.86f);

    public static readonly Colour BlockB = new(0.90f, 0.62f, 0.0f);

    public static Colour Of(ColourRole role) => role switch
    {
        ColourRole.RingSolid => RingSolid,
        ColourRole.GapEdge => GapEdge,
        ColourRole.RingRim => RingRim,
        ColourRole.BlockA => BlockA,
        _ => BlockB,
    };

    /// <summary>Relative luminance (sRGB primaries, linearised), 0 black … 1 white.</summary>
    public static float Luminance(Colour c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>Contrast ratio of two colours, 1 … 21.</summary>
    public static float Contrast(Colour a, Colour b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}

/// <summary>
/// Switches the level's rings and blocks between their own colours and <see cref="SafePalette"/>
/// (one per runtime). Each recoloured material remembers its own colour and role; the level
/// registers its ring slots when it is made and each tower its blocks when it is dressed, and a
/// switch repaints every registered material of the loaded level at once, mid-level too.
/// Transparency (a knocked-out block fading) is never touched.
/// </summary>
public sealed class LevelColours
{
    private sealed class Entry
    {
        public Colour Standard;
        public ColourRole Role;
    }

    private readonly ConditionalWeakTable<Material, Entry> m_entries = new();

    public static LevelColours Instance => Singleton<LevelColours>.Instance;

    /// <summary>The colour-blind-safe palette is in use.</summary>
    public bool Safe { get; private set; }

    /// <summary>Takes a material into the palette's care: its colour now is its own, painted at once.</summary>
    public void Register(Material? material, ColourRole role)
    {
        if (material is null) return;
        if (!m_entries.TryGetValue(material, out var entry))
        {
            entry = new Entry { Standard = material.Color };
            m_entries.Add(material, entry);
        }
        entry.Role = role;
        Paint(material, entry);
    }

    /// <summary>Gives a registered material a new colour of its own (shown unless the safe palette is on).</summary>
    public void SetStandard(Material? material, Colour colour)
    {
        if (material is null) return;
        if (!m_entries.TryGetValue(material, out var entry))
        {
            material.Color = colour;
            return;
        }
        entry.Standard = colour;
        Paint(material, entry);
    }

    /// <summary>The role a material was registered with, or null.</summary>
    public ColourRole? RoleOf(Material material) => m_entries.TryGetValue(material, out var e) ? e.Role : null;

    /// <summary>Switches the palette and repaints the loaded level.</summary>
    public void Apply(bool safe)
    {
        Safe = safe;
        if (Runtime.CurrentOrNull?.Scenes.FindComponent<LevelScript>() is not { } level) return;
        foreach (var renderer in level.ringMaterials) Repaint(renderer);
        foreach (var tower in level.Towers)
        {
            if (!tower.Alive()) continue;
            foreach (var renderer in tower.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) Repaint(renderer);
        }
    }

    private void Repaint(MeshRenderer? renderer)
    {
        if (!renderer.Alive()) return;
        foreach (var material in renderer!.Materials)
        {
            if (material is not null && m_entries.TryGetValue(material, out var entry)) Paint(material, entry);
        }
    }

    private void Paint(Material material, Entry entry)
    {
        var colour = Safe ? SafePalette.Of(entry.Role) : entry.Standard;
        material.Color = colour.WithAlpha(material.Color.A);
    }
}
