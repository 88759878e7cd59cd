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
        text.Text = VQ_Lang.GetText(Key(buffNo));
        text.Color = Color.White;
    }

    // The buffs' text keys, made once: a popup shows at every buff given.
    private static readonly string[] Keys = Enumerable.Range(0, 32).Select(n => "BUFF_" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Key(int buffNo) =>
        buffNo >= 0 && buffNo < Keys.Length ? Keys[buffNo] : "BUFF_" + buffNo.ToString(CultureInfo.InvariantCulture);

    // The popup's sequence, made at its first showing and replayed after.
    private Sequence? _seq;

    public void ActBuffText()
    {
        if (text == null) return;
        text.KillTweens();
        Transform.LocalScale = Vector3.One;
        text.Color = text.Color.WithAlpha(1f);
        if (_seq != null && _seq.Target == text)
        {
            _seq.Replay();
            return;
        }
        var seq = Tween.Sequence();
        seq.SetTarget(text);
        seq.AppendInterval(0.8f);
        seq.Append(text.TweenFade(0f, 0.5f));
        seq.AppendCallback(() => { if (GameObject.ActiveSelf) RemoveBuffText(); });
        _seq = seq;
    }

    public void RemoveBuffText() => GameObject.SetActive(false);
}
