// Stand-ins until the main screen is built: the god skill buttons the battle's touch reads, three plain
// buttons at the bottom right with their cool-down counted in game time.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Main;

public partial class MainLayer
{
    /// <summary>The god skill buttons: index 0, 1, 2 for skills 101, 102, 103.</summary>
    public GameObject?[] godBtnObj = new GameObject?[3];
    /// <summary>The area round the god skill buttons: a release there fires nothing.</summary>
    public RectTransform? godSkillCollider;
    private readonly Label?[] _godCoolText = new Label?[3];
    private readonly Routine?[] _godCoolRoutine = new Routine?[3];
    /// <summary>Which buttons blink their ready text (an armed skill).</summary>
    public readonly bool[] godBtnBlink = new bool[3];

    private static Skill? GodSkill(int i) =>
        i is >= 0 and <= 2 && VQ_Data.Instance?.csGod?.skills is { } s && s.TryGetValue(101 + i, out var skill) ? skill : null;

    /// <summary>Whether the button's skill is still cooling down.</summary>
    public bool IsCoolTimeGodSkill(int i) => GodSkill(i) is { coolTime: > 0f };

    /// <summary>Starts the button's cool-down: the full time, lowered by 0.1 s every 0.1 s of game time.</summary>
    public void SetGodSkillCoolTime(int i)
    {
        var skill = GodSkill(i);
        if (skill == null) return;
        skill.coolTime = skill.maxCoolTime;
        StopRoutine(_godCoolRoutine[i]);
        _godCoolRoutine[i] = StartRoutine(GodCool(i, skill));
    }

    private IEnumerator GodCool(int i, Skill skill)
    {
        while (skill.coolTime > 0f)
        {
            ShowGodCool(i, skill);
            yield return Util.WaitForSeconds(0.1f);
            skill.coolTime = MathF.Max(skill.coolTime - 0.1f, 0f);
        }
        ShowGodCool(i, skill);
        _godCoolRoutine[i] = null;
    }

    private void ShowGodCool(int i, Skill skill)
    {
        if (_godCoolText[i] is { } t)
            t.Text = skill.coolTime > 0f ? MathF.Ceiling(skill.coolTime).ToString(System.Globalization.CultureInfo.InvariantCulture) : (101 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void StartEffectGodBtn(int i) { if (i is >= 0 and <= 2) godBtnBlink[i] = true; }

    public void EndEffectGodBtn(int i) { if (i is >= 0 and <= 2) godBtnBlink[i] = false; }

    /// <summary>The button's picture, copied for the dragged icon.</summary>
    public Image? GetGodSkillThumbImg(int i) => i is >= 0 and <= 2 ? godBtnObj[i]?.GetComponent<Image>() : null;

    protected override void Update()
    {
        // The armed button blinks twice a second.
        bool on = ((int)(Host.Clock.UnscaledTime * 4)) % 2 == 0;
        for (int i = 0; i < 3; i++)
            if (godBtnObj[i]?.GetComponent<Image>() is { } img)
                img.Color = godBtnBlink[i] && !on ? GodBtnColor.WithAlpha(0.45f) : GodBtnColor;
    }

    private static readonly Color GodBtnColor = new(0.85f, 0.62f, 0.18f, 1f);

    /// <summary>
    /// The battle's touch: the full-screen panel with the joystick (under every button of the screen) and
    /// the three god skill buttons at the bottom right. The buttons take no pointer of their own: the
    /// joystick reads touches on them through their rectangles.
    /// </summary>
    public static void BuildBattleTouch(Transform root, MainLayer main)
    {
        var panel = UiKit.FullImage(root, "Commander", new Color(0f, 0f, 0f, 0f));
        // Under every other element of the screen: the screen's own buttons take their touches first.
        panel.Transform.SetSiblingIndex(0);
        var joy = new GameObject("JoyStick", rect: true, parent: panel.Transform);
        ((RectTransform)joy.Transform).Size = new Vector2(220, 220);
        var ring = UiKit.Picture(joy.Transform, "Center", new Vector2(220, 220), Vector2.Zero, new Color(1f, 1f, 1f, 0.35f),
            new Sprite("joy_ring", SpriteShape.Circle, Color.White));
        var knob = UiKit.Picture(joy.Transform, "Stick", new Vector2(90, 90), Vector2.Zero, new Color(1f, 1f, 1f, 0.8f),
            new Sprite("joy_knob", SpriteShape.Circle, Color.White));
        var stick = joy.AddComponent(new JoyStick { center = ring.Transform, stick = knob.Transform });
        var commander = panel.GameObject.AddComponent(new Commander { joyStick = joy });
        main.csCommander = commander;

        var area = UiKit.Picture(root, "GodSkillArea", new Vector2(130, 400), new Vector2(UiKit.Width / 2 - 75, -UiKit.Height / 2 + 330), new Color(0f, 0f, 0f, 0f));
        main.godSkillCollider = (RectTransform)area.Transform;
        for (int i = 0; i < 3; i++)
        {
            var btn = UiKit.Picture(area.Transform, "GodBtn" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(110, 110),
                new Vector2(0, 130 - i * 130), GodBtnColor, new Sprite("god_btn", SpriteShape.Circle, Color.White));
            main.godBtnObj[i] = btn.GameObject;
            main._godCoolText[i] = UiKit.Text(btn.Transform, "CoolText", (101 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(110, 60), Vector2.Zero, 30, UiKit.TextColor);
        }
        _ = stick;
    }
}
