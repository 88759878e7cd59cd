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
        var n = Util.ConvertUnitFromNumForDamage(dmg);
        if (isAdd) return ("+" + n, new Color(0f, 1f, 0f, 1f));
        if (!GameUtil.IsEnemyToMy(sheet.unitType)) return ("-" + n, StaticSet.orange);
        if (isParentGod) return ("-" + n, isCri ? StaticSet.UI_COLOR_10 : new Color(0f, 1f, 1f, 1f));
        return ("-" + n, isCri ? UnitCriColor : Color.White);
    }

    public void InitData(Vector3 startPos, UnitData csUnitData, BigInteger dmg, bool isCri, bool isAdd, bool isParentGod)
    {
        Transform.Position = startPos;
        this.isCri = isCri;
        this.isAdd = isAdd;
        var (t, c) = Style(csUnitData, dmg, isCri, isAdd, isParentGod);
        if (text == null) return;
        text.Text = t;
        text.Color = c;
    }

    public void ActDamage()
    {
        shownCount++;
        if (text == null) return;
        this.KillTweens();
        text.KillTweens();
        var seq = Tween.Sequence();
        seq.SetTarget(this);
        var y = Transform.LocalPosition.Y + 100f;
        if (isCri)
        {
            Transform.LocalScale = new Vector3(0.6f);
            seq.Append(Transform.TweenScale(1.3f, 0.3f).SetEase(Ease.OutBounce));
            seq.AppendInterval(0.2f);
        }
        else Transform.LocalScale = Vector3.One;
        seq.Append(Transform.TweenLocalMoveY(y, 0.8f).SetEase(Ease.OutSine));
        seq.Join(text.TweenFade(0f, 0.5f).SetDelay(0.3f));
        seq.AppendCallback(() => { if (GameObject.ActiveSelf) RemoveDamage(); });
    }

    public void RemoveDamage()
    {
        if (text != null) text.Color = text.Color.WithAlpha(1f);
        GameObject.SetActive(false);
    }
}
