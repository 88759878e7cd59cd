using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Framework;

namespace Game.Battle;

/// <summary>The short popup with a buff's name that rises above a unit when the buff is given.</summary>
public partial class BuffText : Behaviour
{
    public RectTransform? rectTr;
    public Label? text;
    public int buffNo;

    protected override void Awake()
    {
        rectTr = (RectTransform)Transform;
        if (text != null) return;
        rectTr.Size = new Vector2(220, 36);
        text = GameObject.AddComponent<Label>();
        text.FontSize = 22f;
        text.Wrap = false;
    }

    public void InitData(Vector3 startPos, int buffNo)
    {
        Transform.Position = startPos;
        this.buffNo = buffNo;
        if (text == null) return;
        text.Text = VQ_Lang.GetText("BUFF_" + buffNo.ToString(CultureInfo.InvariantCulture));
        text.Color = Color.White;
    }

    public void ActBuffText()
    {
        if (text == null) return;
        text.KillTweens();
        Transform.LocalScale = Vector3.One;
        text.Color = text.Color.WithAlpha(1f);
        var seq = Tween.Sequence();
        seq.SetTarget(text);
        seq.AppendInterval(0.8f);
        seq.Append(text.TweenFade(0f, 0.5f));
        seq.AppendCallback(() => { if (GameObject.ActiveSelf) RemoveBuffText(); });
    }

    public void RemoveBuffText() => GameObject.SetActive(false);
}
