/*
 * Shows the god's profile with its statistics and lets the player change the portrait.
 * GodInfoLayer fills its texts in Start and keeps the play time current with a routine; its icon
 * button opens GodSelectIconLayer. That layer creates one GodIconSlot for each portrait and
 * receives clicks through the slot's callback, which updates selectedSlotNo. Confirming sends the
 * chosen number, or just closes the layer when it is the icon already in use.
 */
using System.Collections;
using System.Globalization;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The god's information: nickname, portrait, best wave, play time and fifteen statistics.</summary>
public partial class GodInfoLayer : Behaviour
{
    /// <summary>
    /// Sizes both label arrays and bounds the loop in UpdateStatus, so the row table there must
    /// have at least this many entries.
    /// </summary>
    public const int RowCnt = 15;

    public UIAction? csUIAction;
    public Image? godIconThumb;
    public Label? titleText, nickText;
    public Label?[] subjectText = new Label?[RowCnt];
    public Label?[] valueText = new Label?[RowCnt];
    public Label? playTimeSubjectText, playTimeValueText, bestWaveSubjectText, bestWaveValueText, iconReplaceText, godDetailText;

    /// <summary>
    /// Keeps the popup order from being raised a second time should Start run again on the same
    /// object.
    /// </summary>
    private bool _raised;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (!_raised) { VQ_Layer.RaisePopupOrder(this); _raised = true; }
        var d = VQ_Data.Instance;
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonGodDetail"));
        // A nickname is the player's own text: shown as it stands, never read as markup.
        nickText?.SetPlainText(d?.Nickname ?? "");
        ItemUi.SetText(bestWaveSubjectText, VQ_Lang.GetText("uiCommonBestWave"));
        ItemUi.SetText(playTimeSubjectText, VQ_Lang.GetText("uiCommonPlayTime"));
        ItemUi.SetText(iconReplaceText, VQ_Lang.GetText("uiAdd6"));
        ItemUi.SetText(godDetailText, VQ_Lang.GetText("uiCommonGodDetail"));
        UpdateGodIconThum();
        UpdateBestWave();
        UpdatePlayTime();
        StartRoutine(PlayTimeTimer());
        UpdateStatus();
    }

    /// <summary>
    /// Has no end of its own: it reads the play time again every five seconds until the routine is
    /// stopped from outside.
    /// </summary>
    private IEnumerator PlayTimeTimer()
    {
        while (true)
        {
            UpdatePlayTime();
            yield return Util.WaitForSeconds(5f);
        }
    }

    public void UpdateGodIconThum()
    {
        if (godIconThumb != null) godIconThumb.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(VQ_Data.Instance?.csGod?.icon ?? 0);
    }

    public void UpdateBestWave() => ItemUi.SetText(bestWaveValueText, VQ_Lang.GetText("uiCommonWaveAndValue", VQ_Data.Instance?.BestWave ?? 0));

    public void UpdatePlayTime() => ItemUi.SetText(playTimeValueText, Util.ConvertSecondToStringDayToMin(VQ_Data.Instance?.playTime ?? 0));

    /// <summary>
    /// Formats with the invariant culture, so the decimal sign is a point whatever the device's
    /// language.
    /// </summary>
    private static string F(string format, double v) => string.Format(CultureInfo.InvariantCulture, format, v);

    /// <summary>The first drop-rate value and the heroes' bonus, in tenths of a percent.</summary>
    public static (int Base, int Heroes) DropRate()
    {
        // In tenths of a percent 10 is 1.0 % and 50 is 5.0 %. An active event's counts are added
        // on top: hot time with a single count of 10 gives 60, shown as 6.0%.
        int b = GameUtil.IsHotTime() ? 50 : 10;
        var ev = GameEvent.GetEvent("DROP_RATE_UP");
        if (ev.IsEnableDate() && ev.rewardCnts is { } counts)
            foreach (var c in counts) b = unchecked(b + c);
        // Kept apart from the base because the screen prints the two as a sum, such as "5.0% +
        // 1.2%" for 50 and 12.
        int heroes = 0;
        if (VQ_Data.Instance is { } d)
            foreach (var h in d.heroes.Values)
                if (h != null) heroes = unchecked(heroes + h.csUnitData.addDragonDropRate);
        return (b, heroes);
    }

    public void UpdateStatus()
    {
        var d = VQ_Data.Instance;
        var god = d?.csGod;
        // Without data or a god the labels keep their present texts.
        if (d == null || god == null) return;
        // Looks up an active skill by number and gives its cooldown in seconds; a skill the god
        // does not have shows "0".
        string Cool(int no) => VQ_Lang.GetText("uiCommonSecondValue",
            god.skills != null && god.skills.TryGetValue(no, out var s) ? FormulaController.CalcDecreaseCoolTime(s, null) : "0");
        var (dropBase, dropHeroes) = DropRate();
        (string Key, string Value)[] rows =
        [
            ("GOD_ATK", Util.ConvertUnitFromNum(FormulaController.CalcGodAtk(god, d.heroes.Values.Where(h => h != null).Select(h => h.csUnitData)))),
            ("GOD_CRIC", F("{0:0.0} %", FormulaController.CalcGodCric(god))),
            ("GOD_CRID", F("x {0:0.00}", FormulaController.CalcGodCrid(god) * 0.01f)),
            ("SKILL_NAME_203", Cool(203)),
            ("SKILL_NAME_204", Cool(204)),
            ("SKILL_NAME_400", F("x {0:0.00}", FormulaController.CalcAddGoldToMonsterKill(god, null) * 0.01f)),
            ("SKILL_NAME_401", F("x {0:0.00}", FormulaController.CalcAddGoldToBossMonsterKill(god, null) * 0.01f)),
            ("SKILL_NAME_402", F("{0:0.0} %", FormulaController.CalcBonusWaveChance(god, null))),
            ("SKILL_NAME_403", F("x {0:0.00}", FormulaController.CalcEnchantPointToBonusWave(god, null))),
            ("SKILL_NAME_404", F("{0:0.0} %", FormulaController.CalcSaleGoldToHeroLvUp(god, null))),
            ("SKILL_NAME_405", F("{0:0.0} %", FormulaController.CalcAddRebirth(god, null))),
            ("SKILL_NAME_406", ItemUi.N(FormulaController.CalcWaveMonsterCnt(god, null))),
            ("SKILL_NAME_407", VQ_Lang.GetText("uiGodInfoWaves", ItemUi.N(FormulaController.CalcDecreaseWave(god, null)))),
            ("SKILL_NAME_408", VQ_Lang.GetText("uiCommonSecondValue", FormulaController.CalcMaxGameTime(god, null))),
            ("DROP_D_NAME", string.Format(CultureInfo.InvariantCulture, "{0:0.0}% + {1:0.0}%", dropBase * 0.1f, dropHeroes * 0.1f)),
        ];
        // Rows and labels are paired by position alone, so the order of the table is the order on
        // screen. A further row needs a larger RowCnt and labels to match.
        for (int i = 0; i < RowCnt; i++)
        {
            ItemUi.SetText(subjectText[i], DataText.Get(rows[i].Key));
            ItemUi.SetText(valueText[i], rows[i].Value);
        }
    }

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    public void OnClickChangeIconBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PushLayer(UIName.GodSelectIconLayer);
    }
}

/// <summary>The grid of twelve god portraits; the chosen one is sent with "sgi".</summary>
public partial class GodSelectIconLayer : Behaviour
{
    public const int MAX_CNT = 12;

    public UIAction? csUIAction;
    public Label? titleText, confirmBtnText;
    public RectTransform? contentTr;
    public Engine.Resources.Prefab? prefGodIconSlot;
    public List<GodIconSlot> slotList = new();
    public int selectedSlotNo;

    private bool _raised;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (!_raised) { VQ_Layer.RaisePopupOrder(this); _raised = true; }
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonChangeIcon"));
        ItemUi.SetText(confirmBtnText, VQ_Lang.GetText("uiCommonConfirm"));
        slotList = new List<GodIconSlot>();
        // Starting from the current icon means that confirming without a click sends nothing.
        selectedSlotNo = VQ_Data.Instance?.csGod?.icon ?? 0;
        MakeSlots();
    }

    public void MakeSlots()
    {
        if (contentTr == null || prefGodIconSlot == null) return;
        // Height for three lines of 120 with 15 of spacing each, 405 in all. It is set before the
        // slots are placed, because their positions are measured from the content's top edge.
        contentTr.Size = new System.Numerics.Vector2(contentTr.Size.X, 120 * 3 + 15 * 3 + 0);
        int icon = VQ_Data.Instance?.csGod?.icon ?? 0;
        for (int i = 1; i <= MAX_CNT; i++)
        {
            var go = prefGodIconSlot.Create(contentTr);
            go.Name = "GodIconSlot" + ItemUi.N(i);
            var rt = (RectTransform)go.Transform;
            rt.LocalScale = System.Numerics.Vector3.One;
            int col = (i - 1) % 4, line = (i - 1) / 4;
            // Grid positions run from the content's top-left corner.
            float left = -contentTr.Size.X / 2f, top = contentTr.Size.Y / 2f;
            // The first slot lies 70 right of and 70 below the corner, and each further one is its
            // own size plus 15 away. With slots of 120, slot 6 lands 205 right and 205 down.
            rt.AnchoredPosition = new System.Numerics.Vector2(left + 70 + (rt.Size.X + 15) * col, top - 70 - (rt.Size.Y + 15) * line);
            var slot = go.GetComponent<GodIconSlot>()!;
            slot.SetData(i);
            slot.callback = Select;
            slot.SelectIcon(i == icon);
            // Slots are added in number order, so slot k is at index k - 1; Select depends on
            // this.
            slotList.Add(slot);
        }
    }

    /// <summary>
    /// Marks slot k and clears the others. The stored choice changes only when k matches a slot, so
    /// an unknown number clears the marks but keeps the old choice.
    /// </summary>
    private void Select(int k)
    {
        for (int p = 1; p <= slotList.Count; p++)
        {
            slotList[p - 1].SelectIcon(p == k);
            if (p == k) selectedSlotNo = k;
        }
    }

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }

    public void OnClickConfirmBtn()
    {
        ItemUi.Click();
        // An unchanged icon needs no request, so the layer closes at once; otherwise it stays open
        // after the request is sent.
        if (selectedSlotNo == (VQ_Data.Instance?.csGod?.icon ?? 0)) EndSelectIcon();
        else NetController.Instance?.ReqSetGodIcon(selectedSlotNo);
    }

    public void EndSelectIcon() => VQ_Layer.Instance?.PopLayer(false, false);
}

/// <summary>One portrait of the icon picker.</summary>
public class GodIconSlot : Behaviour
{
    public Image? iconImg;
    public GameObject? selectedImg;
    public int iconNo;
    public Action<int>? callback;

    protected override void Awake() => selectedImg?.SetActive(false);

    public void SetData(int iconNo)
    {
        this.iconNo = iconNo;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (iconImg != null) iconImg.Sprite = VQ_Res.Instance?.GetGodIconThumSprite(iconNo);
    }

    public void SelectIcon(bool on) => selectedImg?.SetActive(on);

    /// <summary>
    /// Reports the icon number, not the slot's index, and does nothing while no callback is set.
    /// </summary>
    public void OnClickBtn() => callback?.Invoke(iconNo);
}
