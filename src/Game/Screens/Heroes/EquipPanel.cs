/*
 * Lets the player pick the hero who will wear an item or costume and sends the matching request.
 * InitData has to supply the item before the panel is enabled, since OnEnable uses it to blind the
 * heroes the piece excludes. OnEnable first takes the hero of the inventory filter, then falls
 * back to a permitted hero if none is chosen, then draws the highlight. The choice lives in
 * csUnit, which the thumbnail clicks replace and the equip click reads.
 */
using Engine;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Screens.Heroes;

/// <summary>The hero picker of the item and costume screens: blinds the heroes who may not wear the piece and sends "eqi" or "eqc".</summary>
public class EquipPanel : Behaviour
{
    /// <summary>
    /// Index 0 belongs to hero number 1, here and in thumBlindImg.
    /// </summary>
    public GameObject?[] selectedImg = new GameObject?[5];
    public GameObject?[] thumBlindImg = new GameObject?[5];
    public Label? equipText, cancelText;
    public Unit? csUnit;
    public Item? csItem;
    public event Action? OnCancelBtn;

    private static VQ_Data? Data => VQ_Data.Instance;

    protected override void Awake()
    {
        ItemUi.SetText(equipText, VQ_Lang.GetText("uiCommonEquip"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
    }

    public void InitData(Item item) => csItem = item;

    protected override void OnEnable()
    {
        // The hero filter of an open inventory; the panel is also reached without one (no filter then).
        var inven = VQ_Layer.Instance?.GetLayer(UIName.InvenLayer)?.GetComponent<InvenLayer>();
        // Zero, or no open inventory, means no filter; the hero chosen earlier then stays.
        int filter = inven?.filterType[0] ?? 0;
        if (filter > 0 && Data is { } d && d.heroes.TryGetValue(filter, out var hero) && hero != null) csUnit = hero;
        UpdateHeroThumImg();
        UpdateSelectedImg();
    }

    /// <summary>
    /// Turns a hero number, counted from 1, into an array entry; a number outside the array gives
    /// null, so callers simply skip it.
    /// </summary>
    private static GameObject? At(GameObject?[] list, int heroNo) => heroNo >= 1 && heroNo <= list.Length ? list[heroNo - 1] : null;

    public void UpdateHeroThumImg()
    {
        var data = Data;
        if (data == null || csItem == null) return;
        int e = csItem.cfgItem.equipHeroNo;
        foreach (var (no, hero) in data.heroes)
        {
            // An equipHeroNo of 0 admits every hero. With 3, hero 3 is left clear and the others
            // are blinded.
            if (e != 0 && no != e) At(thumBlindImg, no)?.SetActive(true);
            else
            {
                // Only an empty choice is filled, so a hero from the filter or an earlier opening
                // is kept even when the piece excludes him.
                csUnit ??= hero;
                At(thumBlindImg, no)?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Finds the number by searching the hero map for the chosen unit, because the map's key is the
    /// number; 0 means no choice or no match.
    /// </summary>
    private int ChosenNo()
    {
        var data = Data;
        if (data == null || csUnit == null) return 0;
        foreach (var (no, hero) in data.heroes) if (hero == csUnit) return no;
        return 0;
    }

    public void UpdateSelectedImg()
    {
        int c = ChosenNo();
        // Without a known choice the highlights stay as they were.
        if (c == 0) return;
        for (int i = 0; i < selectedImg.Length; i++) selectedImg[i]?.SetActive(c == i + 1);
    }

    public void OnClickHeroBtn(int no)
    {
        ItemUi.Click();
        var blind = At(thumBlindImg, no);
        if (blind != null && blind.ActiveSelf) return;
        if (Data is not { } d || !d.heroes.TryGetValue(no, out var hero) || hero == null) return;
        csUnit = hero;
        UpdateSelectedImg();
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }

    public void OnClickEquipBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null || csUnit == null) return;
        int e = item.cfgItem.equipHeroNo;
        // The choice may be a blinded hero taken from the filter, so the restriction is tested
        // again before anything is sent.
        if (e != 0 && ChosenNo() != e)
        {
            ItemUi.RedToast("uiServerMsg11");
            return;
        }
        if (item.rHeroNo > 0)
        {
            ItemUi.RedToast("uiServerMsg12");
            return;
        }
        // Both requests identify hero and item by their rNo, not by the hero number used for the
        // thumbnails.
        if (item.cfgItem.isCostume) NetController.Instance?.ReqEquipCostume(csUnit.csUnitData.rNo, item.rNo, 1);
        else NetController.Instance?.ReqEquipItem(csUnit.csUnitData.rNo, item.rNo);
    }
}
