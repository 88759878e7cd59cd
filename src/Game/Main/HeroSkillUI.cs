/*
 * Shows a hero's two skills in two parts. UpdateHeroSkill stores the unit and draws what changes
 * rarely: icons, blinds and which cool-down parts are visible. The Refresh routine, started on
 * enabling, then redraws the remaining time and the cover every 0.1 s. It only reads coolTime,
 * unlike GodSkillButton, which also lowers it.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Main;

/// <summary>The two skills of one hero with their cool-downs, above its slot.</summary>
public partial class HeroSkillUI : Behaviour
{
    public Unit? unit;
    public Image?[] heroSkill = new Image?[2];
    public Image?[] heroSkillBlind = new Image?[2];
    public Label?[] heroSkillCoolTimeText = new Label?[2];
    public Image?[] heroSkillCoolTimeCover = new Image?[2];

    /// <summary>
    /// Index 0 is the first skill and any other index the second; null means no unit is set or the
    /// hero has no such skill.
    /// </summary>
    private Skill? SkillAt(int i) => unit == null ? null : i == 0 ? unit.csUnitSkill.heroSkill1 : unit.csUnitSkill.heroSkill2;

    protected override void OnEnable() => StartRoutine(Refresh());

    public void UpdateHeroSkill(Unit unit)
    {
        this.unit = unit;
        for (var i = 0; i < 2; i++)
        {
            var skill = SkillAt(i);
            if (skill != null)
            {
                if (heroSkill[i] is { } icon)
                {
                    icon.GameObject.SetActive(true);
                    if (VQ_Res.Instance?.GetSkillThumSprite(skill.cfgSkill.no) is { } sprite) icon.Sprite = sprite;
                }
                // A skill at level 0 keeps its icon under the blind and shows no cool-down; a
                // missing skill, below, loses its icon as well.
                heroSkillBlind[i]?.GameObject.SetActive(skill.lv <= 0);
                heroSkillCoolTimeText[i]?.GameObject.SetActive(skill.lv > 0);
                heroSkillCoolTimeCover[i]?.GameObject.SetActive(skill.lv > 0);
            }
            else
            {
                heroSkill[i]?.GameObject.SetActive(false);
                heroSkillBlind[i]?.GameObject.SetActive(true);
                heroSkillCoolTimeText[i]?.GameObject.SetActive(false);
                heroSkillCoolTimeCover[i]?.GameObject.SetActive(false);
            }
        }
    }

    // The seconds with one decimal; the same few texts come round at every cool-down, so they are kept.
    private static string CoolTimeText(float seconds)
    {
        // Formatting into stack memory avoids building a new string at every refresh; ShownText
        // then supplies the string for those characters. Should the text not fit 32 characters,
        // the ordinary ToString is used.
        Span<char> chars = stackalloc char[32];
        return seconds.TryFormat(chars, out var n, "0.0", CultureInfo.InvariantCulture)
            ? Util.ShownText(chars[..n])
            : seconds.ToString("0.0", CultureInfo.InvariantCulture);
    }

    private IEnumerator Refresh()
    {
        var wait = new WaitSeconds(0.1f);
        while (true)
        {
            // The unit and its skills are looked up on every pass, so a unit set later appears
            // without restarting the routine; until then nothing is drawn.
            if (unit != null)
                for (var i = 0; i < 2; i++)
                {
                    if (SkillAt(i) is not { } skill) continue;
                    // At 0 the text is emptied instead of showing "0.0".
                    if (heroSkillCoolTimeText[i] is { } text)
                        text.Text = skill.coolTime > 0 ? CoolTimeText(skill.coolTime) : "";
                    if (heroSkillCoolTimeCover[i] is { } cover) cover.FillAmount = GodSkillButton.Fill(skill);
                }
            yield return wait;
        }
    }
}
