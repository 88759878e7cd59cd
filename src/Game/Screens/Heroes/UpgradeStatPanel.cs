/*
 * Draws an item's option values side by side, as they are now and as they would be after a planned
 * upgrade. InitData must supply the item first; without it both update methods do nothing.
 * UpdateEnchant plans extra enchant levels and UpdateAdvance plans one grade more, and both pass
 * their plan through Base and Filled, which compute each value twice: with no additions, then with
 * the planned ones. Nothing here changes the item.
 */
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Screens.Heroes;

/// <summary>
/// The before/after table the item screen turns to while enchanting or advancing: the base option and the
/// three sub-option slots now and after the planned upgrade, as plain integers.
/// </summary>
public class UpgradeStatPanel : Behaviour
{
    public Label? baseStatTitleText;
    public Label? baseTitleText;
    public Label? baseBeforeValueText, baseAfterValueText;
    public Label? subStatTitleText;
    public Label?[] subTitleText = new Label?[3];
    public Label?[] subBeforeValueText = new Label?[3];
    public GameObject?[] subCenterText = new GameObject?[3];
    public Label?[] subAfterValueText = new Label?[3];
    public Label?[] subNoneText = new Label?[3];
    public Item? csItem;
    /// <summary>
    /// The count last passed to UpdateEnchant; UpdateAdvance leaves it as it was.
    /// </summary>
    public int enchant;

    /// <summary>The pale yellow of a slot the advance adds.</summary>
    public static readonly Color NewOptionColor = new(254f / 255f, 1f, 154f / 255f, 1f);

    protected override void Awake()
    {
        ItemUi.SetText(baseStatTitleText, VQ_Lang.GetText("uiItemInfoBaseStat"));
        ItemUi.SetText(subStatTitleText, VQ_Lang.GetText("uiItemInfoAddStat"));
    }

    /// <summary>
    /// Only stores the item; the table changes at the next update call.
    /// </summary>
    public void InitData(Item item) => csItem = item;

    /// <summary>
    /// Relies on the caller having checked csItem for null.
    /// </summary>
    private void Base(int addGradeS, int addEnchant)
    {
        var item = csItem!;
        if (item.baseOptNo <= 0 || ItemUi.Option(item.baseOptNo) is not { } o) return;
        ItemUi.SetText(baseTitleText, VQ_Lang.GetText(o.typeS));
        if (ItemUi.BaseValue(item, o, 0, 0) is not { } before) return;
        // When no value can be worked out for the planned state, the present one is repeated, so
        // the row reads as unchanged.
        int after = ItemUi.BaseValue(item, o, addGradeS, addEnchant) ?? before;
        ItemUi.SetText(baseBeforeValueText, "+" + ItemUi.N(before) + "%");
        ItemUi.SetText(baseAfterValueText, "+" + ItemUi.N(after) + "%");
    }

    /// <summary>A filled slot; an option number the tables lack draws like an empty slot.</summary>
    private void Filled(int i, int no, int addGradeS, int addEnchant, bool advance)
    {
        var item = csItem!;
        if (ItemUi.Option(no) is not { } o)
        {
            Empty(i);
            return;
        }
        ItemUi.SetText(subTitleText[i], ItemUi.OptionName(no));
        subCenterText[i]?.SetActive(true);
        // Only an advance hides the "none" label of a filled slot, since UpdateAdvance is what
        // turns that label on.
        if (advance) ItemUi.SetActive(subNoneText[i], false);
        if (ItemUi.SubValue(item, o, 0, 0) is not { } before) return;
        int after = ItemUi.SubValue(item, o, addGradeS, addEnchant) ?? before;
        ItemUi.SetText(subBeforeValueText[i], ItemUi.SubText(o.typeS, ItemUi.N(before)));
        ItemUi.SetText(subAfterValueText[i], ItemUi.SubText(o.typeS, ItemUi.N(after)));
    }

    /// <summary>
    /// Puts the word for "none" in the title and blanks both values, so nothing stays from an item
    /// shown earlier.
    /// </summary>
    private void Empty(int i)
    {
        subCenterText[i]?.SetActive(false);
        ItemUi.SetText(subTitleText[i], VQ_Lang.GetText("uiCommonNone"));
        ItemUi.SetText(subBeforeValueText[i], "");
        ItemUi.SetText(subAfterValueText[i], "");
    }

    public void UpdateEnchant(int count)
    {
        if (csItem == null) return;
        enchant = count;
        Base(0, count);
        // The second bound guards the label arrays, which have three places, should an item carry
        // more option slots.
        for (int i = 0; i < csItem.subOptNo.Length && i < subTitleText.Length; i++)
        {
            int no = csItem.subOptNo[i];
            // Option numbers start at 1; anything lower marks a slot without an option.
            if (no < 1) Empty(i);
            else Filled(i, no, 0, count, false);
        }
    }

    public void UpdateAdvance()
    {
        if (csItem == null) return;
        Base(1, 0);
        // The number of sub-options the next grade allows, compared with slot indexes below. If it
        // is 2, empty slots 0 and 1 are announced as new options and an empty slot 2 still reads
        // as none.
        int gained = FormulaController.GetItemSubOptCnt(csItem.gradeS + 1);
        for (int i = 0; i < csItem.subOptNo.Length && i < subTitleText.Length; i++)
        {
            int no = csItem.subOptNo[i];
            if (no < 1)
            {
                subCenterText[i]?.SetActive(false);
                var none = subNoneText[i];
                if (none != null)
                {
                    none.GameObject.SetActive(true);
                    if (i < gained)
                    {
                        none.Color = NewOptionColor;
                        none.Text = "+ " + VQ_Lang.GetText("uiItemInfoNewAddOpt");
                    }
                    else none.Text = VQ_Lang.GetText("uiCommonNone");
                }
                // The message stands in subNoneText, so the slot's ordinary labels are cleared to
                // keep them from showing beside it.
                ItemUi.SetText(subTitleText[i], "");
                ItemUi.SetText(subBeforeValueText[i], "");
                ItemUi.SetText(subAfterValueText[i], "");
            }
            else Filled(i, no, 1, 0, true);
        }
    }
}
