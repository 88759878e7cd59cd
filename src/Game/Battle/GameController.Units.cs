using Engine;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Battle;

// The controller's part in the units: making the heroes and the pet, and the selected hero.
public partial class GameController
{
    public Unit? csSelectedUnit;
    public bool isStartWaveTime;

    /// <summary>A new hero unit set up from its stat sheet, named by its hero number, on its side's layer, tagged "Hero".</summary>
    public Unit MakeHero(UnitData csData)
    {
        var unit = VQ_Res.Instance?.GetUnit() ?? GameTemplates.Unit.Create().GetComponent<Unit>()!;
        unit.InitHeroData(csData);
        NameAndTag(unit, csData, "Hero");
        return unit;
    }

    /// <summary>The pet unit, tagged "Pat".</summary>
    public Unit MakePat(UnitData csData)
    {
        var unit = VQ_Res.Instance?.GetUnit() ?? GameTemplates.Unit.Create().GetComponent<Unit>()!;
        unit.InitPatData(csData);
        NameAndTag(unit, csData, "Pat");
        return unit;
    }

    private static void NameAndTag(Unit unit, UnitData csData, string tag)
    {
        var go = unit.GameObject;
        go.Name = csData.cfgUnit.no.ToString(System.Globalization.CultureInfo.InvariantCulture);
        unit.PutOnLayer(StaticSet.GetUnitLayerName(csData.unitType));
        go.Tag = tag;
    }

    /// <summary>Selects a hero by number (the camera follows it); any other number only clears the selection.</summary>
    public void SetSelectedHero(int no)
    {
        var cam = CameraController.Instance;
        if (cam?.TargetTr != null) cam.TargetTr = null;
        if (csSelectedUnit != null)
        {
            if (GameUtil.IsLive(csSelectedUnit)) csSelectedUnit.ActIdle();
            csSelectedUnit.isAI = true;
            csSelectedUnit.SetAI(true);
            csSelectedUnit = null;
        }
        var data = VQ_Data.Instance;
        if (no <= 0 || data == null || !data.heroes.TryGetValue(no, out var hero)) return;
        csSelectedUnit = hero;
        if (cam != null) cam.TargetTr = hero.tr;
        var main = OpenScreens.Main;
        main?.UpdateHeroSkill();
        main?.csHeroBtns?.UpdateSelectedImg();
    }
}
