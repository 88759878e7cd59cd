using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Main;

public partial class MainLayer
{
    /// <summary>The automatic dismantle indicator: its label and its hammer icon.</summary>
    public Label? autoDismantleText;
    public Image? autoDismantleImg;

    /// <summary>Redraws the indicator: "ON" with the red hammer while automatic dismantling is on, else "OFF".</summary>
    public void RepeatAutoDismantle()
    {
        bool on = GameUtil.IsAutoDismantle();
        if (autoDismantleText != null) autoDismantleText.Text = on ? "ON" : "OFF";
        if (autoDismantleImg != null) autoDismantleImg.Sprite = VQ_Res.Instance?.GetUISprite(on ? "icon_hammer_red" : "icon_hammer");
    }
}
