using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Framework;

namespace Tests.Framework.Screens;

/// <summary>A headless game with the start scene built; disposes the host.</summary>
public abstract class ScreenFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();

    protected ScreenFixture()
    {
        Host.LoadScene(StartScene.Build);
    }

    public void Dispose() => Host.Dispose();

    protected VQ_Layer Layers => VQ_Layer.Instance ?? throw new InvalidOperationException("no screen manager");

    /// <summary>Runs the first frame (the start-up screen is pushed) and closes the start-up screen, so the main screen is alone on the stack.</summary>
    protected void StartAtMain()
    {
        Host.Step();
        Layers.PopLayer(false, false);
        Host.Step();
        // A quiet main screen: its game start (tutorial, daily boards, "cbg" and "gpl") is tested on its own.
        Layers.csMainLayer?.CancelInvoke();
    }

    protected static int Order(GameObject screen) => screen.GetComponent<Canvas>()!.SortingOrder;

    protected AlertLayer TopAlert()
    {
        Assert.Equal(UIName.AlertLayer, Layers.TopID);
        return Layers.TopLayer.GetComponent<AlertLayer>()!;
    }

    protected static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
}
