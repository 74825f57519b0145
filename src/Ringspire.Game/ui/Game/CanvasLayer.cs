using Ringspire.Engine.Core;
using Ringspire.Game.UI.Shared;

/// <summary>
/// The views shown on one layer of the game UI manager; the last one is on top. A plain
/// layer shows one view at a time: showing another hides the one below.
/// </summary>
public class CanvasLayer : CanvasLayerCore<IView>
{
    public CanvasLayer(Transform canvas, int limit) : base(canvas, limit)
    {
    }
}
