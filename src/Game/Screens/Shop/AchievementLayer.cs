/*
 * Lists the achievements and lets the player claim the reward of each one's current step.
 * AchievementLayer sorts the stored achievements into filteredList, and the list view calls
 * BindRow to fill a row object from the entry at its index. Each AchievementCell draws its
 * achievement and sends the claim. The reply enters through the layer's ReceiveDia, which passes
 * it to the row with the same number, and that row plays the diamonds and redraws itself. Closing
 * the screen saves the data and refreshes the badge.
 */
using System.Globalization;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>
/// The achievements: claimable ones first, then those cleared to the end, then those in progress; each
/// step's diamonds are claimed with "gar".
/// </summary>
public partial class AchievementLayer : Behaviour
{
    public const string RowTemplate = "AchievementCell";
    public const float RowHeight = 140f;

    public UIAction? csUIAction;
    public Label? titleText;
    public ListView? listView;
    public AchievementCell? sampleCell;
    /// <summary>
    /// Keyed by achievement number but read by position: the insertion order is the display order.
    /// </summary>
    public OrderedDictionary<int, Achieve> filteredList = new();

    private bool _activated;
    /// <summary>
    /// Row objects whose cell has already had Init. A row may be bound again for another index, and
    /// this keeps Init to once per object.
    /// </summary>
    private readonly HashSet<GameObject> _initialised = new();

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiAchieveTitle");
        ShopUi.Show(sampleCell, false);
        filteredList = new OrderedDictionary<int, Achieve>();
    }

    protected override void OnEnable()
    {
        // The list is built at the first enable only; enabling the same screen again keeps its
        // rows and order.
        if (_activated) return;
        _activated = true;
        UpdateUI();
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    protected override void OnDisable()
    {
        // A screen that was never enabled has nothing to save.
        if (!_activated) return;
        VQ_Data.Instance?.SaveData();
        VQ_Layer.Instance?.csMainLayer?.UpdateAchieveBadge();
    }

    /// <summary>
    /// The display order: reached-goal first, then not all-cleared first; ties keep the stored order.
    /// Hidden achievements are left out.
    /// </summary>
    public static List<Achieve> Ordered(IEnumerable<Achieve> stored) =>
        stored.OrderByDescending(a => a.cnt >= a.GetMaxCnt()).ThenBy(a => a.IsAllClear())
            .Where(a => a.cfgAchieve.isShow).ToList();

    public void UpdateUI()
    {
        // Emptied first because assigning to a key already present would keep its old position and
        // defeat the new sort.
        filteredList.Clear();
        if (VQ_Data.Instance is { } data)
            foreach (var a in Ordered(data.achieves.Values)) filteredList[a.No] = a;
        ListViews.ShowRows(listView, RowTemplate, RowHeight, () => filteredList.Count, BindRow);
    }

    private void BindRow(GameObject go, int index)
    {
        // Ignores an index outside the current list and a row object without a cell.
        if (index < 0 || index >= filteredList.Count || go.GetComponent<AchievementCell>() is not { } cell) return;
        if (_initialised.Add(go)) cell.Init();
        cell.SetData(index, filteredList.GetAt(index).Value);
    }

    /// <summary>The reward reply: the achievement's row plays the diamonds in; one not in view is credited at once.</summary>
    public void ReceiveDia(int aNo, int diamonds) =>
        ProgressRows.ReceiveDia<AchievementCell>(listView, c => c.achieve?.No == aNo, c => c.ReceiveDia(diamonds), diamonds);

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>One achievement: its current goal, five stars for the steps taken, the bar and the step's diamonds.</summary>
public partial class AchievementCell : Behaviour
{
    public int row;
    public int testANo;
    public Image? icon;
    public Label? titleText, rewardText, gaugeText, rewardCntText, completeText;
    public Image? gaugeImg;
    public Image?[] starIcon = new Image?[5];
    public Button? rewardBtn;
    public Image? effectImg;
    public Achieve? achieve;

    public void Init()
    {
        ProgressRows.Init(effectImg, rewardText, completeText);
    }

    public void SetData(int row, Achieve achieve)
    {
        this.row = row;
        this.achieve = achieve;
        testANo = achieve.No;
        UpdateUI();
    }

    /// <summary>Progress of the current step, at most 1: the percent in whole numbers first, as the goal may be huge.</summary>
    public static float Ratio(BigInteger cnt, BigInteger goal)
    {
        // A zero goal counts as reached, which also avoids a division by zero.
        if (goal.IsZero) return 1f;
        // Integer division drops the fraction, so 999 of 1000 gives 99 percent and not 100: the
        // ratio cannot reach 1 before the goal is met. A count of 5 out of 8 gives 62 percent, or
        // 0.62.
        var percent = (float)(cnt * 100 / goal);
        return Math.Min(percent / 100f, 1f);
    }

    public void UpdateUI()
    {
        if (achieve is null) return;
        var no = achieve.No;
        var goal = achieve.GetMaxCnt();
        if (icon != null) icon.Sprite = VQ_Res.Instance?.GetAchieveThumSprite(no);
        if (titleText != null)
            titleText.Text = VQ_Lang.GetText("ACHIEVE_NAME_" + no.ToString(CultureInfo.InvariantCulture), Util.ConvertUnitFromNum(goal));
        // One star for each step already claimed: reward = 2 lights the first two of five.
        for (var i = 0; i < starIcon.Length; i++) ShopUi.Show(starIcon[i], i < achieve.reward);
        if (gaugeText != null)
            gaugeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Util.ConvertUnitFromNum(achieve.cnt), Util.ConvertUnitFromNum(goal));
        // The reward field counts claimed steps, so below 5 there is a next one, numbered reward +
        // 1. With reward = 2 the row shows the diamonds of step 3, and the button works only once
        // the ratio is 1.
        if (achieve.reward < 5)
        {
            var ratio = Ratio(achieve.cnt, goal);
            ProgressRows.SetBar(gaugeImg, ratio);
            ShopUi.SetButton(rewardBtn, ratio >= 1f ? "button_yellow" : "button_gray", ratio >= 1f);
            if (rewardCntText != null)
            {
                rewardCntText.Text = FormulaController.GetAchieveReward(achieve.reward + 1).ToString(CultureInfo.InvariantCulture);
                ProgressRows.CenterCount(rewardCntText);
            }
            ShopUi.Show(rewardBtn, true);
            ShopUi.Show(completeText, false);
        }
        else
        {
            // All five steps are claimed: the bar is full whatever the count, and the completion
            // text replaces the button.
            ProgressRows.SetBar(gaugeImg, 1f);
            ShopUi.SetButton(rewardBtn, "button_gray", false);
            ShopUi.Show(rewardBtn, false);
            ShopUi.Show(completeText, true);
        }
    }

    public void OnClickReceiveBtn()
    {
        UiKit.Click();
        // Asks for step reward + 1, the same step whose diamonds the row displays.
        if (achieve is { } a) InFlight.Hold(rewardBtn, NetController.Instance?.ReqGetAchieveReward(a.No, a.reward + 1, a.CntText));
    }

    public void ReceiveDia(int count)
    {
        // The effect is started while the label still holds the claimed step, before UpdateUI
        // rewrites it or hides the button. Nothing here raises achieve.reward, so it must already
        // be raised for the redraw to move on to the next step.
        ProgressRows.PlayDia(rewardCntText, effectImg, count);
        UpdateUI();
    }
}
