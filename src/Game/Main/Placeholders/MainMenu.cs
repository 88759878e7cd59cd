// Placeholder until the start-up and main screen is built: the main screen's menu buttons that open the
// shop and player-service screens, with their badges.
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Main;

/// <summary>
/// The menu column of the main screen: mail, quests, achievements, attendance, notices, options, ranking
/// and, while the event shop runs, the event shop. During a side mode each refuses with a red toast.
/// </summary>
public partial class MainMenu : Behaviour
{
    public Image? postBadge, questBadge, achieveBadge, noticeBadge;
    public Button? eventShopBtn;

    private static readonly (string Name, string Label, UIName Screen)[] Entries =
    [
        ("MenuPostBtn", "Mail", UIName.PostLayer), ("MenuQuestBtn", "Quests", UIName.QuestLayer),
        ("MenuAchieveBtn", "Achieve", UIName.AchievementLayer), ("MenuAttendBtn", "Attend", UIName.AttendLayer),
        ("MenuNoticeBtn", "Notices", UIName.NoticeLayer), ("MenuOptionBtn", "Options", UIName.OptionLayer),
        ("MenuRankBtn", "Ranking", UIName.WaveRankLayer), ("MenuEventShopBtn", "Event", UIName.EventShopLayer),
    ];

    /// <summary>Builds the column under the main screen's root.</summary>
    public static MainMenu Build(Transform parent)
    {
        var go = new GameObject("MainMenu", rect: true, parent: parent);
        ((RectTransform)go.Transform).Size = new Vector2(120, 560);
        ((RectTransform)go.Transform).AnchoredPosition = new Vector2(290, 240);
        var menu = go.AddComponent<MainMenu>();
        var dot = new Sprite("badge_dot", SpriteShape.Circle, Color.White);
        for (var i = 0; i < Entries.Length; i++)
        {
            var (name, label, screen) = Entries[i];
            var b = UiKit.MakeButton(go.Transform, name, label, new Vector2(120, 58), new Vector2(0, 250 - i * 68), UiKit.PanelColor, out _, fontSize: 22);
            var target = screen;
            b.OnClick += () => menu.Open(target);
            var badge = UiKit.Picture(b.Transform, "Badge", new Vector2(20, 20), new Vector2(52, 22), new Color(0.92f, 0.2f, 0.2f, 1f), dot);
            badge.GameObject.SetActive(false);
            switch (screen)
            {
                case UIName.PostLayer: menu.postBadge = badge; break;
                case UIName.QuestLayer: menu.questBadge = badge; break;
                case UIName.AchievementLayer: menu.achieveBadge = badge; break;
                case UIName.NoticeLayer: menu.noticeBadge = badge; break;
                case UIName.EventShopLayer: menu.eventShopBtn = b; break;
            }
        }
        menu.eventShopBtn?.GameObject.SetActive(GameEvent.IsEnableEvent("EVENT_SHOP"));
        return menu;
    }

    /// <summary>Opens a screen, or refuses while a side mode runs.</summary>
    public void Open(UIName id)
    {
        UiKit.Click();
        if (GameUtil.IsSubContent())
        {
            ToastLayer.Show(VQ_Lang.GetText("uiServerMsg45"), Color.Red);
            return;
        }
        VQ_Layer.Instance?.PushLayer(id);
    }

    private static void Set(Image? badge, bool on)
    {
        if (badge != null && badge.IsAlive) badge.GameObject.SetActive(on);
    }

    public void UpdatePostBadge() => Set(postBadge, (VQ_Data.Instance?.PostCnt ?? 0) > 0);

    public void UpdateQuestBadge()
    {
        if (VQ_Data.Instance is { } data) Set(questBadge, data.IsQuestBadgeOn());
    }

    public void UpdateAchieveBadge()
    {
        if (VQ_Data.Instance is { } data) Set(achieveBadge, data.IsAchieveBadgeOn());
    }

    public void UpdateNoticeBadge(int ntcIdx) =>
        Set(noticeBadge, (GameHost.CurrentOrNull?.Platform.Prefs.GetInt(StaticSet.KEY_LAST_NOTICE_ID, 0) ?? 0) < ntcIdx);

    /// <summary>
    /// Once per device date: the attendance board, then the notice board over it; the date is stored so
    /// that the next start on the same date opens neither.
    /// </summary>
    public static void CheckNoticeDate(DateTime deviceNow)
    {
        var prefs = GameHost.CurrentOrNull?.Platform.Prefs;
        var layers = VQ_Layer.Instance;
        if (prefs is null || layers is null) return;
        var today = deviceNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (prefs.GetString(StaticSet.KEY_DATE_NOTICE, "") == today) return;
        layers.PushLayer(UIName.AttendLayer);
        layers.PushLayer(UIName.NoticeLayer);
        prefs.SetString(StaticSet.KEY_DATE_NOTICE, today);
        prefs.Save();
    }
}
