using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Data;
using Game.Framework;
using Game.Main;
using Game.Net;

namespace Game.Battle;

/// <summary>
/// The battle's touch gestures: a tap on the field is the god's tap attack, a drag floats a joystick that
/// steers the selected hero, a touch on a god skill button fires skill 103 or arms 101/102 for the next
/// release on the field. Touch points are reference-space screen points (y up).
/// </summary>
public partial class JoyStick : Behaviour
{
    public Transform? center;
    public Transform? stick;
    public Vector3 stickFirstPos;
    public Vector3 joyVec;
    public float radius = 110f;
    public bool isMove;
    public Vector3 eulerAngles;
    public int skillBtnIdx = -1;
    public GameObject? cloneSkillIcon;
    public bool isLockMove;

    /// <summary>How far a touch must move before it steers.</summary>
    public const float SteerThreshold = 12f;

    /// <summary>Whether the player is steering the selected hero with the main screen's joystick.</summary>
    public static bool IsSteering => OpenScreens.Main?.csCommander?.csJoyStick is { isMove: true };

    private static VQ_Data? Data => VQ_Data.Instance;
    private static MainLayer? Main => OpenScreens.Main;
    private static bool IsPvp => Data?.gameMode == GameMode.PVP_5VS5;
    private static bool IsPlaying => Data?.gameStep == GameStep.WavePlay;

    protected override void Awake()
    {
        if (Transform is RectTransform rt)
        {
            var parentScale = Transform.Parent is { } p ? p.LocalScale.X : 1f;
            radius = rt.Size.Y * 0.5f * parentScale;
        }
        stickFirstPos = stick?.Position ?? Vector3.Zero;
        isMove = false;
        eulerAngles = Vector3.Zero;
        SetIsVisible(false);
    }

    /// <summary>Whether the automatic fire owns the god skill buttons in this mode.</summary>
    public static bool IsAutoOwnsButtons()
    {
        var data = Data;
        if (data == null) return false;
        return data.gameMode switch
        {
            GameMode.PVP_5VS5 => true,
            GameMode.DragonRaid or GameMode.Today or GameMode.GuildRaid => GameUtil.IsAutoBuff() && data.PrefInfo.raidAutoSkill != 0,
            _ => GameUtil.IsAutoBuff(),
        };
    }

    public void SetIsVisible(bool isVisible)
    {
        if (stick == null || stick.GameObject.ActiveSelf == isVisible) return;
        stick.GameObject.SetActive(isVisible);
        center?.GameObject.SetActive(isVisible);
    }

    private static bool Inside(GameObject? go, Vector2 p) => go?.Transform is RectTransform rt && rt.ContainsWorldPoint(p);

    private static bool InGodArea(Vector2 p) => Inside(Main?.godSkillCollider, p);

    public void OnPointerDown(PointerEventData e)
    {
        var p = e.Position;
        var main = Main;
        if (!IsPvp && !IsAutoOwnsButtons() && IsPlaying && main != null)
        {
            bool onCooling = false;
            for (int i = 0; i < 3; i++)
            {
                if (!Inside(main.godBtnObj[i], p)) continue;
                if (skillBtnIdx == -1)
                {
                    if (main.IsCoolTimeGodSkill(i)) { onCooling = true; continue; }
                    skillBtnIdx = i;
                    if (i < 2)
                    {
                        main.StartEffectGodBtn(i);
                        ToastLayer.Show(VQ_Lang.GetText("uiGodSkillAim"), StaticSet.UI_COLOR_1);
                        return;
                    }
                    FireGodSkill(new Vector3(p, 0f), false);
                    isLockMove = true;
                    main.EndEffectGodBtn(i);
                    skillBtnIdx = -1;
                    return;
                }
                if (i != skillBtnIdx) return;
                Disarm();
                ToastLayer.Show(VQ_Lang.GetText("uiGodSkillCancel"), StaticSet.UI_COLOR_2);
                return;
            }
            if (onCooling) return;
        }
        if (stick != null) stick.Position = new Vector3(p, 0f);
        if (center != null) center.Position = new Vector3(p, 0f);
        stickFirstPos = new Vector3(p, 0f);
        isLockMove = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsPlaying) return;
        var p = new Vector3(e.Position, 0f);
        var main = Main;
        if (skillBtnIdx is 0 or 1 && main != null)
        {
            if (IsAutoOwnsButtons()) Disarm();
            else
            {
                if (InGodArea(e.Position)) { DestroyClone(); return; }
                if (cloneSkillIcon == null && main.GetGodSkillThumbImg(skillBtnIdx)?.GetComponent<Image>() is { } thumb)
                {
                    var img = UiKit.Picture(main.Transform, "CloneSkillIcon", ((RectTransform)thumb.Transform).Size, Vector2.Zero,
                        new Color(1f, 1f, 1f, 0.5019608f), thumb.Sprite);
                    cloneSkillIcon = img.GameObject;
                    cloneSkillIcon.Transform.LocalScale = Vector3.One;
                }
                if (cloneSkillIcon != null) cloneSkillIcon.Transform.Position = p;
                return;
            }
        }
        if (IsPvp || isLockMove) return;
        var v = p - stickFirstPos;
        float d = v.Length();
        joyVec = d > 0f ? v / d : Vector3.Zero;
        if (d > SteerThreshold)
        {
            SetIsVisible(true);
            var hero = GameController.Instance?.csSelectedUnit;
            if (!GameUtil.IsLive(hero)) return;
            hero!.isAI = false;
        }
        if (stick == null || !stick.GameObject.ActiveSelf) return;
        stick.Position = stickFirstPos + joyVec * MathF.Min(d, radius);
        isMove = true;
        eulerAngles = new Vector3(joyVec.X, 0f, joyVec.Y);
        if (center != null)
            center.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-joyVec.X, joyVec.Y));
    }

    protected override void Update()
    {
        if (!isMove) return;
        var hero = GameController.Instance?.csSelectedUnit;
        if (!GameUtil.IsLive(hero) || Data == null) return;
        bool mine = false;
        foreach (var h in Data.heroes.Values)
            if (h.csUnitData.cfgUnit.no == hero!.csUnitData.cfgUnit.no) { mine = true; break; }
        if (mine) hero!.ActMove(eulerAngles * Host.Clock.DeltaTime * 100f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        var p = e.Position;
        if (IsPlaying)
        {
            if (!isMove)
            {
                if (skillBtnIdx == -1)
                {
                    if (!InGodArea(p) && !GameUtil.IsAutoBuff()) FireTapAttack(new Vector3(p, 0f), false);
                }
                else if (skillBtnIdx is 0 or 1)
                {
                    if (!InGodArea(p))
                    {
                        if (!IsAutoOwnsButtons()) FireGodSkill(new Vector3(p, 0f), false);
                        Disarm();
                    }
                }
                else skillBtnIdx = -1;
            }
            else if (!IsPvp)
            {
                var hero = GameController.Instance?.csSelectedUnit;
                if (GameUtil.IsLive(hero))
                {
                    hero!.AIAtk(false);
                    hero.isAI = true;
                }
            }
        }
        // The drag picture belongs to the touch that carried it: it never outlives the release, whether the
        // skill fired, stayed armed over the buttons or the wave stopped under the finger.
        DestroyClone();
        if (stick != null) stick.Position = stickFirstPos;
        joyVec = Vector3.Zero;
        eulerAngles = Vector3.Zero;
        isMove = false;
        SetIsVisible(false);
    }

    /// <summary>Ends the arming of a god skill button: its blink stops, no button is armed and the drag picture goes.</summary>
    public void Disarm()
    {
        if (skillBtnIdx != -1) Main?.EndEffectGodBtn(skillBtnIdx);
        skillBtnIdx = -1;
        DestroyClone();
    }

    // A hidden battle screen takes no touch: a picture left over from its last one must not come back with it.
    protected override void OnDisable() => DestroyClone();

    private void DestroyClone()
    {
        if (cloneSkillIcon != null) Engine.GameObject.Destroy(cloneSkillIcon);
        cloneSkillIcon = null;
    }
}
