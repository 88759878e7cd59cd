using Engine;
using Engine.Ui;
using Game.Framework;

namespace Game.Main;

/// <summary>
/// The bottom tab bar: six buttons open the god, hero, inventory, side-battle, guild and shop tabs; pressing
/// the open tab's button again closes it. <see cref="TabNo"/> is the open tab (1..6), 0 when none.
/// </summary>
public partial class UIBtnLayer : Behaviour
{
    private static readonly UIName[] Tabs =
        [UIName.GodLayer, UIName.HeroLayer, UIName.InvenLayer, UIName.SubBattleLayer, UIName.GuildLayer, UIName.ShopLayer];

    public int TabNo;
    /// <summary>The six tab buttons, tab 1 first.</summary>
    public Image?[] tabImgs = new Image?[6];

    public static readonly Color TabOn = new(0.30f, 0.50f, 0.85f, 1f);
    public static readonly Color TabOff = new(0.22f, 0.24f, 0.31f, 1f);

    /// <summary>The screen of tab <paramref name="index"/> (1..6).</summary>
    public static UIName TabScreen(int index) => Tabs[index - 1];

    public void OnClickUIBtn(int index)
    {
        if (index < 1 || index > Tabs.Length) return;
        UiKit.Click();
        var layers = VQ_Layer.Instance;
        if (layers == null) return;
        if (TabNo == index)
        {
            layers.PopLayer(false, false);
            TabNo = 0;
            return;
        }
        var screen = layers.PushLayer(Tabs[index - 1]);
        TabNo = index;
        screen.GetComponent<TabUI>()?.SetTab(index, OnTabEnabled, OnTabDisabled);
        Highlight(index);
    }

    private void OnTabEnabled(int tabNo) => Highlight(tabNo);

    private void OnTabDisabled(int tabNo)
    {
        if (IsAlive && tabNo >= 1 && tabNo <= tabImgs.Length && tabImgs[tabNo - 1] is { } img && img.IsAlive) img.Color = TabOff;
    }

    private void Highlight(int tabNo)
    {
        for (var i = 0; i < tabImgs.Length; i++)
            if (tabImgs[i] is { } img && img.IsAlive) img.Color = i + 1 == tabNo ? TabOn : TabOff;
    }
}
