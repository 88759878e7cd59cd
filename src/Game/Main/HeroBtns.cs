/*
 * Draws the five hero slots from the player's hero dictionary and passes a slot click on as a hero
 * selection. The arrays run from 0 while hero numbers start at 1, so number-based lookups shift by
 * one. SlotOf goes the other way, from a unit to its number, for the methods that are given a
 * unit. Nothing refreshes by itself; each Update method has to be called after its data changes.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Main;

/// <summary>The row of five hero slots; slot i belongs to hero number i + 1.</summary>
public partial class HeroBtns : Behaviour
{
    public MainLayer? csMainLayer;
    public Image?[] selectedImg = new Image?[5];
    public Image?[] heroThumImg = new Image?[5];
    public Image?[] thumBlindImg = new Image?[5];
    public LvUp?[] csLvUp = new LvUp?[5];
    public Label?[] curLvText = new Label?[5];

    private static VQ_Data? Data => VQ_Data.Instance;

    public void UpdateHeroThumImg()
    {
        if (Data is not { } data) return;
        foreach (var no in data.heroes.Keys)
            if (no >= 1 && no <= thumBlindImg.Length) thumBlindImg[no - 1]?.GameObject.SetActive(false);
    }

    /// <summary>A hero's thumbnail is grey while the hero is down.</summary>
    public void UpdateHeroThumImgForGrayScale(Unit csUnit)
    {
        // A unit that is not among the player's heroes gives -1 and is ignored by the range check.
        var no = SlotOf(csUnit);
        if (no < 1 || no > heroThumImg.Length || heroThumImg[no - 1] is not { } img) return;
        img.Grey = csUnit.csUnitData.hp <= 0;
    }

    /// <summary>
    /// Finds the number under which this very object is stored; an equal but different unit does
    /// not match, and -1 means none.
    /// </summary>
    private static int SlotOf(Unit unit)
    {
        if (Data is { } data)
            foreach (var (no, hero) in data.heroes)
                if (ReferenceEquals(hero, unit)) return no;
        return -1;
    }

    public void UpdateHeroLevelText()
    {
        var i = 0;
        if (Data is { } data)
            foreach (var hero in data.heroes.Values)
            {
                if (i >= curLvText.Length) break;
                if (curLvText[i] is { } t)
                {
                    t.Text = "LV " + hero.csUnitData.lv.ToString(CultureInfo.InvariantCulture);
                    t.GameObject.SetActive(true);
                }
                i++;
            }
        // Hides the labels left over after the last hero: with three heroes i stops at 3, and
        // labels 3 and 4 are switched off.
        for (; i < curLvText.Length; i++) curLvText[i]?.GameObject.SetActive(false);
    }

    public void UpdateSelectedImg()
    {
        var selected = GameController.Instance?.csSelectedUnit;
        var no = selected != null ? SlotOf(selected) : -1;
        // Without a selection no is -1, which i + 1 never equals, so each marker goes off.
        for (var i = 0; i < selectedImg.Length; i++) selectedImg[i]?.GameObject.SetActive(i + 1 == no);
    }

    public void OnClickHeroBtn(int no)
    {
        UiKit.Click();
        if (Data is { } data && data.heroes.ContainsKey(no)) GameController.Instance?.SetSelectedHero(no);
    }
}
