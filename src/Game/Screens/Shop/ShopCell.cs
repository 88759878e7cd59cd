/*
 * Draws one product row and turns its button taps into dialogs, toasts and server requests. A
 * list's row binder stores the product in cfgProd and calls UpdateUI, which works out texts,
 * icons, the event button and one of three price layouts from that product and the player's best
 * wave. A routine that lives while the row is enabled refreshes the free diamond countdown every
 * second. Buying goes from OnClickBuyBtn through a balance check and the alert dialog to the
 * request, and the row itself deducts nothing.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>
/// One product row of the shop and the event shop: name, description, icon, price and the buy, free
/// diamond, information and event buttons. A purchase is confirmed in the alert dialog and sent as "bp";
/// the free diamonds are asked for with "cad".
/// </summary>
public partial class ShopCell : Behaviour
{
    /// <summary>Products 301 and 308 are sold only from this best wave on.</summary>
    public const int WaveProductMinWave = 840;
    public const int MinWaveA = ShopBoxRules.MinWaveA;
    public const int MinWaveB = ShopBoxRules.MinWaveB;

    public Label? prodNameText, prodDescText;
    public Image? prodIconFrame;
    public Image? prodIcon;
    public Button? buyBtn;
    public Button? adBtn;
    public Button? InfoBtn;
    public Button? eventBtn;
    public Label? dayText;
    public Image? subGodIcon;
    public Image? subRuneIcon;
    public GameObject? diaPanel;
    public Label? diaPriceText;
    public GameObject? dpPanel;
    public Label? dpText;
    public Label? adText;
    public Image? badgeImg;
    public int row;
    /// <summary>
    /// Starts as an empty product, so the timer and the click handlers can read it before the first
    /// bind.
    /// </summary>
    public CfgShopProd cfgProd = new();
    /// <summary>
    /// The event kind that the event button opens; when it is empty, OnClickEventBtn does nothing.
    /// </summary>
    public string eventName = "";

    private Routine? _timer;

    /// <summary>
    /// Falls back to wave 1 while there is no player data, so texts can still be built.
    /// </summary>
    private static int Best => VQ_Data.Instance?.BestWave ?? 1;
    private static int ETD(int wave, int grade) => FormulaController.GetItemEnchantToDrop(wave, grade);

    public static bool IsWaveProduct(int no) => no is 301 or 308;
    public static bool IsBoxPack(int no) => ShopBoxRules.IsBoxPack(no);
    public static bool IsBox(int no) => ShopBoxRules.IsBox(no);

    /// <summary>The two wave arguments of a product's texts (A and B), or none for products without them.</summary>
    public static (int A, int B)? WaveArgs(int no, int best) => ShopBoxRules.WaveArgs(no, best);

    /// <summary>The row's description text for the player's best wave.</summary>
    public static string DescriptionOf(CfgShopProd prod, int best)
    {
        if (IsWaveProduct(prod.no))
        {
            // Wave 839 still gives the refusal text; wave 840 gives the reward's own description,
            // or an empty text when the reward number is not in the table.
            if (best < WaveProductMinWave) return VQ_Lang.GetText("uiCommonCantBuyWave");
            var rewards = VQ_Data.Instance?.cfgRewardItems;
            return rewards is not null && rewards.TryGetValue(prod.rwdNo, out var r) ? VQ_Data.GetDescReward(r, 0) : "";
        }
        var key = "SHOP_PROD_DESC_" + prod.no.ToString(CultureInfo.InvariantCulture);
        // Products with wave arguments get a localized text filled with two numbers, wave A at
        // grade 5 and wave B at grade 3; the rest show the table's text.
        if (WaveArgs(prod.no, best) is var (a, b)) return VQ_Lang.GetText(key, ETD(a, 5), ETD(b, 3));
        return prod.desc;
    }

    /// <summary>The row's information text for the player's best wave.</summary>
    public static string InfoOf(CfgShopProd prod, int best)
    {
        var key = "SHOP_PROD_INFO_" + prod.no.ToString(CultureInfo.InvariantCulture);
        if (WaveArgs(prod.no, best) is not var (a, b)) return VQ_Lang.GetText(key);
        // The argument order is a contract with the localized text: A at grades 3, 4 and 5, then B
        // at the same grades.
        return VQ_Lang.GetText(key, ETD(a, 3), ETD(a, 4), ETD(a, 5), ETD(b, 3), ETD(b, 4), ETD(b, 5));
    }

    /// <summary>The event kinds a product's event button may open, first running one wins.</summary>
    public static string[] EventKindsOf(int no)
    {
        if (IsWaveProduct(no)) return ["EVERY_DAY"];
        if (IsBoxPack(no)) return ["PAY_BACK_DIA_BOX", "MULTI_DIA_BOX", "EVERY_DAY"];
        return [];
    }

    /// <summary>
    /// ShopLayer calls this once for each row object, before that object's first bind.
    /// </summary>
    public void Init()
    {
        eventName = "";
        ShopUi.Show(eventBtn, false);
    }

    /// <summary>
    /// ShopLayer.BindRow writes row and cfgProd itself and then calls UpdateUI, so a step added
    /// here would not run for the shop tab's rows.
    /// </summary>
    public void SetData(int row, CfgShopProd prod)
    {
        this.row = row;
        cfgProd = prod;
        UpdateUI();
    }

    public void UpdateUI()
    {
        var data = VQ_Data.Instance;
        var best = Best;
        if (prodNameText != null) prodNameText.Text = cfgProd.name;
        // Row objects are bound again to other products, so the button is hidden first and shown
        // only if a running event is found below.
        ShopUi.Show(eventBtn, false);

        if (prodDescText != null) prodDescText.Text = DescriptionOf(cfgProd, best);
        // Below the minimum wave the button only turns gray; it still takes taps, and
        // OnClickBuyBtn answers them with a toast.
        var buyable = !IsWaveProduct(cfgProd.no) || best >= WaveProductMinWave;
        ShopUi.SetButtonSprite(buyBtn?.GetComponent<Image>(), buyable ? "button_yellow" : "button_gray");
        var kinds = EventKindsOf(cfgProd.no);
        if (kinds.Length > 0)
        {
            eventName = kinds.FirstOrDefault(GameEvent.IsEnableEvent) ?? "";
            ShopUi.Show(eventBtn, eventName.Length > 0);
        }

        if (prodIcon != null) prodIcon.Sprite = VQ_Res.Instance?.GetShopProdThumSprite(cfgProd.no);
        ShopUi.Show(InfoBtn, cfgProd.haveInfo);

        if (cfgProd.category == "TODAY" && data is not null)
        {
            ShowDay(true);
            // Uses the region's clock, as ShopLayer.SetData does when it filters daily products,
            // so label and filter agree on the day.
            if (dayText != null)
                dayText.Text = DeviceClock.RegionTime(data.serverTime, data.serverResion).ToString("ddd", CultureInfo.InvariantCulture);
            ShopUi.Show(subGodIcon, true);
            if (subGodIcon != null && data.cfgRewardItems.TryGetValue(cfgProd.rwdNo, out var reward))
                subGodIcon.Sprite = VQ_Res.Instance?.GetRewardImageSprite(reward.imgType, reward.imgNo);
            ShopUi.Show(subRuneIcon, false);
        }
        else
        {
            ShopUi.Show(subGodIcon, false);
            ShowDay(false);
            ShopUi.Show(subRuneIcon, false);
        }

        // Diamonds win when a product has both prices, and OnClickBuyBtn tests them in the same
        // order, so the price shown is the one asked for. ShopLayer.BuildLists admits only
        // products that fit one of these three cases.
        if (cfgProd.diaPrice >= 1)
        {
            ShowPrice(true, cfgProd.diaPrice);
        }
        else if (cfgProd.dpPrice >= 1)
        {
            ShowPrice(false, cfgProd.dpPrice);
        }
        else if (cfgProd.no == ShopLayer.FreeDiaProductNo)
        {
            ShopUi.Show(adBtn, true);
            ShopUi.Show(buyBtn, false);
            ShopUi.Show(badgeImg, false);
            // Sets the countdown or the badge now instead of at the timer's next tick.
            UpdateRemainTime();
        }
    }

    /// <summary>The weekday label, with the backing it sits on in the template.</summary>
    private void ShowDay(bool on)
    {
        ShopUi.Show(dayText, on);
        // The backing is recognised by the name "DayPill" that ShopTemplates gives it; renaming it
        // there would leave an empty pill on rows without a weekday.
        if (dayText?.Transform.Parent is { } backing && backing.GameObject.Name == "DayPill") backing.GameObject.SetActive(on);
    }

    private void ShowPrice(bool dia, int price)
    {
        ShopUi.Show(adBtn, false);
        ShopUi.Show(buyBtn, true);
        diaPanel?.SetActive(dia);
        dpPanel?.SetActive(!dia);
        var text = dia ? diaPriceText : dpText;
        if (text is null) return;
        text.Text = price.ToString(CultureInfo.InvariantCulture);
        // The icon is the label's first child with an Image; the template puts it under the label
        // for this lookup.
        var icon = text.Transform.Children.FirstOrDefault(c => c.GameObject.GetComponent<Image>() != null) as RectTransform;
        IconText.Center(text, icon);
    }

    /// <summary>The free-diamond countdown, or the call to take them with the badge.</summary>
    public void UpdateRemainTime()
    {
        var data = VQ_Data.Instance;
        if (data is null) return;
        long now = data.serverTime, end = data.Ad.freeDiaCoolTime;
        // Equality counts as ready, as in OnClickAdBtn and ShopLayer.UpdateBadge: with an end of
        // 100, time 99 shows one second left and time 100 shows the badge.
        if (now < end)
        {
            if (adText != null) adText.Text = Util.ConvertSecondToString3(Math.Max(end - now, 0));
            ShopUi.Show(badgeImg, false);
        }
        else
        {
            if (adText != null) adText.Text = VQ_Lang.GetText("uiAdBuffWatch");
            ShopUi.Show(badgeImg, true);
        }
    }

    protected override void OnEnable() => _timer = StartRoutine(CoUpdateTimer());

    protected override void OnDisable()
    {
        StopRoutine(_timer);
        _timer = null;
    }

    public IEnumerator CoUpdateTimer()
    {
        // Ends only when OnDisable stops the routine; the first pass runs before the first wait.
        while (true)
        {
            UpdateRemainTime();
            yield return Util.WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Only asks for the diamonds; they are credited when ShopLayer.EndAdvertizeFreeDia calls
    /// ReceiveDia.
    /// </summary>
    public void OnClickAdBtn()
    {
        UiKit.Click();
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (data.serverTime < data.Ad.freeDiaCoolTime)
        {
            ToastLayer.Show(VQ_Lang.GetText("uiAdBuffCantShow"), Color.Red);
            return;
        }
        NetController.Instance?.ReqCantAd("freeDia");
    }

    /// <summary>The granted free diamonds fly from the product icon to the counter.</summary>
    public void ReceiveDia(int count) => ShopUi.CreditDia(prodIcon?.Transform, count);

    public void OnClickBuyBtn()
    {
        UiKit.Click();
        var data = VQ_Data.Instance;
        if (data is null) return;
        if (IsWaveProduct(cfgProd.no) && data.BestWave < WaveProductMinWave)
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg54"), Color.Red);
            return;
        }
        // Copied before the dialog opens, because the row may be bound to another product by the
        // time the player answers.
        var pNo = cfgProd.no;
        var text = VQ_Lang.GetText("uiCommonBuyProduct", cfgProd.name);
        void Buy(int index)
        {
            // Only index 1 sends the purchase; another answer closes the matter without a request.
            if (index == 1) NetController.Instance?.ReqBuyProduct(pNo, "", "");
        }
        if (cfgProd.diaPrice > 0)
        {
            // A balance equal to the price is enough: 300 diamonds buy a product that costs 300.
            if (data.Dia >= cfgProd.diaPrice)
                AlertLayer.Show(0, (int)AlertType.BuyDia, text, cfgProd.diaPrice.ToString(CultureInfo.InvariantCulture), Buy);
            else ToastLayer.Show(VQ_Lang.GetText("uiServerMsg8"), Color.Red);
            return;
        }
        if (cfgProd.dpPrice > 0)
        {
            if (data.DragonPoint >= cfgProd.dpPrice)
                AlertLayer.Show(0, (int)AlertType.CancelConfirm, text, "", Buy);
            else ToastLayer.Show(VQ_Lang.GetText("uiServerMsg46"), Color.Red);
        }
    }

    public void OnClickInfoBtn()
    {
        UiKit.Click();
        AlertLayer.Show(InfoOf(cfgProd, Best));
    }

    public void OnClickEventBtn()
    {
        if (eventName.Length == 0) return;
        var ev = GameEvent.GetEvent(eventName);
        // The event may have ended since UpdateUI chose it, so its dates are checked again at the
        // tap.
        if (!ev.IsEnableDate()) return;
        ShopUi.OpenUrl(ev.url.Length > 0 ? ev.url : StaticSet.NAVER_CAFE_URL);
    }
}
