using System.Numerics;
using Engine;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

// The models of what a unit wears. The equipment is a plain object held by the unit (a pooled monster
// keeps its model for life); the attach points are found on the current model when it is bound.
public partial class UnitEquip
{
    public Transform? weaponParent, helmetParent, accessoryParent;
    public ItemModel? csItemModelWeapon, csItemModelHelmet, csItemModelAccessory;
    public ItemModel? csItemModelCosWeapon, csItemModelCosHelmet, csItemModelCosAccessory;

    /// <summary>A melee hit volume that is part of the unit's own model (monsters, the pet).</summary>
    public NormalAtkEffect? csModelShortNormalAtkEffect;

    /// <summary>Finds the attach points and the model's own melee volume on a new model.</summary>
    public void BindModel(GameObject? model)
    {
        weaponParent = model?.Transform.Find("WeaponPoint");
        helmetParent = model?.Transform.Find("HelmetPoint");
        accessoryParent = model?.Transform.Find("AccessoryPoint");
        csModelShortNormalAtkEffect = null;
        if (model == null) return;
        csModelShortNormalAtkEffect = ModelMelee(model);
    }

    // The first melee volume of the model, depth first, that is not part of a worn item; searched without
    // the list of them all, as every spawned monster does this.
    private static NormalAtkEffect? ModelMelee(GameObject go)
    {
        if (go.GetComponent<NormalAtkEffect>() is { } e && e.GetComponentInParent<ItemModel>() == null) return e;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (ModelMelee(children[i].GameObject) is { } found) return found;
        return null;
    }

    /// <summary>The melee hit volume in use: the worn weapon's, else the model's own.</summary>
    public NormalAtkEffect? GetShortNormalAtkEffect()
    {
        var fromWeapon = csItemModelWeapon is { IsAlive: true } ? csItemModelWeapon.csShortNormalAtkEffect : null;
        if (fromWeapon is { IsAlive: true }) return fromWeapon;
        return csModelShortNormalAtkEffect is { IsAlive: true } ? csModelShortNormalAtkEffect : null;
    }

    public ItemModel? GetCsItemModel(int slotNo) => slotNo switch
    {
        0 => csItemModelWeapon,
        1 => csItemModelHelmet,
        2 => csItemModelAccessory,
        3 => csItemModelCosWeapon,
        4 => csItemModelCosHelmet,
        5 => csItemModelCosAccessory,
        _ => null,
    };

    private void SetModelSlot(int slotNo, ItemModel? model)
    {
        switch (slotNo)
        {
            case 0: csItemModelWeapon = model; break;
            case 1: csItemModelHelmet = model; break;
            case 2: csItemModelAccessory = model; break;
            case 3: csItemModelCosWeapon = model; break;
            case 4: csItemModelCosHelmet = model; break;
            case 5: csItemModelCosAccessory = model; break;
        }
    }

    /// <summary>Loads, hangs and swaps in a slot's model (the old one is destroyed after); no record clears the slot.</summary>
    public void SetCsItemModel(int slotNo, Item? csItem, bool onlyUI)
    {
        var old = GetCsItemModel(slotNo);
        if (csItem == null)
        {
            SetModelSlot(slotNo, null);
            if (old is { IsAlive: true }) GameObject.Destroy(old.GameObject);
            return;
        }
        var go = VQ_Res.Instance?.GetItemModel(csItem.cfgItem.no);
        if (go == null) return;
        var parent = csItem.cfgItem.iType switch
        {
            "W" or "CW" => weaponParent,
            "H" or "CH" => helmetParent,
            "A" or "CA" => accessoryParent,
            _ => null,
        };
        if (parent != null) go.Transform.SetParent(parent);
        if (onlyUI) Util.ChangeLayersRecursively(go.Transform, StaticSet.LAYER_UI_CHARACTER_MODEL);
        // the whole model is drawn on the equipment layer; its melee volume gets its effect layer when bound
        else Util.ChangeLayersRecursively(go.Transform, StaticSet.LAYER_EQUIP);
        var model = go.GetComponent<ItemModel>() ?? go.AddComponent<ItemModel>();
        var t = model.tr ?? model.Transform;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = Vector3.Zero;
        SetModelSlot(slotNo, model);
        if (old is { IsAlive: true }) GameObject.Destroy(old.GameObject);
    }

    /// <summary>Takes a costume's model off and shows the covered item; the record stays.</summary>
    public void ReleaseCostumeFromSlotNo(Unit csUnit, int slotNo, bool isEquip, bool onlyUI)
    {
        ShowCostume(false, slotNo);
        SetCsItemModel(slotNo, null, onlyUI);
    }

    /// <summary>Which costume slots (3 to 5) were last told to show their costume over the piece below.</summary>
    public readonly bool[] costumeShown = [true, true, true];

    /// <summary>Shows a costume over the item it covers, or the item; only renderers change.</summary>
    public void ShowCostume(bool isShowCostume, int cosSlotNo)
    {
        if (cosSlotNo is < 3 or > 5) return;
        int covered = cosSlotNo - 3;
        costumeShown[covered] = isShowCostume;
        bool hasCostume = GetCsItemModel(cosSlotNo) != null;
        if (isShowCostume && hasCostume)
        {
            SetIsEnabledToItemRender(cosSlotNo, true);
            SetIsEnabledToItemRender(covered, false);
        }
        else
        {
            if (hasCostume) SetIsEnabledToItemRender(cosSlotNo, false);
            SetIsEnabledToItemRender(covered, true);
        }
    }

    public void SetIsEnabledToItemRender(int slotNo, bool isEnabled) => GetCsItemModel(slotNo)?.SetVisible(isEnabled);

    public void SetCsRune(int slotNo, Rune? csRune)
    {
        if (slotNo == 0) csRune0 = csRune;
        else if (slotNo == 1) csRune1 = csRune;
    }

    public int GetRuneSlotNo(Rune csRune) => ReferenceEquals(csRune, csRune0) ? 0 : ReferenceEquals(csRune, csRune1) ? 1 : -1;

    public int GetItemSlotNo(Item csItem) => SlotOf(csItem.cfgItem.iType);

    /// <summary>Binds the melee hit volume to a melee unit on its kind's effect layer; ranged units are left alone.</summary>
    public void SetShortNormalAtkEffect(Unit csUnit)
    {
        if (csUnit.csUnitData.cfgUnit.rangeType != 1) return;
        var effect = GetShortNormalAtkEffect();
        if (effect == null) return;
        effect.InitData(csUnit);
        effect.cfgEffect.rangeType = 1;
        if (effect.cfgEffect.expNo <= 0) effect.cfgEffect.expNo = csUnit.csUnitData.cfgUnit.normalAtkEffectNo;
        if (effect.cfgEffect.no <= 0) effect.cfgEffect.no = csUnit.csUnitData.cfgUnit.normalAtkEffectNo;
    }
}
