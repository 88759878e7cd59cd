using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// The hero screen's preview: one display copy of each of the five hero models, dressed with the same
/// equipment operations in display-only mode, shown on a canvas of its own.
/// </summary>
public partial class CharacterModelHelper : Behaviour
{
    public Canvas? characterModelCanvas;
    public Transform? unitPoint;
    public Camera? UICamera;
    public readonly List<GameObject> units = new();
    public readonly List<UnitEquip> equips = new();
    public Unit? selectedUnit;

    protected override void Start()
    {
        var res = VQ_Res.Instance;
        unitPoint ??= Transform;
        for (int h = 1; h <= 5; h++)
        {
            var model = res?.GetHeroModel(h) ?? new GameObject("H_" + h.ToString(System.Globalization.CultureInfo.InvariantCulture));
            model.Transform.SetParent(unitPoint);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalScale = new Vector3(100f);
            model.SetActive(false);
            Util.ChangeLayersRecursively(model.Transform, StaticSet.LAYER_UI_CHARACTER_MODEL);
            units.Add(model);
            var equip = new UnitEquip();
            equip.BindModel(model);
            equips.Add(equip);
        }
        characterModelCanvas?.GameObject.SetActive(false);
        UICamera?.GameObject.SetActive(false);
    }

    public void CanvasOnOff(bool value)
    {
        if (value) PlaceOverHeroScreen();
        characterModelCanvas?.GameObject.SetActive(value);
        UICamera?.GameObject.SetActive(value);
        if (value) UpdateUnit(GameController.Instance?.csSelectedUnit);
    }

    /// <summary>
    /// Shows and dresses the preview of a hero. Without a selected hero the preview shows hero 1 when it
    /// is owned, else nothing (the hero screen can open before any hero is selected).
    /// </summary>
    public void UpdateUnit(Unit? selectUnit)
    {
        var data = VQ_Data.Instance;
        if (selectUnit == null && data != null && data.heroes.TryGetValue(1, out var first)) selectUnit = first;
        if (selectUnit == null || units.Count < 5)
        {
            foreach (var u in units) u.SetActive(false);
            selectedUnit = null;
            return;
        }
        int h = selectUnit.csUnitData.cfgUnit.no;
        if (h < 1 || h > units.Count) return;
        for (int i = 0; i < units.Count; i++) units[i].SetActive(i == h - 1);
        units[h - 1].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var equip = equips[h - 1];
        for (int slot = 3; slot <= 5; slot++) equip.ReleaseCostumeFromSlotNo(selectUnit, slot, false, true);
        if (data != null)
        {
            int rNo = selectUnit.csUnitData.rNo;
            foreach (var item in data.items.Values)
                if (item.rHeroNo == rNo) equip.EquipItem(selectUnit, item, true);
            foreach (var cos in data.costumes.Values)
                if (cos.rHeroNo == rNo) equip.EquipCostume(selectUnit, cos, true, true);
        }
        selectedUnit = selectUnit;
    }

    public void RotateUnit(float dir)
    {
        if (selectedUnit == null) return;
        int h = selectedUnit.csUnitData.cfgUnit.no;
        if (h < 1 || h > units.Count) return;
        var t = units[h - 1].Transform;
        t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, dir * 0.1f * MathF.PI / 180f);
    }
}
