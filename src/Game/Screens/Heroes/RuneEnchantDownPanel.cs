/*
 * Lets the player pick a lower level for a rune, confirms it together with the experience given
 * back, and sends the request. InitData comes first and sets the target to the rune's own level,
 * from which OnClickAddBtn steps. Desc words both the panel and the alert, so the two read alike.
 * The rune stays unchanged until OnResDownRune accepts the reply, which then updates the rune, its
 * wearer's stats and the open screens.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;
using static Game.Net.CommandReply;

namespace Game.Screens.Heroes;

/// <summary>Takes a rune down to a chosen lower level; the server gives the levels back as experience ("dr").</summary>
public class RuneEnchantDownPanel : Behaviour
{
    public Rune? csRune;
    /// <summary>0 steps by one level, 1 by ten.</summary>
    public int btnType;
    /// <summary>The target level, from 0 to the rune's level.</summary>
    public int downEnchant;
    public Button?[] typeBtn = new Button?[2];
    public Label? descText, downBtnText, cancelBtnText;
    public event Action? OnCancelBtn;

    protected override void Awake()
    {
        ItemUi.SetText(downBtnText, VQ_Lang.GetText("uiRuneEhchantDown"));
        ItemUi.SetText(cancelBtnText, VQ_Lang.GetText("uiCommonCancel"));
    }

    public void InitData(Rune rune)
    {
        csRune = rune;
        btnType = 0;
        UpdateTypeBtn();
        // Starting at the rune's own level means nothing is chosen yet, and the button refuses
        // until the target is lowered.
        downEnchant = rune.enchant;
        UpdateDesc();
    }

    /// <summary>The experience taking a rune from <paramref name="level"/> down to <paramref name="target"/> gives back.</summary>
    public static long ExpBack(int level, int target) => UpgradeCost.RuneExpBack(level, target);

    private void UpdateTypeBtn()
    {
        // The chosen step's button keeps its colour and the other turns gray.
        for (int i = 0; i < typeBtn.Length; i++) VQ_Res.grayscaleMat.Apply(typeBtn[i]?.GetComponent<Image>(), i != btnType);
    }

    public void OnClickTypeBtn(int idx)
    {
        btnType = idx;
        UpdateTypeBtn();
    }

    public void OnClickAddBtn(bool isAdd)
    {
        ItemUi.Click();
        if (csRune == null) return;
        int step = btnType != 0 ? 10 : 1;
        // Adding means more levels to take off, so it lowers the target. From level 25 in tens it
        // goes 15, 5, 0, and back from 0 it goes 10, 20, 25, held at both ends.
        downEnchant = isAdd ? Math.Max(0, downEnchant - step) : Math.Min(csRune.enchant, downEnchant + step);
        UpdateDesc();
    }

    private string Desc() => csRune == null ? "" :
        VQ_Lang.Format("uiRuneEhchantDown2", csRune.enchant, downEnchant, ExpBack(csRune.enchant, downEnchant));

    public void UpdateDesc() => ItemUi.SetText(descText, Desc());

    public void OnClickEnchantDownBtn()
    {
        if (csRune == null) return;
        if (downEnchant >= csRune.enchant) { ItemUi.RedToast("uiRuneEnchantDown3"); return; }
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, Desc(), "", btn => { if (btn == 1) ReqDownRune(); });
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }

    public void ReqDownRune()
    {
        if (csRune == null) return;
        NetCommand.Of("dr").Add("ruRNo", csRune.rNo).Add("dect", downEnchant).Send(OnResDownRune, true);
    }

    public void OnResDownRune(JsonObject root)
    {
        if (VQ_Data.Instance is not { } data) return;
        // Rune, level and experience are read together before anything is written, so a reply that
        // is not accepted leaves the rune and the stats untouched.
        if (!Accept(root, "dr", res => (Rune: OwnedRune(data, res, "ruNo"), Enchant: JsonRead.Int(res, "enchant"),
                Exp: JsonRead.Int(res, "exp")), out var r)) return;

        // A worn rune's effect comes off at the old level and goes back at the new one, as the enchant does.
        var rune = r.Rune;
        // Null for a rune without a wearer, in which case the status steps and the hero screen are
        // skipped.
        var owner = HeroByRecord(data, rune.rHeroNo);
        if (owner is not null) GameUtil.SetAddHeroStatusToRune(owner, rune, false);
        rune.enchant = r.Enchant;
        rune.enchantExp = r.Exp;
        if (owner is not null)
        {
            GameUtil.SetAddHeroStatusToRune(owner, rune, true);
            // Comes after the new effect is in place, so the totals include the new level.
            RecomputeStats(data);
        }
        // The panel may hold another rune by the time the reply arrives; the target is reset only
        // if it is still the same object.
        if (ReferenceEquals(rune, csRune)) downEnchant = rune.enchant;
        UpdateDesc();

        OpenScreens.Top<RuneInfoLayer>(UIName.RuneInfoLayer)?.OnUpdateUIToEnchantDownPanel();
        OpenScreens.Find<InvenLayer>(UIName.InvenLayer)?.UpdateAuto();
        if (owner is not null && OpenScreens.Find<HeroLayer>(UIName.HeroLayer) is { } heroLayer)
        {
            heroLayer.UpdateAllRune();
            heroLayer.UpdateStatus();
        }
    }
}
