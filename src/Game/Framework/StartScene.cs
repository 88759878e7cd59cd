using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Ui;
using Game.Main;

namespace Game.Framework;

/// <summary>
/// Builds the start scene: the managers that live in it, the toast layer, the busy and flash overlays, the
/// logo, reward overlay and tab bar, and the screen manager, which pushes the start-up screen on the next
/// frame. The desktop program and the tests build the game through this one call.
/// </summary>
public static class StartScene
{
    public const int ToastOrder = 1100;
    public const int LoadingOrder = 1200;
    public const int CameraOrder = 900;
    public const int TabBarOrder = 25;

    /// <summary>Builds the scene on <paramref name="host"/>; pass it to <see cref="GameHost.LoadScene"/> so that a reload builds it again.</summary>
    public static void Build(GameHost host)
    {
        host.MakeCurrent();
        ScreenTemplates.RegisterAll(host.Resources);

        StaticSet.RegisterLayers(host);
        var res = new GameObject(host, "VQ_Res").AddComponent<VQ_Res>();
        res.prefToast = host.Resources.Load<Prefab>(ScreenTemplates.Folder + "/Toast");
        // The camera shows everything but the walls and the hero preview's layer with full effects, the
        // units, the ground and the worn items with effects off, and nothing behind the screen saver's
        // opaque cover.
        res.CameraLayerToAll = [.. StaticSet.LayerNames.Where(n => n is not (StaticSet.LAYER_MAP_WALL or StaticSet.LAYER_UI_CHARACTER_MODEL))];
        res.CameraLayerToRemoveEffect = [StaticSet.LAYER_UNIT, StaticSet.LAYER_PAT, StaticSet.LAYER_ENEMY, StaticSet.LAYER_MAP, StaticSet.LAYER_EQUIP];
        res.CameraLayerToScreenSaver = [];
        Game.Battle.BattleMap.Build(host, res);
        Game.Battle.TargetAnchor.Create(host);
        new GameObject(host, "VQ_Sound").AddComponent<VQ_Sound>();

        BuildToastLayer();
        var camera = BuildCameraLayer();
        var loading = BuildLoadingLayer();
        var logo = new GameObject(host, "LogoLayer", rect: true).AddComponent<LogoLayer>();
        logo.GameObject.SetActive(false);
        var result = Game.Main.Templates.ResultTemplates.Build();
        var tabBar = BuildTabBar();

        var layersGo = new GameObject(host, "VQ_Layer", rect: true);
        var rt = (RectTransform)layersGo.Transform;
        rt.Size = new Vector2(UiKit.Width, UiKit.Height);
        rt.LocalPosition = new Vector3(UiKit.Width / 2, UiKit.Height / 2, 0);
        layersGo.AddComponent(new VQ_Layer
        {
            loadingLayer = loading.GameObject,
            csCameraLayer = camera,
            csLogolayer = logo,
            csUIBtnLayer = tabBar,
            csResultLayer = result,
        });
    }

    private static ToastLayer BuildToastLayer()
    {
        var root = UiKit.ScreenRoot("ToastLayer", null, ToastOrder);
        // The toast area's origin is the bottom-left corner of the screen: toasts rest at x 710 (their right edge).
        var area = new GameObject("ToastArea", rect: true, parent: root.Transform);
        var art = (RectTransform)area.Transform;
        art.Size = new Vector2(UiKit.Width, UiKit.Height);
        art.Pivot = Vector2.Zero;
        art.LocalPosition = new Vector3(-UiKit.Width / 2, -UiKit.Height / 2, 0);
        return root.AddComponent(new ToastLayer { parent = art });
    }

    private static CameraLayer BuildCameraLayer()
    {
        var root = UiKit.ScreenRoot("CameraLayer", null, CameraOrder);
        var bg = UiKit.FullImage(root.Transform, "CameraBg", new Color(1f, 1f, 1f, 0f));
        var camera = root.AddComponent(new CameraLayer { bgImg = bg });
        root.SetActive(false);
        return camera;
    }

    private static LoadingLayer BuildLoadingLayer()
    {
        var root = UiKit.ScreenRoot("LoadingLayer", null, LoadingOrder);
        UiKit.FullImage(root.Transform, "LoadingBlind", new Color(0f, 0f, 0f, 0.45f));
        var spinner = UiKit.Picture(root.Transform, "LoadingIndicator", new Vector2(90, 90), Vector2.Zero, UiKit.TitleColor,
            new Sprite("loading_indicator", SpriteShape.Star, Color.White));
        var loading = root.AddComponent(new LoadingLayer { indicatorImg = spinner });
        root.SetActive(false);
        return loading;
    }

    private static UIBtnLayer BuildTabBar()
    {
        var root = UiKit.ScreenRoot("UIBtnLayer", null, TabBarOrder);
        var bar = UiKit.Panel(root.Transform, "TabBar", new Vector2(UiKit.Width, ScreenTemplates.TabBarHeight),
            new Vector2(0, -UiKit.Height / 2 + ScreenTemplates.TabBarHeight / 2), UiKit.PanelEdge);
        string[] names = ["God", "Hero", "Items", "Battle", "Guild", "Shop"];
        var images = new Image?[6];
        var buttons = new Button[6];
        const float w = UiKit.Width / 6;
        for (var i = 0; i < 6; i++)
        {
            buttons[i] = UiKit.MakeButton(bar.Transform, "TabBtn" + (i + 1), names[i], new Vector2(w - 8, ScreenTemplates.TabBarHeight - 20),
                new Vector2(-UiKit.Width / 2 + w * (i + 0.5f), 0), UIBtnLayer.TabOff, out _, fontSize: 24);
            images[i] = buttons[i].GetComponent<Image>();
        }
        var shopBadge = UiKit.Picture(buttons[5].Transform, "Badge", new Vector2(22, 22), new Vector2(w / 2 - 22, 30),
            new Color(0.92f, 0.2f, 0.2f, 1f), new Engine.Resources.Sprite("badge_dot", Engine.Resources.SpriteShape.Circle, Color.White));
        shopBadge.GameObject.SetActive(false);
        var tabBar = root.AddComponent(new UIBtnLayer { tabImgs = images, shopBadge = shopBadge });
        for (var i = 0; i < 6; i++)
        {
            var index = i + 1;
            buttons[i].OnClick += () => tabBar.OnClickUIBtn(index);
        }
        return tabBar;
    }
}
