/*
 * Draws one god skill and also drives its cool-down: the CountDown routine, started when the
 * button is enabled, lowers coolTime on the Skill object itself. UpdateSkill binds the skill,
 * SetCoolTime puts its cool-down back to the maximum, and the routine picks up either change on
 * its next pass. The ready text's blinking is separate and is started and ended by its own two
 * methods.
 */
using System.Collections;
using Game.Framework;
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;

namespace Game.Main;

/// <summary>A god skill button: its level, the cool-down it counts down while shown, and the blinking ready text.</summary>
public partial class GodSkillButton : Behaviour
{
    public Image? thumbImg;
    public Image? blindImg;
    public Label? lvText;
    public Label? readyText;
    public Label? coolTimeText;
    public Image? coolTimeCover;
    public Skill? skill;
    public Tween? godBtnSeq;

    /// <summary>The cover's share of a cool-down; 0 without a maximum.</summary>
    public static float Fill(Skill skill) => skill.maxCoolTime > 0f ? skill.coolTime / skill.maxCoolTime : 0f;

    protected override void OnEnable() => StartRoutine(CountDown());

    public void UpdateSkill(Skill skill)
    {
        this.skill = skill;
        // Level 0 or below shows the blind image and no level, and CountDown skips such a skill.
        if (skill.lv <= 0)
        {
            if (lvText != null) lvText.Text = "";
            blindImg?.GameObject.SetActive(true);
        }
        else
        {
            if (lvText != null) lvText.Text = "LV " + skill.lv.ToString(CultureInfo.InvariantCulture);
            blindImg?.GameObject.SetActive(false);
        }
        if (thumbImg != null && VQ_Res.Instance?.GetSkillThumSprite(skill.cfgSkill.no) is { } sprite) thumbImg.Sprite = sprite;
    }

    public void StartEffectGodBtn()
    {
        if (readyText == null) return;
        // Ends an earlier blink first, or two endless sequences would fade the same label.
        godBtnSeq?.Kill();
        var seq = Tween.Sequence();
        seq.Append(readyText.TweenFade(1f, 0.3f)).Append(readyText.TweenFade(0f, 0.3f));
        seq.SetLoops(-1).SetTarget(readyText);
        godBtnSeq = seq;
    }

    public void EndEffectGodBtn()
    {
        godBtnSeq?.Kill();
        godBtnSeq = null;
        // The kill can land in mid-fade, so the text is hidden explicitly.
        if (readyText != null) MainLayer.SetAlpha(readyText, 0f);
    }

    public void SetCoolTime()
    {
        if (skill != null) skill.coolTime = skill.maxCoolTime;
    }

    private IEnumerator CountDown()
    {
        var wait = new WaitSeconds(0.1f);
        while (true)
        {
            if (skill is { lv: > 0 } s)
            {
                if (coolTimeText != null)
                    coolTimeText.Text = s.coolTime > 0 ? s.coolTime.ToString("0", CultureInfo.InvariantCulture) : "";
                if (coolTimeCover != null) coolTimeCover.FillAmount = Fill(s);
                // Lowered after drawing, once per 0.1 s wait, and held at 0: 0.05 becomes 0, not
                // -0.05.
                s.coolTime = MathF.Max(s.coolTime - 0.1f, 0f);
            }
            yield return wait;
        }
    }
}
