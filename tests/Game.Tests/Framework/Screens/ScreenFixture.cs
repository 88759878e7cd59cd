using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Data;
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

    /// <summary>Every screen but the start-up and main screens, which stand under the others.</summary>
    public static TheoryData<UIName> ScreensOverMain()
    {
        var data = new TheoryData<UIName>();
        foreach (var id in UINames.All)
            if (id is not (UIName.MainLayer or UIName.InitLayer)) data.Add(id);
        return data;
    }

    /// <summary>The screen pushed over the main screen with every first-visit tutorial seen, past its way in.</summary>
    protected void OpenOverMain(UIName id)
    {
        StartAtMain();
        var p = VQ_Data.Instance!.PrefInfo;
        p.tutoGod = p.tutoHero = p.tutoInven = p.tutoEnchant = p.tutoAdvance = p.tutoAwaken = 1;
        Layers.PushLayer(id);
        Host.Advance(0.6f);
    }

    protected static int Order(GameObject screen) => screen.GetComponent<Canvas>()!.SortingOrder;

    protected AlertLayer TopAlert()
    {
        Assert.Equal(UIName.AlertLayer, Layers.TopID);
        return Layers.TopLayer.GetComponent<AlertLayer>()!;
    }

    protected static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
}
