using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Main;

/// <summary>
/// The bottom tab bar: six buttons open the god, hero, inventory, side-battle, guild and shop tabs; pressing
/// the open tab's button again closes it. <see cref="TabNo"/> is the open tab (1..6), 0 when none. The
/// highlight follows the tab screen through its enable and disable callbacks.
/// </summary>
public partial class UIBtnLayer : Behaviour
{
    private static readonly UIName[] Tabs =
        [UIName.GodLayer, UIName.HeroLayer, UIName.InvenLayer, UIName.SubBattleLayer, UIName.GuildLayer, UIName.ShopLayer];

    public RectTransform? rectTr;
    public Button?[] btn = new Button?[6];
    public Image?[] iconOn = new Image?[6];
    public Image?[] lineOn = new Image?[6];
    public Image?[] badges = new Image?[6];
    public int TabNo;

    /// <summary>The screen of tab <paramref name="index"/> (1..6).</summary>
    public static UIName TabScreen(int index) => Tabs[index - 1];

    protected override void Awake()
    {
        foreach (var b in badges) b?.GameObject.SetActive(false);
        for (var i = 0; i < 6; i++) SelectedImage(i, false);
    }

    public void OnClickUIBtn(int index)
    {
        if (index < 1 || index > Tabs.Length) return;
        if (VQ_Data.Instance != null && GameUtil.IsSubContent())
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg45"), Color.Red);
            return;
        }
        UiKit.Click();
        var layers = VQ_Layer.Instance;
        if (layers == null) return;
        if (TabNo == index)
        {
            SelectedImage(index - 1, false);
            layers.PopLayer(false, false);
            TabNo = 0;
            return;
        }
        if (TabNo > 0) SelectedImage(TabNo - 1, false);
        TabNo = index;
        SelectedImage(index - 1, true);
        var screen = layers.PushLayer(Tabs[index - 1]);
        screen.GetComponent<TabUI>()?.SetTab(index, TabUIOnEnabled, TabUIOnDisabled);
    }

    public void SelectedImage(int idx, bool value)
    {
        if (idx < 0 || idx >= iconOn.Length) return;
        if (iconOn[idx] is { IsAlive: true } icon) icon.GameObject.SetActive(value);
        if (lineOn[idx] is { IsAlive: true } line) line.GameObject.SetActive(value);
    }

    /// <summary>Whether tab <paramref name="tabNo"/> shows as open.</summary>
    public bool IsHighlighted(int tabNo) =>
        tabNo >= 1 && tabNo <= lineOn.Length && lineOn[tabNo - 1] is { IsAlive: true } line && line.GameObject.ActiveSelf;

    public void TabUIOnEnabled(int tabNo) { if (IsAlive) SelectedImage(tabNo - 1, true); }

    public void TabUIOnDisabled(int tabNo) { if (IsAlive) SelectedImage(tabNo - 1, false); }

    /// <summary>The shop badge shows once the free-diamond cool-down has ended.</summary>
    public void UpdateBadges()
    {
        if (VQ_Data.Instance is not { } data) return;
        badges[5]?.GameObject.SetActive(data.serverTime >= data.Ad.freeDiaCoolTime);
    }

    public void EnableUI() => Slide(0f);

    public void DisableUI() => Slide(-150f);

    private void Slide(float y)
    {
        var tr = rectTr ?? Transform;
        tr.KillTweens();
        tr.TweenLocalMoveY(BaseY + y, 0.3f);
    }

    private float? _baseY;
    private float BaseY => _baseY ??= (rectTr ?? Transform).LocalPosition.Y;
}
