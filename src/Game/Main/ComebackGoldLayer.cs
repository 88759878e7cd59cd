/*
 * Shows the comeback reward and pays it out on the one button. UpdateUI stores the two amounts in
 * goldCnt and epCnt and draws them; OnClickConfirmBtn later credits from those fields, so UpdateUI
 * has to come before the click. Start sets just the fixed captions.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Main;

/// <summary>
/// The comeback offer: the gold earned while away and the enchant points the server granted. Its one
/// button credits both and closes it; the back key does nothing here.
/// </summary>
public partial class ComebackGoldLayer : Behaviour
{
    public Label? descText, goldSubjectText, goldCntText;
    public Image? goldIcon;
    public Label? epSubjectText, EPCntText;
    public Button? confirmBtn;
    public Label? confirmText;
    public BigInteger goldCnt;
    public int epCnt;

    protected override void Start()
    {
        VQ_Layer.RaisePopupOrder(this);
        if (confirmText != null) confirmText.Text = VQ_Lang.GetText("uiCommonReceive");
        if (goldSubjectText != null) goldSubjectText.Text = VQ_Lang.GetText("uiCommonGold");
        if (epSubjectText != null) epSubjectText.Text = VQ_Lang.GetText("uiCommonEnchantPoint");
    }

    public void UpdateUI(BigInteger goldCnt, int epCnt, int timeMinute)
    {
        this.goldCnt = goldCnt;
        this.epCnt = epCnt;
        if (descText != null) descText.Text = VQ_Lang.GetText("uiCommonCombackDesc");
        if (goldCntText != null)
        {
            goldCntText.Text = Util.ConvertUnitFromNum(goldCnt);
            FitWidth(goldCntText);
        }
        if (EPCntText != null)
        {
            EPCntText.Text = epCnt.ToString(CultureInfo.InvariantCulture);
            FitWidth(EPCntText);
        }
    }

    /// <summary>
    /// Sets the label's width to that of its text and keeps the height; call it after the text is
    /// set, since the preferred width follows from it.
    /// </summary>
    private static void FitWidth(Label label)
    {
        if (label.Transform is RectTransform rt) rt.Size = new Vector2(label.PreferredWidth, rt.Size.Y);
    }

    public void OnClickConfirmBtn()
    {
        // The disabled button doubles as the mark that the reward was taken, so a second click
        // cannot credit it twice.
        if (confirmBtn is { Interactable: false }) return;
        if (confirmBtn != null)
        {
            confirmBtn.Interactable = false;
            if (confirmBtn.GetComponent<Image>() is { } img) img.Grey = true;
        }
        // A marker made apart from this layer gives the gold its starting position, because the
        // layer is popped below; it is destroyed a second later.
        var marker = new GameObject("ComebackGoldFrom");
        marker.Transform.Position = goldIcon?.Transform.Position ?? Transform.Position;
        // With no main screen to hand the gold to, the amount is added to the player data
        // directly.
        if (OpenScreens.Main is { } main) main.MakeGoldForUI(marker.Transform, goldCnt);
        else if (VQ_Data.Instance is { } d) d.Gold += goldCnt;
        Host.Scheduler.Delay(1f, () => GameObject.Destroy(marker));
        // Added as long and then clamped, so the sum cannot wrap: 2147483000 + 1000 is stored as
        // 2147483647.
        if (VQ_Data.Instance is { } data) data.EnchantPoint = (int)Math.Clamp((long)data.EnchantPoint + epCnt, 0, int.MaxValue);
        ToastLayer.Show(Util.SafeFormat(VQ_Lang.GetText("uiCommonCombackEP"), epCnt), StaticSet.UI_COLOR_1);
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}
