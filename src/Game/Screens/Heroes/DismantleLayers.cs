/*
 * Lets the player edit dismantle rules per grade, and applies them to the inventory in bulk. The
 * abstract grid maps each pair of family and sub-grade to a row of controls and to a rule; its two
 * subclasses supply the rule set and the kind number sent with a change. An edit alters the shared
 * rule first, then redraws the row, then sends the rule, since the sent value is read back from
 * the rule set. The bulk screen also picks matching items and requests their dismantling, while
 * the automatic screen adds an on/off switch.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using brenvok;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Rules.Commands;

namespace Game.Screens.Heroes;

/// <summary>One row of a dismantle rule grid: the awaken limit, the enchant-point / token choice and the dismantle switch.</summary>
public sealed class PrefCell
{
    public Label? gradeText;
    public InputField? awakenInputField;
    public Label? chkTextToEP;
    public GameObject? chkImgToEp;
    public Label? chkTextToToken;
    public GameObject? chkImgToToken;
    public Label? chkTextToDismantle;
    public GameObject? chkImgToDismantle;
    // the buttons sit on the labels' parents
    public Button? epBtn, tokenBtn, dismantleBtn;
}

/// <summary>
/// The rule grid both dismantle screens share: eleven rows (human 1-5, dragon 3-5, god 3-5) over one rule
/// set. Every change is kept in the player state at once and sent with "spfd" under the screen's rule kind.
/// </summary>
public abstract class DismantleRuleGrid : Behaviour
{
    public UIAction? csUIAction;
    public Label? titleText;
    public Label?[] gradeMText = new Label?[3];
    /// <summary>
    /// Indexed by sub-grade less 1, while the dragon and god arrays start at sub-grade 3 and are
    /// indexed by sub-grade less 3.
    /// </summary>
    public PrefCell?[] humanCell = new PrefCell?[5];
    public PrefCell?[] dragonCell = new PrefCell?[3];
    public PrefCell?[] godCell = new PrefCell?[3];

    /// <summary>The rule kind sent with each change: 1 bulk, 2 automatic.</summary>
    protected abstract int PrefType { get; }

    /// <summary>
    /// Null while there is no player data; Slot then returns null and the edit handlers stop early.
    /// </summary>
    protected abstract PrefDismantles? Rules { get; }

    protected static IEnumerable<(int M, int S)> Rows()
    {
        for (int s = 1; s <= 5; s++) yield return (1, s);
        for (int s = 3; s <= 5; s++) yield return (2, s);
        for (int s = 3; s <= 5; s++) yield return (3, s);
    }

    /// <summary>
    /// Turns a grade pair into its controls: (2, 3) is dragonCell[0]. A pair without a row, such as
    /// (2, 2), gives null.
    /// </summary>
    protected PrefCell? Cell(int m, int s) => m switch
    {
        1 when s >= 1 && s <= 5 => humanCell[s - 1],
        2 when s >= 3 && s <= 5 => dragonCell[s - 3],
        3 when s >= 3 && s <= 5 => godCell[s - 3],
        _ => null,
    };

    /// <summary>
    /// Rule arrays start at sub-grade 1 in each family, unlike the control arrays. For (2, 3) the
    /// rule is at index 2 but the controls are at index 0, so don't share an index between them.
    /// </summary>
    protected PrefDismantle? Slot(int m, int s) => Rules?.Family(m) is { } f && s >= 1 && s <= f.Length ? f[s - 1] : null;

    /// <summary>
    /// Meant to run once, from Awake. It adds handlers without removing earlier ones, so a second
    /// run would make one click toggle a rule twice.
    /// </summary>
    protected void SetUpGrid()
    {
        csUIAction = GetComponent<UIAction>();
        for (int m = 1; m <= 3; m++) ItemUi.SetText(gradeMText[m - 1], VQ_Lang.GetText("GRADE_M_" + ItemUi.N(m)));
        foreach (var (m, s) in Rows())
        {
            var cell = Cell(m, s);
            if (cell == null) continue;
            ItemUi.SetText(cell.chkTextToEP, VQ_Lang.GetText("uiCommonEnchantPoint"));
            ItemUi.SetText(cell.chkTextToToken, VQ_Lang.GetText("uiCommonToken"));
            ItemUi.SetText(cell.chkTextToDismantle, VQ_Lang.GetText("uiCommonDismantle"));
            int gm = m, gs = s;
            if (cell.epBtn != null) cell.epBtn.OnClick += () => OnClickDismantleTypeBtn(gm, gs, 1);
            if (cell.tokenBtn != null) cell.tokenBtn.OnClick += () => OnClickDismantleTypeBtn(gm, gs, 2);
            if (cell.dismantleBtn != null) cell.dismantleBtn.OnClick += () => OnClickDismantleBtn(gm, gs);
            var field = cell.awakenInputField;
            if (field != null) field.OnEndEdit += _ => OnEndEditToDismantleAwaken(gm, gs, field.Text);
        }
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    /// <summary>
    /// Redraws the rows from the rules and sends nothing itself.
    /// </summary>
    public virtual void UpdateUI()
    {
        foreach (var (m, s) in Rows())
        {
            var slot = Slot(m, s);
            if (slot != null && Cell(m, s)?.awakenInputField is { } field) field.Text = ItemUi.N(slot.awaken);
            UpdateChkDismantleType(m, s);
            UpdateChkDismantle(m, s);
        }
    }

    /// <summary>
    /// Type 1 ticks enchant points and any other value ticks token, so exactly one is shown. Both
    /// turn grey when the row's dismantle switch is off, as the choice then has no effect.
    /// </summary>
    public void UpdateChkDismantleType(int gradeM, int gradeS)
    {
        var cell = Cell(gradeM, gradeS);
        var slot = Slot(gradeM, gradeS);
        if (cell == null || slot == null) return;
        cell.chkImgToEp?.SetActive(slot.dismantleType == 1);
        cell.chkImgToToken?.SetActive(slot.dismantleType != 1);
        VQ_Res.grayscaleMat.Apply(cell.chkImgToEp?.GetComponent<Image>(), !slot.isDismantle);
        VQ_Res.grayscaleMat.Apply(cell.chkImgToToken?.GetComponent<Image>(), !slot.isDismantle);
    }

    public void UpdateChkDismantle(int gradeM, int gradeS)
    {
        var slot = Slot(gradeM, gradeS);
        if (slot != null) Cell(gradeM, gradeS)?.chkImgToDismantle?.SetActive(slot.isDismantle);
    }

    /// <summary>
    /// Choosing the type already set sends nothing.
    /// </summary>
    public void OnClickDismantleTypeBtn(int gradeM, int gradeS, int dismantleType)
    {
        var slot = Slot(gradeM, gradeS);
        if (slot == null || slot.dismantleType == dismantleType) return;
        slot.dismantleType = dismantleType;
        UpdateChkDismantleType(gradeM, gradeS);
        SendRule(gradeM, gradeS);
    }

    /// <summary>
    /// The type ticks are redrawn too, because their greying depends on this switch.
    /// </summary>
    public void OnClickDismantleBtn(int gradeM, int gradeS)
    {
        var slot = Slot(gradeM, gradeS);
        if (slot == null) return;
        slot.isDismantle = !slot.isDismantle;
        UpdateChkDismantleType(gradeM, gradeS);
        UpdateChkDismantle(gradeM, gradeS);
        SendRule(gradeM, gradeS);
    }

    public void OnEndEditToDismantleAwaken(int gradeM, int gradeS, string text)
    {
        var slot = Slot(gradeM, gradeS);
        var field = Cell(gradeM, gradeS)?.awakenInputField;
        if (slot == null) return;
        // Empty text, letters, a negative number or one too large for an int puts the old limit
        // back and sends nothing. So 99999999999 restores the old value, while a readable number
        // above the maximum is lowered to it.
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < 0)
        {
            if (field != null) field.Text = ItemUi.N(slot.awaken);
            return;
        }
        // a limit above the highest the server keeps stands for that highest: no item awakens beyond it
        slot.awaken = Math.Min(v, CommandBounds.DismantleRuleAwakenMax);
        // Writes the stored value back, so that a lowered limit is what the player sees.
        if (field != null) field.Text = ItemUi.N(slot.awaken);
        SendRule(gradeM, gradeS);
    }

    /// <summary>
    /// Reads the value from the rule set, so the rule must be changed before the call. Callers have
    /// already found a rule through Slot, which means Rules isn't null here.
    /// </summary>
    private void SendRule(int gradeM, int gradeS) =>
        NetController.Instance?.ReqSetPrefDismantle(PrefType, StaticSet.GetITokenKey(gradeM, gradeS), Rules!.GetCVal(gradeM, gradeS));

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>The bulk dismantle screen: the standing rules, and one "dmi" for every item of the inventory's list they select.</summary>
public class AllDismantleLayer : DismantleRuleGrid
{
    public Label? etcTitleText, newTitleText, newChkTextToDismantle, dismantleOkBtnText;
    public GameObject? newChkImgToDismantle;
    /// <summary>The inventory's own filtered map (shared, not copied), empty filler records included.</summary>
    public OrderedDictionary<int, Item> itemFilteredList = new();

    /// <summary>Enchant points from which no more are taken in.</summary>
    public const int EnchantPointCeiling = 1699999999;

    protected override int PrefType => 1;

    protected override PrefDismantles? Rules => VQ_Data.Instance?.prefAllDismantles;

    protected override void Awake()
    {
        SetUpGrid();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiCommonAllDismantle"));
        ItemUi.SetText(etcTitleText, VQ_Lang.GetText("uiAllDismantleEtc"));
        ItemUi.SetText(newTitleText, VQ_Lang.GetText("uiAllDismantleNew"));
        ItemUi.SetText(newChkTextToDismantle, VQ_Lang.GetText("uiCommonDismantle"));
        // Awake starts with an empty map, so InitData has to come after it or the inventory's map
        // is lost.
        itemFilteredList = new();
        UpdateUI();
    }

    public void InitData(OrderedDictionary<int, Item> list) => itemFilteredList = list;

    /// <summary>
    /// The switch for new items belongs to the whole rule set and not to a row, so it is drawn here
    /// before the grid.
    /// </summary>
    public override void UpdateUI()
    {
        newChkImgToDismantle?.SetActive(Rules?.isNew == true);
        base.UpdateUI();
    }

    public void OnClickNewDismantleBtn()
    {
        var rules = Rules;
        if (rules == null) return;
        rules.isNew = !rules.isNew;
        newChkImgToDismantle?.SetActive(rules.isNew);
        NetController.Instance?.ReqSetPrefDismantle(1, "is_new", rules.isNew ? "1" : "0");
    }

    /// <summary>
    /// Nothing is selected until the player confirms; DismantleAll then reads the list and the
    /// rules as they are at that time.
    /// </summary>
    public void OnClickDismantleOkBtn() =>
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiExceptAllDismantleConfirm"), "", DismantleAll);

    /// <summary>The confirmation: closes the dialog (the alert's own handling then closes this screen) and sends what the rules select.</summary>
    public void DismantleAll(int btnIdx)
    {
        if (btnIdx != 1) return;
        VQ_Layer.Instance?.PopLayer(true, false);
        var (toEp, toToken) = Select(itemFilteredList.Values, Rules!, VQ_Data.Instance?.EnchantPoint ?? 0, () => ItemUi.RedToast("uiServerMsg122"));
        // With both lists empty a message replaces the request. If just one is empty, the request
        // still goes out with an empty string for it.
        if (toEp.Count == 0 && toToken.Count == 0)
        {
            ItemUi.RedToast("uiServerMsg10");
            return;
        }
        NetController.Instance?.ReqDismantleItem(string.Join("|", toEp.Select(ItemUi.N)), string.Join("|", toToken.Select(ItemUi.N)), 0);
    }

    /// <summary>The record numbers the rules send to enchant points and to tokens, in list order.</summary>
    public static (List<int> ToEp, List<int> ToToken) Select(IEnumerable<Item> items, PrefDismantles rules, int enchantPoint, Action onPointsFull)
    {
        var ep = new List<int>();
        var token = new List<int>();
        foreach (var item in items)
        {
            // Skips filler records, whose number is below 1, and items that are locked or worn by
            // a hero.
            if (item.rNo < 1 || item.isLock == 1 || item.rHeroNo > 0) continue;
            // Items still marked new are spared unless the rule set includes them.
            if (!rules.isNew && item.isNew) continue;
            var family = rules.Family(item.cfgItem.gradeM);
            // Guards the array access below: an item of an unknown family or with a sub-grade
            // outside the array is kept.
            if (family == null || item.gradeS < 1 || item.gradeS > family.Length) continue;
            var slot = family[item.gradeS - 1];
            // The limit is inclusive. With a limit of 3 an item awakened 3 times is taken and one
            // awakened 4 times is kept; 0 takes just items never awakened.
            if (!slot.isDismantle || item.awaken > slot.awaken) continue;
            switch (slot.dismantleType)
            {
                case 1:
                    // Compares the points held before the request, without adding what this
                    // selection will yield. At exactly 1699999999 the item is still taken; above
                    // it the callback runs for each such item, and token items are collected as
                    // usual.
                    if (enchantPoint > EnchantPointCeiling) onPointsFull();
                    else ep.Add(item.rNo);
                    break;
                case 2: token.Add(item.rNo); break;
            }
        }
        return (ep, token);
    }
}

/// <summary>The automatic dismantle screen: the switch, and the rules applied to items as they drop.</summary>
public class AutoDismantleLayer : DismantleRuleGrid
{
    public Label? descText;
    public Button? switchBtn;
    public GameObject? switchPanel;

    protected override int PrefType => 2;

    protected override PrefDismantles? Rules => VQ_Data.Instance?.prefAutoDismantles;

    protected override void Awake()
    {
        SetUpGrid();
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiAutoDIsmantleTitle"));
        ItemUi.SetText(descText, VQ_Lang.GetText("uiAutoDIsmantleDesc"));
        // Shown when there is no player data; otherwise UpdateSwitchBtn replaces it with the real
        // state a moment later.
        ItemUi.SetText(switchBtn?.GetComponentInChildren<Label>(), VQ_Lang.GetText("uiAutoDIsmantleTitle") + " OFF");
        UpdateUI();
        switchPanel?.SetActive(true);
        UpdateSwitchBtn();
    }

    /// <summary>
    /// Redraws the switch and also sends the setting. As Awake calls it, opening the screen sends
    /// the current state once even without a click.
    /// </summary>
    public void UpdateSwitchBtn()
    {
        var data = VQ_Data.Instance;
        if (data == null) return;
        bool on = data.PrefInfo.isAutoDism == 1;
        VQ_Res.grayscaleMat.Apply(switchBtn?.GetComponent<Image>(), !on);
        ItemUi.SetText(switchBtn?.GetComponentInChildren<Label>(), VQ_Lang.GetText("uiAutoDIsmantleTitle") + (on ? " ON" : " OFF"));
        NetController.Instance?.ReqSetPref(StaticSet.KEY_DISMANTLE_AUTO_ON_OFF, on ? 1 : 0);
    }

    public void OnClickSwitchBtn()
    {
        ItemUi.Click();
        var data = VQ_Data.Instance;
        if (data == null) return;
        // Any value other than 1 counts as off and becomes 1. The new state is stored before the
        // redraw and before RepeatAutoDismantle, so both come after the change.
        data.PrefInfo.isAutoDism = data.PrefInfo.isAutoDism == 1 ? 0 : 1;
        UpdateSwitchBtn();
        VQ_Layer.Instance?.csMainLayer?.RepeatAutoDismantle();
    }
}
