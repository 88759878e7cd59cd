/*
 * Chooses one of two rune slots on the hero a rune is meant for and sends the equip request. The
 * rune has to be set before UpdateAll, which looks up the hero and draws what the slots hold.
 * OnClickEquipBtn relies on the hero found there and sends nothing without one. The panel does not
 * change the rune or the hero itself.
 */
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>Puts an unworn rune on its hero, into rune slot 0 or 1; the rune there is replaced.</summary>
public class RuneEquipPanel : Behaviour
{
    public Rune? csRune;
    public Unit? csUnit;
    /// <summary>The chosen slot; kept when the panel is closed and opened again on the same screen.</summary>
    public int selectedSlotNo = -1;
    public Image? heroThumImg;
    public Image?[] slotRuneImg = new Image?[2];
    public GameObject?[] selectedImg = new GameObject?[2];
    public Label? equipText, cancelText;
    public event Action? OnCancelBtn;

    protected override void Awake()
    {
        ItemUi.SetText(equipText, VQ_Lang.GetText("uiCommonEquip"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
    }

    public void InitData(Rune rune) => csRune = rune;

    public void UpdateAll()
    {
        var data = VQ_Data.Instance;
        if (data == null || csRune == null) return;
        // The hero follows from the rune's configuration, not from a choice. If the player has no
        // such hero, csUnit is null, both slots are drawn empty and the equip click sends nothing.
        csUnit = data.heroes.TryGetValue(csRune.cfgRune.equipHeroNo, out var hero) ? hero : null;
        if (heroThumImg != null) heroThumImg.Sprite = VQ_Res.Instance?.GetHeroThumSprite(csRune.cfgRune.equipHeroNo);
        var equip = csUnit?.csUnitEquip;
        Rune?[] worn = [equip?.csRune0, equip?.csRune1];
        for (int i = 0; i < 2; i++)
        {
            var img = slotRuneImg[i];
            if (img == null) continue;
            if (worn[i] is { } r)
            {
                img.Sprite = VQ_Res.Instance?.GetRuneThumSprite(r.cfgRune.no);
                // Switched on again explicitly, because an earlier draw may have hidden the image
                // for an empty slot.
                img.GameObject.SetActive(true);
            }
            else img.GameObject.SetActive(false);
        }
        UpdateSelected();
    }

    private void UpdateSelected()
    {
        // The starting value -1 matches no index, so no slot is marked until one is clicked.
        for (int i = 0; i < selectedImg.Length; i++) selectedImg[i]?.SetActive(i == selectedSlotNo);
    }

    public void OnClickSlotBtn(int slotNo)
    {
        ItemUi.Click();
        selectedSlotNo = slotNo;
        UpdateSelected();
    }

    public void OnClickEquipBtn()
    {
        ItemUi.Click();
        // Checked before the hero and the rune, so a missing choice gets a message while a missing
        // hero or rune ends silently.
        if (selectedSlotNo < 0) { ItemUi.RedToast("uiExceptNotSelected"); return; }
        if (csUnit == null || csRune == null) return;
        // Both are named by their rNo, not by the configuration numbers used for the lookup and
        // the sprites.
        NetController.Instance?.ReqEquipRune(csUnit.csUnitData.rNo, csRune.rNo, selectedSlotNo);
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }
}
