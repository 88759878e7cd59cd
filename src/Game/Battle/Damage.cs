using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Data;
using Game.Framework;

namespace Game.Battle;

/// <summary>A floating number: rises from a unit's head and fades; its colour tells whose side was hit and how.</summary>
public partial class Damage : Behaviour
{
    public RectTransform? rectTr;
    public Label? text;
    public bool isCri;
    public bool isAdd;

    private static readonly Color UnitCriColor = new(1f, 0f, 0f, 1f);

    /// <summary>Numbers shown on this host; tests read it.</summary>
    public static int shownCount
    {
        get => GameHost.Current.Statics.Get<BattleCounters>().numbers;
        set => GameHost.Current.Statics.Get<BattleCounters>().numbers = value;
    }

    protected override void Awake()
    {
        rectTr = (RectTransform)Transform;
        if (text != null) return;
        rectTr.Size = new Vector2(200, 40);
        text = GameObject.AddComponent<Label>();
        text.FontSize = 26f;
        text.Wrap = false;
    }

    /// <summary>The text and colour of a number.</summary>
    public static (string Text, Color Color) Style(UnitData sheet, BigInteger dmg, bool isCri, bool isAdd, bool isParentGod)
    {
        var text = Text(dmg, isAdd ? '+' : '-');
        if (isAdd) return (text, new Color(0f, 1f, 0f, 1f));
        if (!GameUtil.IsEnemyToMy(sheet.unitType)) return (text, StaticSet.orange);
        if (isParentGod) return (text, isCri ? StaticSet.UI_COLOR_10 : new Color(0f, 1f, 1f, 1f));
        return (text, isCri ? UnitCriColor : Color.White);
    }

    /// <summary>
    /// The sign and the amount in unit letters; the same string again for a text shown before (a new string
    /// for every hit was most of the numbers' garbage).
    /// </summary>
    private static string Text(BigInteger dmg, char sign)
    {
        Span<char> buf = stackalloc char[80];
        buf[0] = sign;
        return Util.ShownText(buf[..(1 + Util.WriteUnitTextForDamage(dmg, buf[1..]))]);
    }

    /// <summary>
    /// The lowest line of the battle screen's header (wave number, attack, gauges), in reference units from
    /// the bottom: a number rises no higher, so it never lands on them.
    /// </summary>
    public const float HeaderFloor = 940f;

    /// <summary>How far a number rises.</summary>
    public const float Rise = 100f;

    /// <summary>The height of a number's line of text (26 units at 1.15): numbers closer than this overlap.</summary>
    public const float NumberHeight = 30f;

    /// <summary>The board that started it last (a pooled number serves every unit in turn).</summary>
    internal UnitBoard? startedBy;

    /// <summary>Shown and not yet at the end of its rise.</summary>
    public bool IsRising => _playing && IsAlive && GameObject.ActiveSelf;

    /// <summary>
    /// How far a number started now at <paramref name="startY"/> has risen after <paramref name="seconds"/> (a
    /// critical one first holds 0.5 s; near the top the rise is cut short under the header).
    /// </summary>
    public static float RiseAfter(float seconds, bool isCri, float startY) =>
        MathF.Max(0f, MathF.Min(Rise, HeaderFloor - 20f - startY))
        * Easing.Evaluate(Ease.OutSine, Math.Clamp((seconds - (isCri ? 0.5f : 0f)) / 0.8f, 0f, 1f));

    /// <summary>
    /// How long a number stands out: until its fade (over the last 0.5 s of the rise) is more than half way,
    /// 0.3 + 0.25 s into its rise (a critical one rises after a hold of 0.5 s).
    /// </summary>
    public static float Seen(bool isCri) => (isCri ? 0.5f : 0f) + 0.55f;

    /// <summary>Where it will stand <paramref name="seconds"/> from now, or none once it is faded past half way by then.</summary>
    public float? YAfter(float seconds)
    {
        if (!IsRising || _t + seconds >= _moveStart + 0.55f) return null;
        return Transform.Position.Y + RiseAt(_t + seconds) - RiseAt(_t);
    }

    private float RiseAt(float t) => _rise * Easing.Evaluate(Ease.OutSine, Math.Clamp((t - _moveStart) / 0.8f, 0f, 1f));

    /// <summary>Half the width of the number's text, taken as its characters times <see cref="CharWidth"/>.</summary>
    public float halfWidth;

    /// <summary>
    /// The widest a character of a number is drawn (26 units: digits, point, sign and letters): a number's
    /// width is taken from its length, never measured, since measuring would lay the text out at every hit.
    /// </summary>
    public const float CharWidth = 16f;

    public void InitData(Vector3 startPos, UnitData csUnitData, BigInteger dmg, bool isCri, bool isAdd, bool isParentGod)
    {
        Transform.Position = startPos with { Y = MathF.Min(startPos.Y, HeaderFloor - 20f) };
        this.isCri = isCri;
        this.isAdd = isAdd;
        var (t, c) = Style(csUnitData, dmg, isCri, isAdd, isParentGod);
        halfWidth = t.Length * CharWidth / 2f;
        if (text == null) return;
        text.Text = t;
        text.Color = c;
    }

    // The rise and fade run on the number's own clock rather than a tween sequence: there is one
    // number per hit, and a sequence per number would be garbage at every hit.
    private bool _playing;
    private float _t, _y0, _moveStart, _rise = Rise;

    /// <summary>
    /// Critical: from scale 0.6 to 1.3 in 0.3 s (OutBounce), a 0.2 s hold; then up 100 units in 0.8 s
    /// (OutSine) while the text fades out over the last 0.5 s; then back to the pool. Otherwise scale 1 and
    /// straight to the rise.
    /// </summary>
    public void ActDamage()
    {
        shownCount++;
        _t = 0f;
        _y0 = Transform.LocalPosition.Y;
        // Near the top of the field the rise is cut short under the header.
        _rise = MathF.Max(0f, MathF.Min(Rise, HeaderFloor - 20f - Transform.Position.Y));
        _moveStart = isCri ? 0.5f : 0f;
        Transform.LocalScale = isCri ? new Vector3(0.6f) : Vector3.One;
        if (text != null) text.Color = text.Color.WithAlpha(1f);
        _playing = true;
    }

    protected override void Update()
    {
        if (!_playing) return;
        _t += Host.Clock.DeltaTime;
        if (isCri)
        {
            var b = Math.Clamp(_t / 0.3f, 0f, 1f);
            Transform.LocalScale = new Vector3(0.6f + 0.7f * Easing.Evaluate(Ease.OutBounce, b));
        }
        var u = Math.Clamp((_t - _moveStart) / 0.8f, 0f, 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _y0 + _rise * Easing.Evaluate(Ease.OutSine, u), p.Z);
        if (text != null) text.Color = text.Color.WithAlpha(1f - Math.Clamp((_t - _moveStart - 0.3f) / 0.5f, 0f, 1f));
        if (u >= 1f)
        {
            _playing = false;
            if (GameObject.ActiveSelf) RemoveDamage();
        }
    }

    protected override void OnDisable() => _playing = false;

    public void RemoveDamage()
    {
        if (text != null) text.Color = text.Color.WithAlpha(1f);
        GameObject.SetActive(false);
    }
}
