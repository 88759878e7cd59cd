using System.Numerics;
using Engine;
using Engine.Raylib;
using Game.Battle;
using Game.Framework;
using Game.Tests.Framework.Resources;
using RlImage = Raylib_cs.Image;

namespace Game.Tests.Battle;

/// <summary>
/// The field in the real window (under a virtual display in CI): the line-up from the default pose, then
/// the raid and player-fight arenas from their fixed poses. Skipped where no display exists. raylib has
/// one window per process, so this is the only test of this project that opens one.
/// </summary>
public class FieldWindowTests
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "field-shots");

    [SkippableFact]
    public void The_field_shows_grass_heroes_in_their_colours_and_the_nearer_unit_in_front()
    {
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), "field-window-" + Guid.NewGuid().ToString("N"));
        using var host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
        {
            Title = "field", DataFolder = folder, Audio = false, EchoLog = false, Width = 450, Height = 800,
        }, out var failure), failure));
        host.TargetFrameRate = 0;
        StaticSet.RegisterLayers(host);
        var res = ResTestSupport.MakeRes(withBundles: true);
        res.CameraLayerToAll = [.. StaticSet.LayerNames.Where(n => n != StaticSet.LAYER_MAP_WALL)];
        BattleMap.Build(host, res);
        var (heroes, _) = FieldLineUp.Build(res, monsters: 12);
        for (var i = 0; i < 20; i++) Assert.True(host.RunOneFrame());
        Directory.CreateDirectory(ShotFolder);
        var fieldShot = Path.Combine(ShotFolder, "field.png");
        Assert.True(host.SaveScreenshot(fieldShot));

        var cam = CameraController.Instance!.mainCamera!;
        var shot = Raylib_cs.Raylib.LoadImage(fieldShot);
        try
        {
            var lb = host.RaylibRender.Letterbox;
            Vector2 Px(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                return lb.ToWindow(new Vector2(s.X, s.Y));
            }
            // The ground (grass tones) fills a good part of the picture.
            var grass = 0;
            var total = 0;
            for (var y = 0; y < shot.Height; y += 4)
            for (var x = 0; x < shot.Width; x += 4)
            {
                total++;
                var c = Raylib_cs.Raylib.GetImageColor(shot, x, y);
                if (c.G > c.R + 20 && c.G > c.B + 20) grass++;
            }
            Assert.True(grass > total * 0.3, $"grass covers {grass} of {total} samples");

            // Each hero's body colour shows near its projected centre (the body stands on its offset over the ground).
            for (var i = 0; i < 5; i++)
            {
                var info = heroes[i].GetComponent<ModelInfo>()!;
                var p = Px(heroes[i].Transform.Position + info.Offset + new Vector3(0, info.Size.Y * 0.5f, 0));
                Assert.True(NearColour(shot, p, info.Color, 6), $"hero {i + 1} colour near {p}");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(shot);
        }

        // Two boxes, the red one in front of the larger blue one; and a white box turned 45 degrees whose
        // right face is turned to the light and its left face away.
        var unitLayer = host.Layers.NameToLayer(StaticSet.LAYER_UNIT);
        GameObject Box(string name, Vector3 at, float size, Color color, float yaw = 0)
        {
            var go = new GameObject(host, name) { Layer = unitLayer };
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(size);
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            ModelRenderer.AddShape(go, ShapeKind.Box, color);
            return go;
        }
        var red = Box("NearRed", new Vector3(-2.5f, 0.8f, -13.5f), 1f, new Color(0.9f, 0.1f, 0.1f));
        Box("FarBlue", new Vector3(-2.5f, 1.2f, -11.8f), 2f, new Color(0.1f, 0.1f, 0.9f));
        var white = Box("LitBox", new Vector3(2.5f, 0.8f, -13.5f), 1.4f, Color.White, 45);
        for (var i = 0; i < 3; i++) Assert.True(host.RunOneFrame());
        var checkShot = Path.Combine(ShotFolder, "depth-and-light.png");
        Assert.True(host.SaveScreenshot(checkShot));
        shot = Raylib_cs.Raylib.LoadImage(checkShot);
        try
        {
            var lb = host.RaylibRender.Letterbox;
            Vector2 Px(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                return lb.ToWindow(new Vector2(s.X, s.Y));
            }
            // Depth testing: the nearer box's colour wins where the two overlap on screen.
            var rp = Px(red.Transform.Position);
            var rc = Raylib_cs.Raylib.GetImageColor(shot, (int)rp.X, (int)rp.Y);
            Assert.True(rc.R > 120 && rc.B < 60, $"nearer box pixel {rc.R},{rc.G},{rc.B}");
            // Shading: the face turned to the light is brighter than the face turned away.
            var wp = white.Transform.Position;
            var lit = Px(wp + new Vector3(0.45f, 0, -0.45f) * 0.8f);
            var dark = Px(wp + new Vector3(-0.45f, 0, -0.45f) * 0.8f);
            var lc = Raylib_cs.Raylib.GetImageColor(shot, (int)lit.X, (int)lit.Y);
            var dc = Raylib_cs.Raylib.GetImageColor(shot, (int)dark.X, (int)dark.Y);
            Assert.True(lc.R > dc.R + 20, $"lit face {lc.R}, the other {dc.R}");

        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(shot);
        }
        red.SetActive(false);
        white.SetActive(false);

        FieldLineUp.BuildArenas(res);
        CameraController.Instance!.ActDragonAppear();
        for (var i = 0; i < 3; i++) host.RunOneFrame();
        Assert.True(host.SaveScreenshot(Path.Combine(ShotFolder, "raid.png")));
        CameraController.Instance!.ActPVP();
        for (var i = 0; i < 3; i++) host.RunOneFrame();
        Assert.True(host.SaveScreenshot(Path.Combine(ShotFolder, "pvp.png")));
    }

    /// <summary>Whether some pixel within <paramref name="radius"/> has the colour's hue under the light (any brightness).</summary>
    private static bool NearColour(RlImage img, Vector2 p, Color want, int radius)
    {
        var w = Normal(want.R, want.G, want.B);
        for (var dy = -radius; dy <= radius; dy++)
        for (var dx = -radius; dx <= radius; dx++)
        {
            var x = (int)p.X + dx;
            var y = (int)p.Y + dy;
            if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
            var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
            var g = Normal(c.R / 255f, c.G / 255f, c.B / 255f);
            if (Vector3.Distance(g, w) < 0.12f) return true;
        }
        return false;
    }

    private static Vector3 Normal(float r, float g, float b)
    {
        var v = new Vector3(r, g, b);
        var l = v.Length();
        return l < 1e-4f ? v : v / l;
    }
}
