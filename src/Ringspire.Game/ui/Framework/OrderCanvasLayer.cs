using Ringspire.Engine.Core;

namespace Common.GameCore.MVC;

/// <summary>A layer whose views stay open together, drawn in ascending <see cref="Ringspire.Game.UI.Shared.IViewCore.order"/>.</summary>
public class OrderCanvasLayer : CanvasLayer
{
    public OrderCanvasLayer(Transform canvas, int limit) : base(canvas, limit)
    {
    }

    public override IView? ShowView(IView view) => ShowAlongside(view);

    public override IView? Add(IView view) => InsertByOrder(view);
}
