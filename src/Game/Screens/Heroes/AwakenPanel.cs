/*
 * Lists the items that could serve as awaken material for csItem and keeps a running sum of the
 * experience of the ticked ones. The owner hands over the item with InitData and then calls
 * MakeItems, which creates one slot per candidate and subscribes to its OnAddAwakenExp event. Each
 * tap on a slot comes back through that event and ticks or unticks it, changing addAllAwakenExp.
 * Disabling the panel destroys the slots and resets the sum.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;

namespace Game.Screens.Heroes;

/// <summary>
/// A panel that lists the unworn items of the same family and grade as awaken material and lets the player
/// pick them while their awaken experience falls short. No screen shows it (items awaken with tokens); its
/// awaken button sends nothing.
/// </summary>
public class AwakenPanel : Behaviour
{
    public Label? awakenText, cancelText, emptyText;
    public List<ItemSlot> itemSlotList = new();
    public Prefab? prefItemSlot;
    public RectTransform? itemContentRectTr;
    public ItemInfoLayer? csItemInfoLayer;
    public Item? csItem;
    /// <summary>
    /// Equals the summed experience of the ticked slots, so it must change together with a tick and
    /// return to 0 when the slots go.
    /// </summary>
    public int addAllAwakenExp;
    public event Action? OnCancelBtn;

    public const float SlotSize = 108f, SlotGap = 9.3334f;

    protected override void Awake()
    {
        ItemUi.SetText(awakenText, VQ_Lang.GetText("uiCommonAwaken"));
        ItemUi.SetText(cancelText, VQ_Lang.GetText("uiCommonCancel"));
        ItemUi.SetText(emptyText, VQ_Lang.GetText("uiExceptNoItems"));
        addAllAwakenExp = 0;
    }

    protected override void OnEnable()
    {
        // Only a panel that was handed its item is shown to the player; the template's own build is not an opening.
        if (csItem == null) return;
        if (VQ_Data.Instance is { } d && d.PrefInfo.tutoAwaken == 0) TutorialLayer.Show(TutorialLayer.TutoName.Awaken);
    }

    protected override void OnDisable()
    {
        // Unsubscribe before destroying, so that a dying slot can no longer change the sum. The
        // list is emptied afterwards, as its entries point to destroyed objects.
        foreach (var slot in itemSlotList)
        {
            slot.OnAddAwakenExp -= OnAddAwakenExp;
            GameObject.Destroy(slot.GameObject);
        }
        itemSlotList.Clear();
        addAllAwakenExp = 0;
    }

    public void InitData(ItemInfoLayer owner, Item item)
    {
        csItemInfoLayer = owner;
        csItem = item;
    }

    /// <summary>
    /// Needs InitData first and does nothing without an item. Slots are added to whatever
    /// itemSlotList holds, so call it once per opening; OnDisable is what empties the list.
    /// </summary>
    public void MakeItems()
    {
        var item = csItem;
        var data = VQ_Data.Instance;
        if (item == null || data == null) return;
        // Leaves out worn items and the item itself. Both grades are equal after the filter, so
        // the order really begins with awaken, highest first. Locked items are listed too and
        // refused when tapped.
        var candidates = data.items.Values
            .Where(m => m.rHeroNo == 0 && m.rNo != item.rNo && m.cfgItem.gradeM == item.cfgItem.gradeM && m.gradeS == item.gradeS)
            .OrderByDescending(m => m.cfgItem.gradeM).ThenByDescending(m => m.gradeS).ThenByDescending(m => m.awaken)
            .ThenBy(m => m.cfgItem.iTypeOrder).ThenBy(m => m.cfgItem.equipHeroNo).ThenByDescending(m => m.enchant).ToList();
        var template = prefItemSlot ?? ItemScreenTemplates.ItemSlotPrefab;
        for (int n = 0; n < candidates.Count; n++)
        {
            var go = template.Create(itemContentRectTr ?? Transform);
            go.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalPosition = SlotPosition(n);
            var slot = go.GetComponent<ItemSlot>()!;
            slot.InitData(n, 1, ItemSlotType.ItemType);
            slot.OnAddAwakenExp += OnAddAwakenExp;
            slot.UpdateSlot(candidates[n]);
            itemSlotList.Add(slot);
        }
        if (itemContentRectTr != null) itemContentRectTr.Height = ContentHeight(candidates.Count);
        ItemUi.SetActive(emptyText, candidates.Count == 0);
    }

    /// <summary>Where material n sits: four columns of 108-unit slots, 9.3334 units apart.</summary>
    public static Vector3 SlotPosition(int n) =>
        new(54 + (SlotSize + SlotGap) * (n % 4), -54 - (SlotSize + SlotGap) * (n / 4), 0);

    /// <summary>
    /// Full rows count with their gap, a started row without it: 4 slots need 117.3334, 5 need
    /// 117.3334 + 108 = 225.3334, and none need 0.
    /// </summary>
    public static float ContentHeight(int count) => (SlotSize + SlotGap) * (count / 4) + (count % 4 != 0 ? SlotSize : 0);

    public void OnAddAwakenExp(ItemSlot slot)
    {
        var m = slot.csItem;
        var item = csItem;
        if (m == null || item == null) return;
        // Tested before the tick state, so a locked item can be neither added nor taken away.
        if (m.isLock == 1)
        {
            ItemUi.RedToast("uiInvenLockState");
            return;
        }
        int gain = FormulaController.GetItemAwakenExp(m.awaken);
        if (slot.isSelected)
        {
            addAllAwakenExp -= gain;
            slot.UpdateChkImg(false);
        }
        else if (item.awakenExp + addAllAwakenExp < FormulaController.GetItemAwakenExp(item.awaken))
        {
            addAllAwakenExp += gain;
            slot.UpdateChkImg(true);
        }
        else ItemUi.RedToast("uiExceptAwakenMax");
    }

    public void OnClickAwakenBtn()
    {
        ItemUi.Click();
        var item = csItem;
        if (item == null) return;
        // The toast appears only when nothing is ticked and the item's own experience is too low;
        // in other cases the click ends without a message.
        if (!itemSlotList.Any(s => s.isSelected) && item.awakenExp < FormulaController.GetItemAwakenExp(item.awaken)) ItemUi.RedToast("uiServerMsg16");
    }

    public void OnClickCancelBtn()
    {
        ItemUi.Click();
        OnCancelBtn?.Invoke();
    }
}
