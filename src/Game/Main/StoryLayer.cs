/*
 * Steps through a list of picture cuts, with cutNo as the only position. ShowCut brings in the cut
 * at that index, and NextCut hides it, stops its speech, moves on by one and either shows the next
 * or calls Finish. Awake must first hide the cuts and make the texts transparent, since the fades
 * start from there. Cuts 0 to 6 fade in directly, while later ones run the Talk routine, which
 * picks speech boxes and texts by a shared index.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Game.Framework;

namespace Game.Main;

/// <summary>
/// The illustrated introduction for a new player: cuts shown one at a time, moved on only by the next
/// button; the first seven fade in with their narration, the later ones bring in their speech boxes one
/// after the other. Skip (after a confirmation) or the last cut leads to the nickname screen.
/// </summary>
public partial class StoryLayer : StartupScreen
{
    public Image? bg;
    public List<Image> cutImg = new();
    public List<Image> cutImgEn = new();
    public List<Image> textBox = new();
    public List<Label> talks = new();
    public int cutNo;
    public float interval = 3f;
    public float fadeInDT = 0.5f;
    public float interval2 = 0.5f;
    public float interval3 = 1.5f;

    private bool _finished;
    private Routine? _talk;

    protected override void Awake()
    {
        for (var i = 0; i < cutImg.Count; i++)
        {
            cutImg[i].GameObject.SetActive(false);
            // Only the first seven cuts start transparent, because ShowCut fades in only those; a
            // later cut set to 0 here would stay unseen.
            if (i <= 6) Group(cutImg[i]).Alpha = 0f;
        }
        foreach (var box in textBox) SetAlpha(box, 0f);
        for (var i = 0; i < talks.Count; i++)
        {
            talks[i].Text = VQ_Lang.GetText("uiStoryTalk" + i);
            SetAlpha(talks[i], 0f);
        }
        foreach (var overlay in cutImgEn) overlay.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        ShowCut();
    }

    private static CanvasGroup Group(Image cut) => cut.GetComponent<CanvasGroup>() ?? cut.GameObject.AddComponent<CanvasGroup>();

    private static void SetAlpha(Graphic g, float a) => g.Color = g.Color with { A = a };

    private bool IsKorean => Host.Platform.DeviceLanguage == "Korean";

    /// <summary>
    /// Extra pictures for cuts 15 and 16, shown when the device language is not Korean. NextCut
    /// hides them whatever the language.
    /// </summary>
    private Image? Overlay(int cut) => cut switch
    {
        15 when cutImgEn.Count > 0 => cutImgEn[0],
        16 when cutImgEn.Count > 1 => cutImgEn[1],
        _ => null,
    };

    public void ShowCut()
    {
        if (cutNo < 0 || cutNo >= cutImg.Count) return;
        var cut = cutImg[cutNo];
        cut.GameObject.SetActive(true);
        if (!IsKorean) Overlay(cutNo)?.GameObject.SetActive(true);
        if (cutNo <= 6)
        {
            Group(cut).TweenFade(1f, fadeInDT);
            if (cutNo < textBox.Count) textBox[cutNo].TweenFade(0.8f, fadeInDT);
            var text = cut.GameObject.GetComponentsInChildren<Label>().FirstOrDefault();
            text?.TweenFade(1f, fadeInDT);
            return;
        }
        if (bg != null) bg.Color = Color.White;
        _talk = StartRoutine(Talk());
    }

    private void FadeInTalk(int i)
    {
        if (i < textBox.Count) textBox[i].TweenFade(0.8f, fadeInDT);
        if (i < talks.Count) talks[i].TweenFade(1f, fadeInDT);
    }

    /// <summary>The speech of the current cut (cuts 7 and later).</summary>
    public IEnumerator Talk()
    {
        var cut = cutNo;
        if (cut >= 7 && cut <= 12)
        {
            // Each of these cuts has two lines, after the seven narrations: cut 7 uses indexes 7
            // and 8, cut 12 uses 17 and 18. Cuts 13 and 14 go on with 19 and 20.
            var k = cut - 7;
            yield return Util.WaitForSeconds(interval2);
            FadeInTalk(2 * k + 7);
            yield return Util.WaitForSeconds(interval3);
            FadeInTalk(2 * k + 8);
        }
        else if (cut == 13) FadeInTalk(19);
        else if (cut == 14) FadeInTalk(20);
        else if (cut == 16)
        {
            var t = cutImg[cut].Transform;
            var seq = Tween.Sequence();
            seq.SetTarget(t);
            seq.AppendInterval(1f);
            // After a pause of 1 s come three half turns of 1.5 s each, ending at 540 degrees and
            // scale 6 after 5.5 s.
            for (var turn = 1; turn <= 3; turn++)
            {
                seq.Append(t.TweenLocalEuler(new Vector3(0, 0, 180f * turn), 1.5f).SetEase(Ease.Linear));
                seq.Join(t.TweenScale(new Vector3(2f * turn, 2f * turn, 1f), 1.5f).SetEase(Ease.Linear));
            }
        }
    }

    public void OnClickNextBtn() => NextCut();

    public void NextCut()
    {
        if (cutNo >= 0 && cutNo < cutImg.Count)
        {
            cutImg[cutNo].GameObject.SetActive(false);
            Overlay(cutNo)?.GameObject.SetActive(false);
        }
        // Without this, the second line of a cut left early would still fade in over the next one.
        StopRoutine(_talk);
        cutNo++;
        if (cutNo < cutImg.Count) ShowCut();
        else Finish();
    }

    public void OnClickSkipBtn()
    {
        AlertLayer.Show(0, (int)AlertType.CancelConfirm, VQ_Lang.GetText("uiCommonConfirmSkip"), "", result =>
        {
            if (result == 1) Invoke(Finish, 0.5f);
        });
    }

    /// <summary>Closes the story and opens the nickname screen, once (a skip and the last cut can both ask).</summary>
    public void Finish()
    {
        if (_finished || !IsAlive) return;
        _finished = true;
        VQ_Layer.Instance?.PopLayer(false, false);
        VQ_Layer.Instance?.PushLayer(UIName.NicknameLayer);
    }
}
