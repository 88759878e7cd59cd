/*
 * Shows the god tab as one recycling list that mixes headings, the awakening and rebirth rows, and
 * skills. UpdateTable rebuilds dataList from the god's skills, stores the row count and hands this
 * object to the list view, which then asks it for heights, the template and the content of each
 * cell. Start registers the cell template before the first table update. The screen also listens
 * to its UIAction while active, and _subscribed keeps that to one subscription.
 */
using System.Globalization;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Screens.Heroes;

/// <summary>The kinds of row in the god list.</summary>
public enum GodCellType
{
    SkillCell = 0,
    SectionCell = 1,
    AwakenCell = 2,
    RebirthCell = 3,
    GetPassiveCell = 4,
}

/// <summary>One row of the god list: its fixed row number (0 for passives), kind, text and skill.</summary>
public record struct GodCellData(int row, GodCellType cellType, string? stringData, Skill? skill);

/// <summary>
/// The god tab screen: the god's awakening, the rebirth, the active skills, the acquisition of a new
/// passive and every owned passive, one recycling list of rows.
/// </summary>
public partial class GodLayer : TabUI, IListSource
{
    public const string CellKey = "GodSkillSlotCell";
    public const float RowHeightValue = 108f, SectionHeight = 70f;

    public UIAction? csUIAction;
    public RectTransform? rectTr, bgRectTr;
    public ListView? listView;
    public GodSkillSlotCell? sampleCell;
    public Label? titleText, titleRebirthPointText;
    public List<GodCellData>? dataList;

    /// <summary>
    /// The row count given to the list view, taken from dataList in UpdateTable; changing dataList
    /// alone does not update it.
    /// </summary>
    private int _rows;
    /// <summary>
    /// Start and OnActivated both call Subscribe, so without this flag the handlers could be
    /// attached twice and run twice for each event.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        csUIAction ??= GetComponent<UIAction>();
        if (rectTr != null && bgRectTr != null) bgRectTr.Size = new Vector2(bgRectTr.Size.X, rectTr.Size.Y - 116);
        ItemUi.SetText(titleText, VQ_Lang.GetText("uiGodTitle"));
        // The sample is hidden because the visible rows are built from the template registered
        // next.
        sampleCell?.GameObject.SetActive(false);
        listView?.RegisterTemplate(CellKey, new Prefab(CellKey, parent => HeroScreenTemplates.BuildGodCell(parent)));
        UpdateRebirth();
        UpdateTable();
        Subscribe();
    }

    public override void OnActivated()
    {
        base.OnActivated();
        // Does nothing if csUIAction is not yet known; Start then subscribes once it has found the
        // component.
        Subscribe();
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        if (_subscribed && csUIAction != null)
        {
            csUIAction.OnActEnableEnd -= OnActEnableEnd;
            csUIAction.OnActDisableEnd -= OnActDisableEnd;
        }
        // Cleared so that the next activation attaches the handlers again.
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_subscribed || csUIAction == null) return;
        csUIAction.OnActEnableEnd += OnActEnableEnd;
        csUIAction.OnActDisableEnd += OnActDisableEnd;
        _subscribed = true;
    }

    public void OnActEnableEnd()
    {
        if (VQ_Data.Instance is { } d && d.PrefInfo.tutoGod == 0) TutorialLayer.Show(TutorialLayer.TutoName.GodLayer);
    }

    public void OnActDisableEnd() { }

    public void UpdateAll()
    {
        UpdateRebirth();
        UpdateTable();
    }

    public void UpdateRebirth() => HeroUi.Count(titleRebirthPointText, ItemUi.N(VQ_Data.Instance?.RebirthPoint ?? 0));

    /// <summary>Rebuilds the rows from the god's skills, in the map's order.</summary>
    public void InitTableViewData()
    {
        var actives = new List<Skill>();
        var passives = new List<Skill>();
        if (VQ_Data.Instance?.csGod?.skills is { } skills)
            foreach (var s in skills.Values)
            {
                // Skills are split by type, and one that is neither "GA" nor "GP" gets no row.
                if (s.cfgSkill.sType == "GA") actives.Add(s);
                else if (s.cfgSkill.sType == "GP") passives.Add(s);
            }
        dataList ??= new List<GodCellData>();
        dataList.Clear();
        dataList.Add(new(0, GodCellType.SectionCell, VQ_Lang.GetText("uiGuildTabBtn0"), null));
        dataList.Add(new(1, GodCellType.AwakenCell, VQ_Lang.GetText("uiGodRebirthDesc"), null));
        dataList.Add(new(2, GodCellType.RebirthCell, VQ_Lang.GetText("uiGodRebirthDesc"), null));
        dataList.Add(new(3, GodCellType.SectionCell, VQ_Lang.GetText("uiGodActiveSkill"), null));
        // Rows for the actives the god has; server data with fewer than three gives fewer rows.
        for (int i = 0; i < 3 && i < actives.Count; i++) dataList.Add(new(4 + i, GodCellType.SkillCell, null, actives[i]));
        // The row number is a fixed label, not the list index: with two actives this heading
        // stands at index 6 but still has row 7.
        dataList.Add(new(7, GodCellType.SectionCell, VQ_Lang.GetText("uiGodPassiveSkill"), null));
        dataList.Add(new(8, GodCellType.GetPassiveCell, null, null));
        // Passives share row 0 with the first heading, so the row number alone does not identify
        // them; the cell type and the skill do.
        foreach (var p in passives) dataList.Add(new(0, GodCellType.SkillCell, null, p));
    }

    public void UpdateTable()
    {
        InitTableViewData();
        _rows = dataList!.Count;
        if (listView == null) return;
        listView.SetSource(this);
    }

    public void TableviewScrollDown()
    {
        if (listView != null && _rows > 0) listView.ScrollToIndex(_rows - 1);
    }

    /// <summary>
    /// Plays the upgrade effect on the first matching skill row. Only cells currently shown are
    /// searched, so a skill scrolled out of view gets no effect.
    /// </summary>
    public void UpgradeSkillEffect(int skillNo)
    {
        if (listView == null) return;
        foreach (var (_, cell) in listView.ShownCells)
            if (cell.GetComponent<GodSkillSlotCell>() is { } c && c.cellData.cellType == GodCellType.SkillCell && c.cellData.skill?.cfgSkill.no == skillNo)
            {
                c.EffectUpgradeSkill();
                return;
            }
    }

    public void OnClickCloseBtn()
    {
        ItemUi.Click();
        VQ_Layer.Instance?.PopLayer(true, false);
        if (VQ_Layer.Instance?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
    }

    public void OnClickTestBtn()
    {
        ItemUi.Click();
        ToastLayer.Show(VQ_Lang.GetText("uiComingSoon"), ItemUi.Red);
    }

    int IListSource.RowCount => _rows;

    /// <summary>
    /// Headings are lower than other rows. An index outside the data gets the ordinary height
    /// instead of an exception.
    /// </summary>
    float IListSource.RowHeight(int index) =>
        dataList != null && index >= 0 && index < dataList.Count && dataList[index].cellType == GodCellType.SectionCell ? SectionHeight : RowHeightValue;

    /// <summary>
    /// One template serves all kinds of row, so a recycled cell may have shown another kind before,
    /// and SetData has to set it up from the new row's data.
    /// </summary>
    string IListSource.TemplateKey(int index) => CellKey;

    void IListSource.Bind(GameObject cell, int index)
    {
        // A missing list or an index outside it leaves the cell as it is.
        if (dataList == null || index < 0 || index >= dataList.Count) return;
        cell.GetComponent<GodSkillSlotCell>()?.SetData(dataList[index]);
    }
}
