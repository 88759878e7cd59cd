/*
 * Runs the guild tab: it switches between the panels, asks the server for the guild, and animates
 * earned guild points. categoryNo holds the chosen tab and drives both UpdateTab and UpdateView,
 * so it is set before either is called. Choosing tab 0 only sends a request; OnGetGuildInfo later
 * decides between the guild card and the guild list, and shows or hides the tabs that need a
 * guild. MakeGuildPoint is a separate path that credits the points first and then launches tokens
 * towards the counter.
 */
using System.Collections;
using System.Numerics;
using brenvok;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;
using Game.Screens.Heroes;

using GuildRecord = Game.Data.Guild;

namespace Game.Screens.Guild;

/// <summary>
/// The guild tab: five panels under one row of tabs (the own guild's card or the guild list, the guild pet,
/// the guild raid, a spare tab, the applicants), the guild point counter and the guild point fly-in.
/// </summary>
public partial class GuildLayer : TabUI
{
    public const int TabCount = 5;

    public UIAction? csUIAction;
    public RectTransform? rectTr, bgRectTr;
    public Label? titleText;
    public Button?[] tabBtns = new Button?[TabCount];
    public Image?[] tabBadges = new Image?[TabCount];
    public Label?[] tabTexts = new Label?[TabCount];
    /// <summary>The highlight of each tab button, shown on the chosen tab.</summary>
    public Image?[] tabOnImgs = new Image?[TabCount];
    public Label? guildPointText;
    public RectTransform? guildPointRectTr;
    public GameObject? noGuildPanel, guildInfoPanel, patPanel, guildRaidPanel, guildSignupPanel;
    public NoGuildPanel? csNoGuildPanel;
    public GuildInfoPanel? csGuildInfoPanel;
    public PatPanel? csPatPanel;
    public GuildRaidPanel? csGuildRaidPanel;
    public GuildSignupPanel? csGuildSignupPanel;
    public int categoryNo;

    /// <summary>Tokens launched by the running fly-ins (tests follow them).</summary>
    public int launchedTokens;

    protected override void Start()
    {
        // The background keeps its width and takes the layer's height less 116, so a layer 1280
        // high gives 1164.
        if (rectTr != null && bgRectTr != null)
        {
            // The desktop window has no bottom inset.
            bgRectTr.Size = new Vector2(bgRectTr.Size.X, rectTr.Size.Y - 116);
        }
        csUIAction ??= GetComponent<UIAction>();
        if (titleText != null) titleText.Text = VQ_Lang.GetText("uiAdd7");
        for (int i = 0; i < TabCount; i++)
            if (tabTexts[i] is { } t) t.Text = VQ_Lang.GetText("uiGuildTabBtn" + i);
        categoryNo = 0;
        UpdateGuildPoint();
        UpdateTab();
        UpdateBadge();
        UpdateView();
    }

    public override void OnActivated() => base.OnActivated();

    public override void OnDeactivated() => base.OnDeactivated();

    public void UpdateGuildPoint()
    {
        // Reads the stored balance and shows 0 while no data exists; it must be called after each
        // change to the balance, as ActMakeGuildPoints does.
        if (guildPointText != null) guildPointText.Text = Util.ConvertThousandCommaTextFromNum(VQ_Data.Instance?.GuildPoint ?? 0);
    }

    public void UpdateTab()
    {
        for (int i = 0; i < TabCount; i++)
            if (tabOnImgs[i] is { } on) on.Enabled = i == categoryNo;
    }

    public void UpdateBadge()
    {
        foreach (var b in tabBadges) b?.GameObject.SetActive(false);
    }

    private static void Show(GameObject? panel, bool on) => panel?.SetActive(on);

    public void UpdateView()
    {
        switch (categoryNo)
        {
            case 0:
                // Both possible panels stay hidden until the reply arrives, since only the server
                // knows whether the player has a guild.
                Show(noGuildPanel, false); Show(guildInfoPanel, false); Show(patPanel, false); Show(guildRaidPanel, false); Show(guildSignupPanel, false);
                ReqGetGuildInfo();
                break;
            case 1:
                Show(noGuildPanel, false); Show(guildInfoPanel, false); Show(patPanel, true); Show(guildRaidPanel, false); Show(guildSignupPanel, false);
                csPatPanel?.UpdateView();
                break;
            case 2:
                Show(noGuildPanel, false); Show(guildInfoPanel, false); Show(patPanel, false); Show(guildRaidPanel, true); Show(guildSignupPanel, false);
                break;
            case 4:
                Show(noGuildPanel, false); Show(guildInfoPanel, false); Show(patPanel, false); Show(guildRaidPanel, false); Show(guildSignupPanel, true);
                break;
        }
    }

    public void ReqGetGuildInfo() => NetController.Instance?.ReqGetGuildInfo();

    /// <summary>Shows the own guild's card, or the guild list when the server says the player has no guild.</summary>
    public void OnGetGuildInfo(GuildInfoReply reply)
    {
        var data = VQ_Data.Instance;
        if (reply.Info is { } info)
        {
            Show(guildInfoPanel, true);
            csGuildInfoPanel?.SetJsonData(info, reply.Members, true);
            csGuildInfoPanel?.UpdateView();
            ShowGuildTabs(true);
        }
        else if (reply.List is { } list)
        {
            Show(noGuildPanel, true);
            csNoGuildPanel?.ShowGuilds(list, true);
            ShowGuildTabs(false);
            // The pattern fails on missing data, a missing guild record or a guild number of 0, so
            // the cleanup runs only when a guild is still stored although the server sent the
            // list. The record is cleared first, because the main screen and the pet status are
            // then refreshed from it.
            if (data is { csGuild.no: > 0 })
            {
                data.csGuild.SetJsonData(null);
                OpenScreens.Main?.UpdateGuild();
                GameUtil.SetPatStatus(data.gameMode, data.csGod, data.csPat, data.heroes, false, true, false);
            }
        }
        UpdateBadge();
    }

    /// <summary>
    /// Tabs 2 and 4, the raid and the applicants, make sense only inside a guild. Button and label
    /// are separate objects here and must be switched together.
    /// </summary>
    private void ShowGuildTabs(bool on)
    {
        foreach (var i in new[] { 2, 4 })
        {
            tabBtns[i]?.GameObject.SetActive(on);
            tabTexts[i]?.GameObject.SetActive(on);
        }
    }

    public void OnClickTabBtn(int btnNo)
    {
        UiKit.Click();
        // Clicking the chosen tab again does nothing beyond the click feedback, so it does not
        // send tab 0's request again.
        if (btnNo == categoryNo) return;
        categoryNo = btnNo;
        UpdateTab();
        UpdateView();
    }

    public void OnClickCloseBtn()
    {
        UiKit.Click();
        VQ_Layer.Instance?.PopLayer(false, false);
        if (VQ_Layer.Instance?.csUIBtnLayer is { } tabs) tabs.TabNo = 0;
    }

    public void MakeGuildPoint(Transform tr, int count) => StartRoutine(ActMakeGuildPoints(tr, count));

    /// <summary>
    /// Credits the guild points at once and flies at most ten tokens to the counter, one a frame. The credit
    /// comes first, so closing the screen while the tokens fly loses nothing.
    /// </summary>
    public IEnumerator ActMakeGuildPoints(Transform tr, int count)
    {
        // A negative count credits 0, and the loop below then launches nothing either.
        if (VQ_Data.Instance is { } d) d.GuildPoint = Balance.Add(d.GuildPoint, Math.Max(0, count), "GuildPoint");
        UpdateGuildPoint();
        // The tokens are only a picture of the gain: 25 points credit 25 but fly ten tokens, while
        // 3 points fly three. Each token is given a count of 1, whatever the credited amount.
        int fakeCnt = Math.Min(count, 10);
        for (int i = 0; i < fakeCnt; i++)
        {
            ActMakeGuildPoint(tr, 1);
            yield return WaitEndOfFrame.Instance;
        }
    }

    public void ActMakeGuildPoint(Transform tr, int count)
    {
        // Counted before a token is fetched, so the number covers launches that end early for lack
        // of one.
        launchedTokens++;
        var start = tr.Position;
        var rnd = Host.Platform.Random;
        int c = rnd.Range(0, 9);
        // Without a counter the target is the start itself, so the token swings out sideways and
        // comes back.
        var target = guildPointRectTr?.Position ?? start;
        // The path bows sideways by this offset, fully at the middle and by 0.7 of it at the
        // quarters. From (0, 0) to (400, 800) with an offset of 50 the points are (135, 200),
        // (250, 400), (335, 600) and (400, 800). A c below 5 bows towards positive X, otherwise
        // negative.
        var side = new Vector3(1, 0, 0) * rnd.Range(10, 100) * (c < 5 ? 1 : -1);
        var path = new[]
        {
            start + (target - start) * 0.25f + side * 0.7f,
            start + (target - start) * 0.5f + side,
            start + (target - start) * 0.75f + side * 0.7f,
            target,
        };
        if (VQ_Res.Instance?.GetGPoint(new Vector2(start.X, start.Y)) is not { } token) return;
        token.count = count;
        token.rectTr ??= token.Transform as RectTransform;
        if (token.text is { } text)
        {
            // Starts transparent, then fades in for 0.1, holds 0.7 and fades out for 0.2, which
            // adds up to the flight's 1 second.
            text.Color = new Color(1, 1, 1, 0);
            var seq = Tween.Sequence();
            seq.Append(text.TweenFade(1f, 0.1f)).AppendInterval(0.7f).Append(text.TweenFade(0f, 0.2f));
        }
        if (guildPointRectTr is { } counter)
        {
            // The wait of 0.9 plus 0.1 of growth brings the counter to its largest size at 1
            // second, just as the token lands; it then shrinks back to normal.
            var pulse = Tween.Sequence();
            pulse.AppendInterval(0.9f).Append(counter.TweenScale(1.2f, 0.1f)).Append(counter.TweenScale(1f, 0.1f));
        }
        var spin = Tween.Sequence();
        float dir = c > 4 ? -1f : 1f;
        // Four steps of 0.25 seconds turn the token through 180, 360, 540 and 720 degrees, two
        // full turns over the flight. The direction comes from the same c as the bow, so tokens on
        // opposite sides spin opposite ways.
        for (int k = 1; k <= 4; k++) spin.Append(token.Transform.TweenLocalEuler(new Vector3(0, 0, 180f * k * dir), 0.25f));
        var go = token.GameObject;
        // The path array does not contain the start point, so the token must be placed there
        // before the path tween begins.
        token.Transform.Position = start;
        // The token is switched off on arrival, when its fade and spin have also run their 1
        // second; changing this duration means changing theirs and the counter's wait as well.
        token.Transform.TweenPath(path, 1f, 10).SetEase(Ease.OutSine).OnComplete(() => go.SetActive(false));
    }
}
