using System.Globalization;
using brenvok;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Shop;

/// <summary>The daily quests: one row per quest with its progress and its diamond reward, claimed with "gqr".</summary>
public partial class QuestLayer : Behaviour
{
    public const string RowTemplate = "QuestCell";
    public const float RowHeight = 140f;

    public UIAction? csUIAction;
    public Label? titleText, descText;
    public ListView? listView;
    public QuestCell? sampleCell;

    private bool _activated;
    private readonly HashSet<GameObject> _initialised = new();

    protected override void Awake()
    {
        csUIAction = GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiCommonQuest");
        if (descText != null) descText.Text = VQ_Lang.GetText("uiQuestDesc");
        ShopUi.Show(sampleCell, false);
    }

    protected override void OnEnable()
    {
        if (_activated) return;
        _activated = true;
        UpdateUI();
    }

    protected override void Start() => VQ_Layer.RaisePopupOrder(this);

    protected override void OnDisable()
    {
        if (!_activated) return;
        VQ_Data.Instance?.SaveData();
        VQ_Layer.Instance?.csMainLayer?.UpdateQuestBadge();
    }

    private static int QuestCount => VQ_Data.Instance?.quests.Count ?? 0;

    /// <summary>Builds the rows, or redraws the shown ones.</summary>
    public void UpdateUI()
    {
        ListViews.ShowRows(listView, RowTemplate, RowHeight, () => QuestCount, BindRow);
    }

    private void BindRow(GameObject go, int index)
    {
        var data = VQ_Data.Instance;
        if (data is null || index < 0 || index >= data.quests.Count || go.GetComponent<QuestCell>() is not { } cell) return;
        if (_initialised.Add(go)) cell.Init();
        cell.row = index;
        // quest numbers run 1..count; a gap in the numbers gives an empty row
        cell.quest = data.quests.TryGetValue(index + 1, out var q) ? q : null;
        cell.UpdateUI();
    }

    /// <summary>The reward reply: the quest's row plays the diamonds in; a quest not in view is credited at once.</summary>
    public void ReceiveDia(int qNo, int diamonds) =>
        ProgressRows.ReceiveDia<QuestCell>(listView, c => c.quest?.No == qNo, c => c.ReceiveDia(diamonds), diamonds);

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
    }
}

/// <summary>One daily quest: name, progress bar, the 15 diamonds and the claim button or the complete text.</summary>
public partial class QuestCell : Behaviour
{
    /// <summary>Every quest shows this reward.</summary>
    public const string RewardCount = "15";

    public int row;
    public Image? icon;
    public Label? titleText, rewardText, gaugeText, rewardCntText, completeText;
    public Image? gaugeImg;
    public Button? rewardBtn;
    public Image? effectImg;
    public Quest? quest;

    public void Init()
    {
        ProgressRows.Init(effectImg, rewardText, completeText);
    }

    public void UpdateUI()
    {
        if (quest is null)
        {
            ShopUi.Show(rewardBtn, false);
            ShopUi.Show(completeText, false);
            if (titleText != null) titleText.Text = "";
            if (gaugeText != null) gaugeText.Text = "";
            ProgressRows.SetBar(gaugeImg, 0f);
            return;
        }
        var no = quest.No;
        var limit = quest.cfgQuest.limitVal;
        if (icon != null) icon.Sprite = VQ_Res.Instance?.GetQuestThumSprite(no);
        if (titleText != null) titleText.Text = VQ_Lang.GetText("QUEST_NAME_" + no.ToString(CultureInfo.InvariantCulture), limit);
        if (gaugeText != null) gaugeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", quest.cnt, limit);
        var ratio = Ratio(quest.cnt, limit);
        ProgressRows.SetBar(gaugeImg, ratio);
        ShopUi.SetButton(rewardBtn, ratio >= 1f ? "button_yellow" : "button_gray", ratio >= 1f);
        if (rewardCntText != null)
        {
            rewardCntText.Text = RewardCount;
            ProgressRows.CenterCount(rewardCntText);
        }
        ShopUi.Show(rewardBtn, !quest.isReward);
        ShopUi.Show(completeText, quest.isReward);
    }

    /// <summary>Progress over the goal, at most 1 (a goal of 0 counts as reached).</summary>
    public static float Ratio(int cnt, int limit)
    {
        var r = limit == 0 ? (cnt >= 0 ? 1f : 0f) : (float)cnt / limit;
        return Math.Clamp(r, 0f, 1f);
    }

    public void OnClickReceiveBtn()
    {
        UiKit.Click();
        if (quest is { } q) InFlight.Hold(rewardBtn, NetController.Instance?.ReqGetQuestReward(q.No));
    }

    public void ReceiveDia(int count)
    {
        ProgressRows.PlayDia(rewardCntText, effectImg, count);
        UpdateUI();
    }
}

/// <summary>What quest and achievement rows draw alike.</summary>
public static class ProgressRows
{
    /// <summary>A row's first look: the flash hidden, the reward and complete texts in the player's language.</summary>
    public static void Init(Image? effect, Label? rewardText, Label? completeText)
    {
        InitFlash(effect);
        if (rewardText != null) rewardText.Text = VQ_Lang.GetText("uiCommonReward");
        if (completeText != null) completeText.Text = VQ_Lang.GetText("uiCommonComplete");
    }

    /// <summary>
    /// A reward reply: the shown row that <paramref name="isRow"/> picks plays the diamonds in; when no such row
    /// is in view they are credited at once.
    /// </summary>
    public static void ReceiveDia<TCell>(ListView? list, Func<TCell, bool> isRow, Action<TCell> play, int diamonds)
        where TCell : class
    {
        if (list != null)
            foreach (var (_, go) in list.ShownCells)
            {
                if (go.GetComponent<TCell>() is not { } cell || !isRow(cell)) continue;
                play(cell);
                return;
            }
        ShopUi.CreditDia(null, diamonds);
    }

    /// <summary>The row's own diamonds: they fly from its reward count, and the row flashes.</summary>
    public static void PlayDia(Label? rewardCntText, Image? effect, int count)
    {
        ShopUi.CreditDia(rewardCntText?.Transform.Children.FirstOrDefault() ?? rewardCntText?.Transform, count);
        Flash(effect);
    }

    public static void InitFlash(Image? effect)
    {
        if (effect is null) return;
        var c = effect.Color;
        effect.Color = new Color(c.R, c.G, c.B, 0f);
    }

    /// <summary>The flash of a claimed row: alpha 0.9 at once, held 0.2 s, faded out over 1 s.</summary>
    public static void Flash(Image? effect)
    {
        if (effect is null) return;
        effect.KillTweens();
        var c = effect.Color;
        effect.Color = new Color(c.R, c.G, c.B, 0.9f);
        var seq = Tween.Sequence();
        seq.AppendInterval(0.2f);
        seq.Append(effect.TweenFade(0f, 1f));
        seq.SetTarget(effect);
    }

    public static void SetBar(Image? bar, float ratio)
    {
        if (bar is null) return;
        bar.Transform.LocalScale = new System.Numerics.Vector3(Math.Clamp(ratio, 0f, 1f), 1f, 1f);
    }

    public static void CenterCount(Label text) =>
        IconText.Center(text, text.Transform.Children.FirstOrDefault() as RectTransform);
}
