namespace Ringspire.Engine.Tweens;

/// <summary>Something with an opacity a fade tween can drive (graphics, canvas groups, materials).</summary>
public interface IFadeable
{
    /// <summary>Opacity in [0, 1].</summary>
    float Alpha { get; set; }
}
