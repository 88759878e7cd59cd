/*
 * Copies battle state from Data onto the screen's labels, gauges and buttons, and turns the
 * challenge, give-up and surrender clicks into GameController calls. UpdateWave is the widest
 * refresh: it picks the header by game mode, then calls the smaller updates for the hero buttons,
 * goal, week event and wave banner. UpdatePVP swaps in the player-fight header and hides parts
 * that UpdateWave shows, so the later of the two calls decides what is visible. The clear banner
 * also drives the game, because its last callback asks for WaveReset.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Main;

// The battle's displays: the wave header, the gauges, the player-fight header, the banners, the
// level-up multiplier, the hero skill panels and the god skill buttons. Nothing here runs per frame;
// the battle calls these when something changes.
public partial class MainLayer
{
    /// <summary>The width of a full hit-point gauge and of a full time gauge, in the gauges' own units.</summary>
    public const float HpGageWidth = 187f, TimeGageWidth = 165.5f;

    /// <summary>
    /// Kept so that the next banner can kill the previous one. Both would otherwise scale the same
    /// transform, and the older callback would hide the newer banner early.
    /// </summary>
    private Sequence? _waveBannerSeq, _clearSeq;

    /// <summary>
    /// Modes for which UpdateWave hides the goal, hot-time and week-event parts and shows no wave
    /// banner.
    /// </summary>
    private static bool IsSideMode(GameMode m) => m is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid or GameMode.PVP_5VS5;

    /// <summary>
    /// Redraws the header for the current mode. The shared parts are switched on first, and the
    /// mode's case may then switch some off again, so the order matters. A title left at null marks
    /// a mode without a wave header and skips both the header texts and the banner.
    /// </summary>
    public void UpdateWave()
    {
        var data = Data;
        if (data == null) return;
        waveFrame?.SetActive(true);
        pvpFrame?.SetActive(false);
        godSkillFrame?.SetActive(true);
        AllUpBtn?.SetActive(true);
        lvUpToggleBtn?.GameObject.SetActive(true);

        var mode = data.gameMode;
        int number = data.Wave;
        // The number printed in the header and the wave behind the "ATK" figure are the same in
        // Normal, Repeat and Boss. The raid and today modes print their own level and let
        // GetSubBattle turn it into the wave for the attack formula.
        int atkWave = data.Wave;
        Color? ribbon = null;
        string? title = null;
        switch (mode)
        {
            case GameMode.Normal:
                ribbon = StaticSet.UI_COLOR_2; title = VQ_Lang.GetText("uiCommonNormalMode");
                SetButtons(false, false, false);
                break;
            case GameMode.Repeat:
                ribbon = StaticSet.UI_COLOR_8; title = VQ_Lang.GetText("uiCommonRepeatMode");
                // One challenge button shows, never both: wave 37 leaves a remainder of 7 and
                // offers the normal challenge, wave 40 leaves 0 and offers the boss.
                SetButtons(data.Wave % 10 != 0, data.Wave % 10 == 0, false);
                break;
            case GameMode.Boss:
                ribbon = StaticSet.UI_COLOR_3; title = VQ_Lang.GetText("uiCommonBossMode");
                SetButtons(false, false, true);
                break;
            case GameMode.DragonRaid:
                number = data.raidDragonLv; atkWave = GameUtil.GetSubBattle(mode, number, false);
                ribbon = StaticSet.UI_COLOR_6; title = VQ_Lang.GetText("uiCommonRaidMode");
                SetButtons(false, false, false);
                break;
            case GameMode.Today:
                number = data.todayLv; atkWave = GameUtil.GetSubBattle(mode, number, false);
                ribbon = StaticSet.UI_COLOR_6; title = VQ_Lang.GetText("uiCommonToday");
                SetButtons(false, false, false);
                break;
            case GameMode.GuildRaid:
                number = data.guildRaidLv; atkWave = GameUtil.GetSubBattle(mode, number, false);
                ribbon = StaticSet.UI_COLOR_6; title = VQ_Lang.GetText("uiCommonRaidMode");
                SetButtons(false, false, false);
                break;
            default:
                if (waveTitleText != null) waveTitleText.Text = "";
                waveFrame?.SetActive(false);
                // A banner still animating from the last wave must not stay over a mode that has
                // no wave header.
                waveText2?.GameObject.SetActive(false);
                break;
        }
        if (title != null)
        {
            if (waveText != null) waveText.Text = number.ToString(CultureInfo.InvariantCulture);
            if (waveTitleRibbon != null && ribbon is { } c) waveTitleRibbon.Color = c;
            if (waveTitleText != null) waveTitleText.Text = title;
            if (monsterAtkText != null)
                monsterAtkText.Text = "ATK: " + Util.ConvertUnitFromNum(FormulaController.CalcMonsterAtkToWave(atkWave, false));
        }
        // In every mode, not only the side modes that hide them: a wave back in the endless mode shows them
        // again at once, however the side mode ended.
        UpdateAutomationUI();

        bonusWaveText?.GameObject.SetActive(data.isBonusWave);
        UpdateAllHeroLvUpgold();

        if (!IsSideMode(mode))
        {
            GoalDiaBtn?.GameObject.SetActive(true);
            UpdateGoalDiaText();
            hotTimeBtn?.SetActive(GameUtil.IsHotTime());
            UpdateWeekEvent();
            dragonRaidFactorText?.GameObject.SetActive(false);
            if (title != null) ShowWaveBanner(data.Wave, mode == GameMode.Boss);
        }
        else
        {
            GoalDiaBtn?.GameObject.SetActive(false);
            hotTimeBtn?.SetActive(false);
            weekEventText?.GameObject.SetActive(false);
            // The factor is held in tenths: 15 is shown as 1.5, while 10 or less means no increase
            // and hides the text.
            var f = data.factorAtkToDragonRaid;
            if (mode == GameMode.DragonRaid && f > 10 && dragonRaidFactorText != null)
            {
                dragonRaidFactorText.Text = Util.SafeFormat(VQ_Lang.GetText("uiDragonRaidFactor"), f / 10f);
                dragonRaidFactorText.GameObject.SetActive(true);
            }
            else dragonRaidFactorText?.GameObject.SetActive(false);
        }

        // Integer division gives two neighbouring monsterAttr values the same icon, and the
        // remainder wraps after six: 7 gives 3, 12 gives 0. Without VQ_Res the value counts as 0.
        // The fallback -1 matches no index, so the loop below turns every icon off.
        var icon = mode switch
        {
            GameMode.Normal or GameMode.Repeat or GameMode.Boss => ((VQ_Res.Instance?.monsterAttr ?? 0) / 2) % 6,
            GameMode.DragonRaid => 2,
            GameMode.Today => GameUtil.GetTodayAttr(data.today),
            GameMode.GuildRaid => 4,
            _ => -1,
        };
        for (var i = 0; i < attrObj.Length; i++) attrObj[i]?.SetActive(i == icon);
    }

    /// <summary>
    /// Sets all three buttons on each call, so none can linger from the previous mode.
    /// </summary>
    private void SetButtons(bool normal, bool boss, bool giveUp)
    {
        normalChallengeBtn?.SetActive(normal);
        bossChallengeBtn?.SetActive(boss);
        bossGiveUpBtn?.SetActive(giveUp);
    }

    private void UpdateWeekEvent()
    {
        if (weekEventText == null) return;
        // -10 stands for missing data; it matches neither event value, so the text is hidden.
        var w = Data != null ? GameUtil.IsWeekEvent() : -10;
        if (w == 6 || w == 0)
        {
            weekEventText.Text = VQ_Lang.GetText(w == 6 ? "uiWeekEvent6" : "uiWeekEvent0");
            weekEventText.GameObject.SetActive(true);
        }
        else weekEventText.GameObject.SetActive(false);
    }

    /// <summary>
    /// Grows the banner in 0.3 s, holds it for 1.5 s and shrinks it in 0.2 s, 2 s in all, then
    /// hides the object.
    /// </summary>
    private void ShowWaveBanner(int wave, bool boss)
    {
        if (waveText2 == null || waveText2RectTr == null) return;
        // No new banner starts while the hero screen is on top; one already running is left to
        // finish.
        if (VQ_Layer.Instance is { } layers && layers.GetLayerListCnt() > 0 && layers.TopID == UIName.HeroLayer) return;
        waveText2.Text = "WAVE\n" + wave.ToString(CultureInfo.InvariantCulture);
        waveText2.Color = boss ? StaticSet.UI_COLOR_3 : Color.White;
        // The old sequence has to go before the scale is reset, or it would keep writing its own
        // scale over the new start.
        _waveBannerSeq?.Kill();
        var tr = waveText2RectTr;
        tr.LocalScale = Vector3.Zero;
        waveText2.GameObject.SetActive(true);
        var seq = Tween.Sequence();
        seq.Append(tr.TweenScale(1f, 0.3f).SetEase(Ease.OutBounce))
            .AppendInterval(1.5f)
            .Append(tr.TweenScale(0f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => { if (tr.IsAlive) tr.GameObject.SetActive(false); });
        seq.SetTarget(tr);
        _waveBannerSeq = seq;
    }

    /// <summary>The gauge width for <paramref name="hp"/> of <paramref name="max"/>, in whole percents; 0 when there is no maximum.</summary>
    public static float HpWidth(BigInteger hp, BigInteger max)
    {
        // Guards the division below against a zero maximum.
        if (max <= 0) return 0f;
        // Multiplying before dividing keeps the fraction that whole-number division would drop: 50
        // of 150 gives 5000 / 150 = 33, a width of 61.71. The result is rounded down, so 1 of 1000
        // draws an empty gauge although hit points remain. Nothing caps it, so hp above max draws
        // wider than a full gauge.
        var percent = (float)(hp * 100 / max);
        return percent * HpGageWidth / 100f;
    }

    /// <summary>
    /// Changes the width only; the height is read back from the gauge.
    /// </summary>
    private static void SetWidth(RectTransform? tr, float width)
    {
        if (tr != null) tr.Size = new Vector2(width, tr.Size.Y);
    }

    public void UpdateHp()
    {
        if (Data is not { } data) return;
        if (hpGageText != null) hpGageText.Text = Util.ConvertUnitFromNum(data.totalHp);
        SetWidth(hpGageTr, HpWidth(data.totalHp, data.totalMaxHp));
    }

    public void UpdateHpPVP(bool isEnemy)
    {
        if (Data is not { } data) return;
        // The enemy side reads totalHp, the same total that UpdateHp draws in the wave header; the
        // player's own side has the separate "ToMy" pair.
        var (hp, max, text, tr) = isEnemy
            ? (data.totalHp, data.totalMaxHp, enemyHpGageText, enemyHpGageTr)
            : (data.totalHpToMy, data.totalMaxHpToMy, myHpGageText, myHpGageTr);
        if (text != null) text.Text = Util.ConvertUnitFromNum(hp);
        SetWidth(tr, HpWidth(hp, max));
    }

    public void UpdatePVP(bool isPVP)
    {
        if (isPVP)
        {
            waveFrame?.SetActive(false);
            pvpFrame?.SetActive(true);
            godSkillFrame?.SetActive(false);
            AllUpBtn?.SetActive(false);
            lvUpToggleBtn?.GameObject.SetActive(false);
            UpdateUserInfoPVP();
            UpdateHpPVP(true);
            UpdateHpPVP(false);
        }
        else pvpFrame?.SetActive(false);
        UpdateAutoLevelUpUI();
    }

    /// <summary>
    /// Fills each side on its own: a side whose god is null keeps what it showed before.
    /// </summary>
    public void UpdateUserInfoPVP()
    {
        var data = Data;
        var res = VQ_Res.Instance;
        if (data == null) return;
        if (data.csEnemyGod is { } enemy)
        {
            if (enemyGodIcon != null) enemyGodIcon.Sprite = res?.GetGodIconThumSprite(enemy.icon);
            enemyNickText?.SetPlainText(enemy.enemeyNick);
            if (enemyTierIcon != null) enemyTierIcon.Sprite = res?.GetTierThumSprite(enemy.enemyTier);
            if (enemyScoreText != null) enemyScoreText.Text = enemy.enemyScore.ToString(CultureInfo.InvariantCulture);
        }
        if (data.csGod is { } god)
        {
            if (myGodIcon != null) myGodIcon.Sprite = res?.GetGodIconThumSprite(god.icon);
            myNickText?.SetPlainText(data.Nickname);
            if (myTierIcon != null) myTierIcon.Sprite = res?.GetTierThumSprite(god.myTier);
            if (myScoreText != null) myScoreText.Text = god.myScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateGameTime()
    {
        if (Data is not { } data) return;
        var text = data.gameTime.ToString("0.0", CultureInfo.InvariantCulture);
        // The player fight shows its time as a number only, so the gauge is left alone.
        if (data.gameMode == GameMode.PVP_5VS5)
        {
            if (pvpTimeText != null) pvpTimeText.Text = text;
            return;
        }
        if (timeGageText != null) timeGageText.Text = text;
        // 30 s left of 60 gives 30 * 165.5 / 60 = 82.75. A maximum of 0 empties the gauge instead
        // of dividing by zero.
        SetWidth(timeGageTr, data.maxGameTime > 0 ? data.gameTime * TimeGageWidth / data.maxGameTime : 0f);
    }

    /// <summary>A full time gauge reading "∞"; timed modes overwrite both right after.</summary>
    public void SetEnabledGameTime(bool isEnabled)
    {
        SetWidth(timeGageTr, TimeGageWidth);
        if (timeGageText != null) timeGageText.Text = "∞";
    }

    /// <summary>
    /// Blinks the label three times, 0.7 s visible and 0.3 s invisible, 3 s in all. It ends at
    /// alpha 0 with the object still active, which is why each blink sets alpha back to 1.
    /// </summary>
    public void ShowNewRecordText()
    {
        if (newRecordText == null) return;
        var label = newRecordText;
        label.GameObject.SetActive(true);
        var seq = Tween.Sequence();
        for (var i = 0; i < 3; i++)
            seq.AppendCallback(() => { if (label.IsAlive) SetAlpha(label, 1f); })
                .AppendInterval(0.7f)
                .AppendCallback(() => { if (label.IsAlive) SetAlpha(label, 0f); })
                .AppendInterval(0.3f);
        seq.SetTarget(label);
    }

    /// <summary>The pause after a wave: the clear banner bounces in and out, then the next wave starts.</summary>
    public void UpdateClear()
    {
        var tr = clearTextRectTr;
        // Killing the old sequence also drops its pending WaveReset, so a repeated call restarts
        // the pause and does not advance the wave twice.
        _clearSeq?.Kill();
        if (tr != null)
        {
            tr.LocalScale = Vector3.Zero;
            // shown while it animates, so the player sees the clear
            tr.GameObject.SetActive(true);
        }
        var seq = Tween.Sequence();
        if (tr != null)
            seq.Append(tr.TweenScale(1f, 0.3f).SetEase(Ease.OutBounce))
                .AppendInterval(1f)
                .Append(tr.TweenScale(0f, 0.2f).SetEase(Ease.Linear));
        else seq.AppendInterval(ClearBannerTime);
        seq.AppendCallback(() =>
        {
            if (tr is { IsAlive: true }) tr.GameObject.SetActive(false);
            // The step may have changed during the pause; WaveReset is requested only if the wave
            // is still at its end.
            if (Data is { gameStep: GameStep.WaveEnd }) GameController.Instance?.Controller(GameStep.WaveReset);
        });
        // Tied to the layer and not to the banner, since the sequence also runs when there is no
        // banner.
        seq.SetTarget(this);
        _clearSeq = seq;
    }

    public void HideWaveText2() => waveText2?.GameObject.SetActive(false);

    public void HideClearText() => clearTextRectTr?.GameObject.SetActive(false);

    public void UpdateAllHeroLvUpgold()
    {
        var data = Data;
        if (csHeroBtns != null && data != null)
        {
            // Heroes are keyed from 1 and buttons from 0, so hero 3 uses csLvUp[2]. A key with no
            // hero hides its button.
            for (var k = 1; k <= csHeroBtns.csLvUp.Length; k++)
            {
                if (csHeroBtns.csLvUp[k - 1] is not { } button) continue;
                if (data.heroes.TryGetValue(k, out var hero))
                {
                    button.GameObject.SetActive(true);
                    button.SetUnit(hero);
                }
                else button.GameObject.SetActive(false);
            }
        }
        csAllLvUp?.SetAllType();
    }

    public void UpdateLvUpToggleBtn()
    {
        var v = Prefs.GetInt(StaticSet.KEY_LEVEL_UP_MULTI_VALUE, 1);
        if (lvUpToggleBtn != null)
        {
            var sprite = VQ_Res.Instance?.GetUISprite(v == 10 ? "button_green" : "button_blue");
            // If the sprite cannot be found, the button keeps its present look.
            if (sprite != null) { lvUpToggleBtn.Sprite = sprite; lvUpToggleBtn.Color = Color.White; }
        }
        if (lvUpToggleText != null) lvUpToggleText.Text = "LV +" + v.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickLvUpToggleBtn()
    {
        // Works from the stored value: 10 becomes 1, and anything else becomes 10. It is saved
        // before the redraw because UpdateLvUpToggleBtn reads it back from Prefs.
        lvUpMultiValue = Prefs.GetInt(StaticSet.KEY_LEVEL_UP_MULTI_VALUE, 1) == 10 ? 1 : 10;
        Prefs.SetInt(StaticSet.KEY_LEVEL_UP_MULTI_VALUE, lvUpMultiValue);
        UpdateLvUpToggleBtn();
        UpdateAllHeroLvUpgold();
    }

    /// <summary>
    /// Panels are filled in the order the heroes are enumerated, not by key. Heroes beyond the last
    /// panel are left out, and panels beyond the last hero are not touched.
    /// </summary>
    public void UpdateHeroSkill()
    {
        if (Data is not { } data) return;
        var i = 0;
        foreach (var hero in data.heroes.Values)
        {
            if (i >= csHeroSkillUI.Length) break;
            csHeroSkillUI[i++]?.UpdateHeroSkill(hero);
        }
    }

    /// <summary>
    /// An index out of range or an empty slot gives null, so the methods below do nothing or return
    /// null or false for it.
    /// </summary>
    private GodSkillButton? GodButton(int index) =>
        index >= 0 && index < godBtnObj.Length ? godBtnObj[index]?.GetComponent<GodSkillButton>() : null;

    public void UpdateGodSkills()
    {
        godSkillCollider?.SetActive(true);
        if (Data?.csGod?.skills is not { } skills) return;
        var n = 0;
        foreach (var skill in skills.Values)
        {
            if (n >= 3 || n >= godBtnObj.Length) break;
            // Only "GA" skills take a button, and n advances only for them, so the buttons fill
            // without gaps: GA, other, GA lands on buttons 0 and 1.
            if (skill.cfgSkill.sType != "GA") continue;
            GodButton(n++)?.UpdateSkill(skill);
        }
    }

    public GameObject? GetGodSkillThumbImg(int index) => GodButton(index)?.thumbImg?.GameObject;

    public bool IsCoolTimeGodSkill(int index) => GodButton(index)?.skill is { coolTime: > 0f };

    public void StartEffectGodBtn(int index) => GodButton(index)?.StartEffectGodBtn();

    public void EndEffectGodBtn(int index) => GodButton(index)?.EndEffectGodBtn();

    public void SetGodSkillCoolTime(int index) => GodButton(index)?.SetCoolTime();

    /// <summary>
    /// Gate for the mode and surrender buttons: outside WavePlay their clicks are ignored, without
    /// even the click sound.
    /// </summary>
    private static bool InWavePlay() => Data is { gameStep: GameStep.WavePlay };

    public void OnClickNormalChallengeBtn()
    {
        if (!InWavePlay()) return;
        UiKit.Click();
        GameController.Instance?.ChangeMode(GameMode.Normal);
    }

    public void OnClickBossChallengeBtn()
    {
        if (!InWavePlay()) return;
        UiKit.Click();
        GameController.Instance?.ChangeMode(GameMode.Boss);
    }

    public void OnClickBossGiveUpBtn()
    {
        if (!InWavePlay()) return;
        UiKit.Click();
        // Giving up a boss goes back to Repeat, the mode in which UpdateWave offers the challenge
        // buttons.
        GameController.Instance?.ChangeMode(GameMode.Repeat);
    }

    public void OnClickPVPSurrenBtn()
    {
        if (!InWavePlay()) return;
        UiKit.Click();
        AlertLayer.Show(0, 2, VQ_Lang.GetText("uiCommonSurrenConfirm"), "", result =>
        {
            // The fight may have ended while the question was open, so the step is checked again
            // before anything is changed.
            if (result != 1 || !InWavePlay() || Data is not { } data) return;
            var controller = GameController.Instance;
            // The wave routine is stopped before the hit points change, so it does not go on
            // working with the forced values.
            controller?.StopWaveCoroutine();
            // Forces a defeat: the player's living heroes drop to 0, while living enemies are set
            // to 100 and fallen ones stay down. This has to precede WaveEnd, so that the step
            // starts with these values in place.
            foreach (var hero in data.heroes.Values)
                if (hero.csUnitData.hp > 0) hero.csUnitData.hp = 0;
            foreach (var hero in data.enemyHeroes.Values)
                if (hero.csUnitData.hp > 0) hero.csUnitData.hp = 100;
            controller?.Controller(GameStep.WaveEnd);
        });
    }
}
