using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Framework;

namespace Tests.Framework.Screens;

/// <summary>A headless game with the start scene built; disposes the host.</summary>
public abstract class ScreenFixture : IDisposable
{
    protected readonly TestGame G = TestGame.New().Scene();
    protected HeadlessHost Host => G.Host;

    public void Dispose() => G.Dispose();

    protected VQ_Layer Layers => VQ_Layer.Instance ?? throw new InvalidOperationException("no screen manager");

    /// <summary>Runs the first frame (the start-up screen is pushed) and closes the start-up screen, so the main screen is alone on the stack.</summary>
    protected void StartAtMain() => G.AtMain();

    protected static int Order(GameObject screen) => screen.GetComponent<Canvas>()!.SortingOrder;

    protected AlertLayer TopAlert()
    {
        Assert.Equal(UIName.AlertLayer, Layers.TopID);
        return Layers.TopLayer.GetComponent<AlertLayer>()!;
    }

    protected static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
}
