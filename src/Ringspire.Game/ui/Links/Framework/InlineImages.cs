using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>
/// Pictures inside a link text, written as
/// "&lt;quad name="sprite" width=W offset=X[,Y]&gt;&lt;/quad&gt;" (W and X may be percentages of the
/// font size). Each tag is laid out as no-break spaces as wide as the picture; after layout the
/// picture is placed on an image child at that spot, its bottom on the line's bottom, moved by the
/// offset, its height following the sprite's shape. Image children are kept and reused.
/// </summary>
internal sealed class InlineImages
{
    public const string ImageObjectName = "quad";
    private const char Placeholder = '\u00A0';

    public static readonly Regex s_QuadRegex = new(
        "<quad name=\"(.+?)\" width=(\\d*\\.?\\d+%?) offset=(\\-?\\d*\\.?\\d+%?),?(\\-?\\d*\\.?\\d+)?></quad>",
        RegexOptions.Singleline | RegexOptions.CultureInvariant);

    private readonly struct Item
    {
        public Item(string name, int charIndex, float width, Vector2 offset) => (Name, CharIndex, Width, Offset) = (name, charIndex, width, offset);

        public string Name { get; }
        public int CharIndex { get; }
        public float Width { get; }
        public Vector2 Offset { get; }
    }

    private readonly List<Item> m_items = new();
    private readonly List<(string Name, UIRect Rect)> m_placed = new();
    private readonly List<Image> m_pool = new();
    private readonly StringBuilder m_builder = new();
    private bool m_dirty;

    /// <summary>Turns picture tags into placeholders, moving the links' ranges to match.</summary>
    public string Replace<TInfo>(string text, Text owner, List<TInfo> hrefs) where TInfo : HrefInfoBase
    {
        m_items.Clear();
        var matches = s_QuadRegex.Matches(text);
        if (matches.Count == 0) return text;
        var fontSize = (float)owner.FontSize;
        var font = owner.Font;
        var space = font?.GetGlyph(Placeholder) is { } glyph ? glyph.Advance * fontSize / font.BaseSize : fontSize * 0.25f;
        m_builder.Clear();
        var p = 0;
        foreach (Match match in matches)
        {
            m_builder.Append(text, p, match.Index - p);
            var width = Length(match.Groups[2].Value, fontSize);
            var offset = new Vector2(Length(match.Groups[3].Value, fontSize), match.Groups[4].Success ? Length(match.Groups[4].Value, fontSize) : 0f);
            var count = Math.Max(1, (int)MathF.Ceiling(width / MathF.Max(space, 0.01f)));
            var at = m_builder.Length;
            m_items.Add(new Item(match.Groups[1].Value, at, width, offset));
            m_builder.Append(Placeholder, count);
            foreach (var info in hrefs) info.Shift(at, count - match.Length);
            p = match.Index + match.Length;
        }
        m_builder.Append(text, p, text.Length - p);
        return m_builder.ToString();
    }

    /// <summary>Works out where the pictures go in the layout just made.</summary>
    public void Locate(TextGenerator g)
    {
        m_placed.Clear();
        foreach (var item in m_items)
        {
            if (item.CharIndex >= g.CharacterCountVisible) continue;
            var line = 0;
            while (line + 1 < g.LineCount && g.Lines[line + 1].StartCharIdx <= item.CharIndex) line++;
            var info = g.Lines[line];
            var cursor = g.Characters[item.CharIndex].CursorPos;
            m_placed.Add((item.Name, new UIRect(cursor.X + item.Offset.X, info.TopY - info.Height + item.Offset.Y, item.Width, item.Width)));
        }
        m_dirty = true;
    }

    /// <summary>Shows the placed pictures on image children of <paramref name="owner"/> (outside mesh building, which must not change the tree).</summary>
    public void Apply(Text owner, Func<string, Sprite?>? loader)
    {
        if (!m_dirty) return;
        m_dirty = false;
        var pivot = owner.RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        for (var i = 0; i < m_placed.Count; i++)
        {
            var (name, rect) = m_placed[i];
            var image = i < m_pool.Count ? m_pool[i] : Grow(owner);
            var sprite = loader?.Invoke(name);
            image.Sprite = sprite;
            var height = sprite is { Width: > 0f } s ? rect.Width * s.Height / s.Width : rect.Height;
            var rt = image.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = pivot;
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = rect.Min;
            rt.SizeDelta = new Vector2(rect.Width, height);
            image.SceneObject.SetActive(sprite is not null);
        }
        for (var i = m_placed.Count; i < m_pool.Count; i++) m_pool[i].SceneObject.SetActive(false);
    }

    private Image Grow(Text owner)
    {
        var rt = RectTransform.CreateObject(ImageObjectName, owner.Transform);
        var image = rt.SceneObject.AddComponent<Image>();
        // Taps go through the picture to the link text.
        image.RaycastTarget = false;
        m_pool.Add(image);
        return image;
    }

    private static float Length(string value, float fontSize)
    {
        var percent = value.EndsWith('%');
        var number = float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return percent ? number * fontSize / 100f : number;
    }
}
