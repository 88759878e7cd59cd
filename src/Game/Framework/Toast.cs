using Engine;
using Engine.Ui;

namespace Game.Framework;

/// <summary>The parts of a pooled toast: its rectangle, the message, the item or token name with its mark, and the plate behind them.</summary>
public partial class Toast : Behaviour
{
    public RectTransform? rectTr;
    public Label? msg;
    public Label? itemName;
    public RectTransform? itemNameRectTr;
    public Image? awakenImg;
    public RectTransform? awakenRectTr;
    /// <summary>The dark plate behind the line.</summary>
    public Image? plate;
}
