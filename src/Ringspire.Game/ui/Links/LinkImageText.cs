using Common.GameCore;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Links;

/// <summary>The framework's link text with pictures written as quad tags.</summary>
public class LinkImageText : LinkImageTextCore
{
}

/// <summary>A <see cref="NewLinkText"/> that also shows pictures written as quad tags (see <c>InlineImages</c>).</summary>
public class NewLinkImageText : NewLinkText
{
    private readonly InlineImages m_images = new();

    /// <summary>Gives the sprite for a picture's name; without it no picture shows.</summary>
    public Func<string, Sprite?>? SpriteLoader { get; set; }

    public override string GetOutputText(string text) => m_images.Replace(base.GetOutputText(text), this, m_HrefInfos);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        m_images.Locate(CachedTextGenerator);
    }

    protected override void OnLateUpdate() => m_images.Apply(this, SpriteLoader);
}
