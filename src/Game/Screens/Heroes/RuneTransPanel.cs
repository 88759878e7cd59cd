/*
 * Lets the player choose a target rune and an amount, then asks the server to move experience from
 * the shown rune. InitData has to run first: it sets the source, connects the list once and fills
 * runeList, from which the list binds its rows through IListSource. Clicks change csSelectedRune
 * and transExp, OnClickTransBtn checks them and asks for confirmation, and ReqTransRune sends the
 * command. The reply overwrites the experience of the held runes, and since runeList refers to
 * those same objects, a redraw is enough to show it. TransCell and TransCellItem are the reusable
 * row and its entries.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using static Game.Net.CommandReply;

namespace Game.Screens.Heroes;

/// <summary>
/// Passes experience from the shown rune to another owned rune ("tr"): a grid of every rune kind (5 x 5),
/// the amount in steps of 10 or 100, and the amount the target receives.
/// </summary>
public class RuneTransPanel : Behaviour, IListSource
{
    public Rune? csRune;
    /// <summary>The chosen target; kept when the panel is opened again on the same screen.</summary>
    public Rune? csSelectedRune;
    /// <summary>
    /// Keyed by the number of the rune kind, but read by position: the order of insertion is the
    /// order on screen.
    /// </summary>
    public OrderedDictionary<int, Rune> runeList = new();
    /// <summary>0 steps by 10, 1 by 100.</summary>
    public int btnType;
    /// <summary>
    /// Amount taken from the source, not the amount the target gets; see Received.
    /// </summary>
    public int transExp;
    public int itemCountPerRow = 5;
    public Button?[] typeBtn = new Button?[2];
    public Label? transBtnText, cancelBtnText;
    public ListView? listView;
    public GameObject? sampleCell;
    /// <summary>
    /// Raised by the cancel button. The panel does not hide itself, so the subscriber has to.
    /// </summary>
    public event Action? OnCancelBtn;

    public const int RowCountValue = 5;
    public const float RowHeightValue = 112f;
    public const string CellKey = "TransCell";
    /// <summary>
    /// Keeps InitData from registering the template and source again when the panel is reopened. It
    /// stays false while there is no list view, so a later call can still connect it.
    /// </summary>
    private bool _listReady;

    protected override void Awake()
    {
        ItemUi.SetText(cancelBtnText, VQ_Lang.GetText("uiCommonCancel"));
        sampleCell?.SetActive(false);
    }

    /// <summary>
    /// Step and amount start afresh for each call, while csSelectedRune is left alone. Kinds the
    /// player lacks get a placeholder with rNo 0, the value that entries and clicks test to tell
    /// owned from not owned.
    /// </summary>
    public void InitData(Rune rune)
    {
        csRune = rune;
        btnType = 0;
        UpdateTypeBtn();
        transExp = 0;
        UpdateTransBtn();
        runeList.Clear();
        if (!_listReady && listView != null)
        {
            listView.RegisterTemplate(CellKey, new Prefab(CellKey, parent => RuneScreenTemplates.BuildTransCell(parent, this)));
            _listReady = true;
            listView.SetSource(this);
        }
        itemCountPerRow = 5;
        var data = VQ_Data.Instance;
        if (data != null)
            foreach (var row in data.cfgRunes.Values.OrderBy(r => r.order))
                runeList[row.no] = data.runes.TryGetValue(row.no, out var owned) ? owned : new Rune { cfgRune = row, rNo = 0 };
        UpdateListView();
    }

    /// <summary>
    /// Reads the scroll position before the reload and writes it back afterwards, so a redraw does
    /// not move the grid under the player.
    /// </summary>
    public void UpdateListView()
    {
        if (listView == null) return;
        float y = listView.Position;
        listView.Reload();
        listView.RefreshShown();
        listView.Position = y;
    }

    int IListSource.RowCount => RowCountValue;
    float IListSource.RowHeight(int index) => RowHeightValue;
    string IListSource.TemplateKey(int index) => CellKey;
    void IListSource.Bind(GameObject cell, int index) => OnGetItemByIndex(listView, index, cell);

    /// <summary>
    /// Fills one row object with the runes at its positions. A negative index or a missing object
    /// gives null.
    /// </summary>
    public GameObject? OnGetItemByIndex(ListView? view, int index, GameObject? cellObj)
    {
        if (index < 0 || cellObj == null) return null;
        var cell = cellObj.GetComponent<TransCell>();
        if (cell == null) return cellObj;
        cell.index = index;
        for (int i = 0; i < cell.items.Length; i++)
        {
            var entry = cell.items[i];
            if (entry == null) continue;
            // Row 2, entry 3 gives 2 * 5 + 3 = 13, the fourteenth rune in display order. Positions
            // past the end of runeList hide their entry, and a later bind with a rune shows it
            // again.
            int p = index * 5 + i;
            if (p < runeList.Count)
            {
                if (!cell.initialised) entry.Init();
                var rune = runeList.GetAt(p).Value;
                entry.SetData(index, rune, p);
                // The list hands its row objects back in any order when it redraws, and a row's first bind may
                // come before the list is filled, so the mark follows the chosen target, not the object.
                entry.checkImg?.SetActive(csSelectedRune is { } chosen && ReferenceEquals(rune, chosen));
                entry.GameObject.SetActive(true);
            }
            else entry.GameObject.SetActive(false);
        }
        cell.initialised = true;
        return cellObj;
    }

    private void UpdateTypeBtn()
    {
        // The flag passed is "grey": the chosen step keeps its colour and the other one loses it.
        for (int i = 0; i < typeBtn.Length; i++) VQ_Res.grayscaleMat.Apply(typeBtn[i]?.GetComponent<Image>(), i != btnType);
    }

    /// <summary>
    /// Only the step changes; an amount already chosen stays as it is.
    /// </summary>
    public void OnClickTypeBtn(int idx)
    {
        btnType = idx;
        UpdateTypeBtn();
    }

    /// <summary>
    /// Accepts only an owned rune of a different kind than the source. A second click on the chosen
    /// target leaves it chosen.
    /// </summary>
    public void OnClickCheckBtn(TransCellItem cell)
    {
        if (csRune == null || cell.csRune == null || cell.csRune.rNo < 1) return;
        if (cell.csRune.cfgRune.no == csRune.cfgRune.no) return;
        // Moves the mark at once on the rows in view without a reload. Other rows get theirs from
        // csSelectedRune when they are bound.
        if (listView != null)
            foreach (var (_, obj) in listView.ShownCells)
                if (obj.GetComponent<TransCell>() is { initialised: true } row)
                    foreach (var e in row.items) e?.checkImg?.SetActive(ReferenceEquals(e, cell));
        csSelectedRune = cell.csRune;
    }

    private bool SourceAtMax => csRune != null && csRune.enchant >= csRune.cfgRune.maxEnchant;

    /// <summary>What the target receives: three tenths in whole tens, or everything once the source is at its highest level.</summary>
    public int Received => SourceAtMax ? transExp : transExp / 10 * 3;

    /// <summary>
    /// Below the highest level a step that would exceed the source's experience is ignored; at the
    /// highest level it is cut to what is left. With 257 experience and steps of 100 the first case
    /// stops at 200, and steps of 10 then reach 250; the second goes 100, 200, 257. The sums use
    /// long so that they cannot overflow.
    /// </summary>
    public void OnClickAddBtn(bool isAdd)
    {
        ItemUi.Click();
        if (csRune == null) return;
        int step = btnType != 0 ? 100 : 10;
        if (!isAdd) transExp = Math.Max(0, transExp - step);
        else if (SourceAtMax) transExp = (int)Math.Min((long)transExp + step, csRune.enchantExp);
        else if ((long)transExp + step <= csRune.enchantExp) transExp += step;
        UpdateTransBtn();
    }

    public void UpdateTransBtn() => ItemUi.SetText(transBtnText, VQ_Lang.Format("uiRuneTrans", transExp, Received));

    private static string Job(Rune r) => VQ_Lang.GetText("JOB_" + ItemUi.N(r.cfgRune.equipHeroNo));
    private static string RuneName(Rune r) => VQ_Lang.GetText("RUNE_NAME_" + ItemUi.N(r.cfgRune.no));

    /// <summary>
    /// Checks for a target before the amount, so with both missing the player is told about the
    /// target. Nothing is sent until the dialog reports button 1.
    /// </summary>
    public void OnClickTransBtn()
    {
        if (csSelectedRune == null) { ItemUi.RedToast("uiRuneTransExcept1"); return; }
        if (transExp <= 0) { ItemUi.RedToast("uiRuneTransExcept2"); return; }
        var s = csRune!;
        var t = csSelectedRune;
        var msg = VQ_Lang.GetText("uiRuneTransMsg", Job(s), s.enchant, RuneName(s), Job(t), t.enchant, RuneName(t), transExp, Received);
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, msg, "", btn => { if (btn == 1) ReqTransRune(); });
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }

    /// <summary>
    /// Sends the amount taken from the source, not Received. Both runes are named by rNo, not by
    /// the kind number used as the key of runeList.
    /// </summary>
    public void ReqTransRune()
    {
        if (csRune == null || csSelectedRune == null) return;
        NetCommand.Of("tr").Add("bRURNo", csRune.rNo).Add("tRURNo", csSelectedRune.rNo).Add("exp", transExp).Send(OnResTransRune, true);
    }

    /// <summary>
    /// Takes the two new experience totals from the reply instead of working them out. They are
    /// stored before the redraw, because the entries read enchantExp from the runes. The amount
    /// returns to 0, but the target stays chosen for another transfer.
    /// </summary>
    public void OnResTransRune(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        if (!Accept(root, "tr", res =>
            {
                var b = JsonRead.Obj(res, "baseru");
                var t = JsonRead.Obj(res, "transru");
                return (BaseNo: JsonRead.Int(b, "ruNo"), BaseExp: JsonRead.Int(b, "exp"), TransNo: JsonRead.Int(t, "ruNo"), TransExp: JsonRead.Int(t, "exp"));
            }, out var r)) return;

        // a rune number the player does not hold is skipped
        if (data.runes.TryGetValue(r.BaseNo, out var source)) source.enchantExp = r.BaseExp;
        if (data.runes.TryGetValue(r.TransNo, out var target)) target.enchantExp = r.TransExp;
        UpdateListView();
        transExp = 0;
        UpdateTransBtn();
        OpenScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateListView();
        // the gauge of the rune screen on top follows, whether or not an inventory is open
        OpenScreens.Top<RuneInfoLayer>(UIName.RuneInfoLayer)?.UpdateGage();
    }
}

/// <summary>One row of the transfer grid: five entries, left to right.</summary>
public class TransCell : Behaviour
{
    public int index = -1;
    public TransCellItem?[] items = new TransCellItem?[5];
    /// <summary>
    /// Set after the first bind; OnClickCheckBtn passes over rows that have not been bound yet.
    /// </summary>
    public bool initialised;
}

/// <summary>One entry of the transfer grid: a rune with its level, wearer and experience gauge, or a greyed rune not owned.</summary>
public class TransCellItem : Behaviour
{
    public Image? frameImg;
    public Image? thumImg;
    public Label? enchantText;
    public GameObject? heroFrame;
    public GameObject?[] heroThumImg = new GameObject?[5];
    public GameObject? checkImg;
    public Button? checkBtn;
    public GameObject? gageBg;
    public Label? gageText;
    public RectTransform? gage;
    public Rune? csRune;
    public int index = -1;
    /// <summary>
    /// Position in runeList, whereas index is the row.
    /// </summary>
    public int itemIndex = -1;

    public void Init() => checkImg?.SetActive(false);

    /// <summary>
    /// Entries are reused, so each branch sets everything the other one may have changed: colours,
    /// level text, wearer, gauge and whether the button reacts.
    /// </summary>
    public void SetData(int index, Rune rune, int itemIndex)
    {
        csRune = rune;
        this.index = index;
        this.itemIndex = itemIndex;
        if (thumImg != null) thumImg.Sprite = VQ_Res.Instance?.GetRuneThumSprite(rune.cfgRune.no);
        if (rune.rNo < 1)
        {
            VQ_Res.grayscaleMat.Apply(frameImg, true);
            VQ_Res.grayscaleMat.Apply(thumImg, true);
            ItemUi.SetActive(enchantText, false);
            heroFrame?.SetActive(false);
            gageBg?.SetActive(false);
            if (checkBtn != null) checkBtn.Interactable = false;
            return;
        }
        VQ_Res.grayscaleMat.Apply(frameImg, false);
        VQ_Res.grayscaleMat.Apply(thumImg, false);
        ItemUi.SetText(enchantText, "+" + ItemUi.N(rune.enchant));
        ItemUi.SetActive(enchantText, true);
        if (rune.rHeroNo > 0)
        {
            // rHeroNo is the number of the player's own hero record, while the portraits go by
            // hero kind, so the record is looked up first. Kind 3 switches on index 2; 0, when no
            // record matches, switches on none.
            int heroNo = 0;
            if (VQ_Data.Instance is { } data)
                foreach (var h in data.heroes.Values)
                    if (h != null && h.csUnitData.rNo == rune.rHeroNo) { heroNo = h.csUnitData.cfgUnit.no; break; }
            for (int i = 0; i < heroThumImg.Length; i++) heroThumImg[i]?.SetActive(heroNo == i + 1);
            heroFrame?.SetActive(true);
        }
        else heroFrame?.SetActive(false);
        int need = FormulaController.GetRuneExp(rune.enchant);
        // A need of 0 counts as full and avoids the division. The cast keeps fractions: 30 of 120
        // gives 0.25. Experience above the need is clamped to a full bar, while the text still
        // shows the real number.
        float ratio = Math.Clamp(need == 0 ? 1f : (float)rune.enchantExp / need, 0f, 1f);
        if (gage != null) gage.LocalScale = new Vector3(ratio, 1, 1);
        gageBg?.SetActive(true);
        ItemUi.SetText(gageText, ItemUi.N(rune.enchantExp));
        if (checkBtn != null) checkBtn.Interactable = true;
    }
}
