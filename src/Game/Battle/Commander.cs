/*
 * Passes field touches to the joystick and, while switched on, polls for automatic god fire.
 * SetGodAutoController starts or stops the loop, GodAutoController paces it and ends it once the
 * boost has lapsed, and AutoStep picks shooter and target and fires. The loop and the player's
 * touches share the joystick's skillBtnIdx, where -1 means that no skill button is armed.
 */
using System.Collections;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Net;

namespace Game.Battle;

/// <summary>
/// The battle screen's full-screen touch panel: it hands every touch on the field to the joystick and
/// runs the god's automatic fire while the auto-skill boost runs (ready god skills in order, else the tap
/// at the current hero's target).
/// </summary>
public partial class Commander : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public brenvok.UIAction? csUIAction;
    public GameObject? joyStick;
    public JoyStick? csJoyStick;
    public bool isEnabled;
    public Routine? GodAutoControllerCoroutine;

    /// <summary>How close (edge to edge) the shooter's target must be for the automatic fire.</summary>
    public const float AutoFireRange = 10f;

    protected override void Awake()
    {
        csUIAction = GetComponent<brenvok.UIAction>();
        csJoyStick = joyStick?.GetComponent<JoyStick>();
        isEnabled = false;
    }

    protected override void OnDisable() => SetGodAutoController(false);

    public void OnPointerDown(PointerEventData e) => csJoyStick?.OnPointerDown(e);
    public void OnDrag(PointerEventData e) => csJoyStick?.OnDrag(e);
    public void OnPointerUp(PointerEventData e) => OnPointUp(e);
    public void OnPointUp(PointerEventData e) => csJoyStick?.OnPointerUp(e);

    public void SetGodAutoController(bool isOn)
    {
        if (isOn)
        {
            // Keeps a repeated switch-on from starting a second loop, which would double the rate
            // of fire.
            if (GodAutoControllerCoroutine is { IsRunning: true }) return;
            // AutoStep overwrites skillBtnIdx and leaves it at -1, so a button the player has
            // armed is disarmed first.
            if (csJoyStick != null && csJoyStick.skillBtnIdx != -1) csJoyStick.Disarm();
            // On an inactive panel no loop starts and nothing here retries: the call must be
            // repeated once the panel is active.
            if (!GameObject.ActiveInHierarchy) return;
            GodAutoControllerCoroutine = StartRoutine(GodAutoController());
        }
        else
        {
            StopRoutine(GodAutoControllerCoroutine);
            GodAutoControllerCoroutine = null;
        }
    }

    public IEnumerator GodAutoController()
    {
        while (true)
        {
            // Checked on each pass, so a lapsed boost is noticed only after the current wait, 1 s
            // or 0.2 s.
            if (!GameUtil.IsAutoBuff())
            {
                GodAutoControllerCoroutine = null;
                yield break;
            }
            var data = VQ_Data.Instance;
            if (data?.gameStep == GameStep.WavePlay && AutoStep(data))
            {
                yield return Util.WaitForSeconds(1f);
                continue;
            }
            yield return Util.WaitForSeconds(0.2f);
        }
    }

    /// <summary>One step of the automatic fire; true when a god skill fired.</summary>
    private bool AutoStep(VQ_Data data)
    {
        var shooter = GameController.Instance?.csSelectedUnit;
        // A selected hero that is missing or not live gives way to the first live one in
        // data.heroes.
        if (!GameUtil.IsLive(shooter))
            foreach (var h in data.heroes.Values)
                if (GameUtil.IsLive(h)) { shooter = h; break; }
        if (shooter == null) return false;
        var target = shooter.csTargetUnit;
        if (!GameUtil.IsLive(target) || !GameUtil.IsEnemy(UnitType.God, target!.csUnitData.unitType)
            || !GameUtil.IsExistTargetInNormalAtkRange(shooter, target, AutoFireRange)) return false;
        bool raid = data.gameMode is GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid;
        // In the three raid modes god skills need raidAutoSkill at 1; without it the tap below
        // still fires.
        if ((!raid || data.PrefInfo.raidAutoSkill == 1) && data.csGod?.skills is { } skills && csJoyStick != null)
        {
            for (int i = 0; i < 3; i++)
            {
                // With 101 cooling down and 102 ready, i = 1 fires 102 and the step ends, leaving
                // 103 for a later pass.
                if (!skills.TryGetValue(101 + i, out var skill) || skill.coolTime > 0f) continue;
                csJoyStick.skillBtnIdx = i;
                csJoyStick.FireGodSkill(target.tr.Position, true);
                OpenScreens.Main?.EndEffectGodBtn(i);
                csJoyStick.skillBtnIdx = -1;
                return true;
            }
        }
        // A tap also returns false, so the next step follows after 0.2 s, not 1 s.
        JoyStick.FireTapAttack(target.tr.Position, true);
        return false;
    }
}
