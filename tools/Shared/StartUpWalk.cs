using Engine.Raylib;
using Engine.Ui;
using Game.Framework;

/// <summary>
/// Drives a game window as a player would through the start-up: the screen on top, frames until a
/// condition holds, presses by object name, and a new player's whole way from the region screen to the
/// main screen. The screenshot tools, the soak tool and the frame replay bench walk the same way.
/// </summary>
internal sealed class StartUpWalk(DesktopHost host)
{
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) host.RunOneFrame();
    }

    public static UIName? Top() => VQ_Layer.Instance is { } l && l.GetLayerListCnt() > 0 ? l.TopID : null;

    public static bool Dialog() => VQ_Layer.Instance?.GetLayer(UIName.AlertLayer) != null;

    public void Until(Func<bool> cond, string what)
    {
        for (var i = 0; i < 3000 && !cond(); i++) host.RunOneFrame();
        if (!cond()) throw new InvalidOperationException("timed out waiting for " + what + "; top " + Top());
    }

    public void Press(string name)
    {
        Frames(3);
        var go = host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
        (go.GetComponent<Button>() ?? throw new InvalidOperationException(name + " is no button")).Click();
        Frames(3);
    }

    /// <summary>A new player's start-up: the first region, the download, every consent box, the story skipped, the nickname.</summary>
    /// <summary>A new player through the start-up; <paramref name="shot"/>, when given, shoots the start-up screen (under the region choice) and two story cuts on the way.</summary>
    public void NewPlayer(string nick, Action<string>? shot = null)
    {
        Until(() => Top() == UIName.ServerSelectLayer, "the region screen");
        shot?.Invoke("00a-start-up");
        Press("serverBtn0");
        Press("startBtn");
        Until(Dialog, "the download question");
        Press("btnAlertConfirm");
        Until(() => Top() == UIName.PolicyLayer, "the consent");
        Press("checkBtn0"); Press("checkBtn1"); Press("checkBtn2"); Press("confirmBtn");
        Until(() => Top() == UIName.StoryLayer, "the story");
        if (shot != null)
            for (var cut = 1; cut <= 2; cut++)
            {
                Press("nextBtn");
                shot("00b-story-cut-" + cut);
            }
        Press("skipBtn");
        Until(Dialog, "the skip question");
        Press("btnAlertConfirm");
        Until(() => Top() == UIName.NicknameLayer, "the nickname");
        host.Scene.Find("nickText")!.GetComponent<InputField>()!.Text = nick;
        Press("enterBtn");
        Until(() => Top() == UIName.MainLayer, "the main screen");
    }
}
