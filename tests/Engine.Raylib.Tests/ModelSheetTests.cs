using System.Numerics;
using Engine.Hosting;
using Engine.Resources;
using Game.Battle;
using Game.Framework;

namespace Engine.Raylib.Tests;

/// <summary>
/// The acceptance sheet of the 3D models: every hero class with the weapon of its kind, every monster
/// kind, the pet and the raid dragon, each in four poses (idle, move, attack at its wind-up, skill), drawn
/// by the real window and saved as a PNG (MODEL_SHEET chooses the path; it is printed). Skipped where no
/// display exists.
/// </summary>
[Collection("window")]
public class ModelSheetTests
{
    private static readonly Color Backdrop = new(0.36f, 0.50f, 0.42f);

    /// <summary>The pose columns: the clip and how far into it (0..1) the figure stands.</summary>
    private static readonly (string Clip, int State, float At)[] Poses =
        [("Idle", 10, 0.25f), ("Move", 20, 0.25f), ("NormalAtk", 30, 0.35f), ("Skill1", 50, 0.5f)];

    [SkippableFact]
    public void Every_hero_monster_and_boss_model_stands_on_the_sheet_in_its_poses()
    {
        using var sheet = SheetWindow.Open("model", 1080, 1920, Backdrop);
        var host = sheet.Host;
        host.DrawWorld = true;
        StaticSet.RegisterLayers(host);
        var res = new GameObject(host, "VQ_Res").AddComponent<VQ_Res>();
        foreach (var name in VQ_Res.BundleNames)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Assets", "BundleFiles", "Android", name);
            Assert.True(AssetBundle.TryOpen(name, 1, File.ReadAllBytes(path), out var b, out var error), error);
            res.bundleDict[name] = b!;
        }

        // Rows of figures: heroes with their class weapon, the ten monster kinds, the pet and the dragon.
        var all = new List<(string Name, Func<GameObject?> Make, float Scale)>();
        for (var n = 1; n <= 5; n++) { var hero = n; all.Add(("hero " + hero, () => Armed(res, hero), 1f)); }
        all.Add(("pet", () => res.GetPatModel(1000), 1.4f));
        for (var n = 100; n < 110; n++) { var no = n; all.Add(("monster " + no, () => res.GetMonsterModel(no), 0.8f)); }
        all.Add(("boss 408", () => res.GetMonsterModel(408), 0.7f));
        all.Add(("dragon", () => res.GetMonsterModel(1000), 0.16f));
        const int perRow = 3;
        const float poseW = 0.78f, cellW = poseW * 4 + 0.45f, rowH = 3.0f;
        var rowCount = (all.Count + perRow - 1) / perRow;
        var figures = new List<(string Name, int Pose, GameObject Model, Vector3 At)>();
        for (var i = 0; i < all.Count; i++)
            for (var p = 0; p < Poses.Length; p++)
            {
                var (name, make, scale) = all[i];
                int r = i / perRow, c = i % perRow;
                var model = make() ?? throw new Xunit.Sdk.XunitException("no model for " + name);
                var at = new Vector3((c - 1) * cellW + (p - 1.5f) * poseW, ((rowCount - 1) / 2f - r) * rowH - 0.3f, 0);
                model.Transform.Position = at;
                model.Transform.LocalScale = new Vector3(scale * 0.6f);
                // The pet's model is drawn at half width: the pet set-up doubles it along x, and so does the sheet.
                if (name == "pet") model.Transform.LocalScale = new Vector3(scale * 1.2f, scale * 0.6f, scale * 0.6f);
                model.Transform.EulerAngles = new Vector3(0, 150, 0);
                figures.Add((name, p, model, at));
            }
        var camGo = new GameObject(host, "SheetCamera");
        camGo.Transform.Position = new Vector3(0, 2f, -70f);
        camGo.Transform.LookAt(new Vector3(0, 0.6f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 18f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 200f;

        host.RunOneFrame();
        // Each figure held in its pose: the clip started, run to its point, and stopped there.
        foreach (var (_, pose, model, _) in figures)
        {
            var anim = model.GetComponent<Animator>()!;
            var (clip, state, at) = Poses[pose];
            anim.speed = 1f;
            anim.SetInteger(UnitModel.AnimParameter, state);
            if (anim.CurrentClip?.Name != clip) anim.Play(anim.GetClip(clip) != null ? clip : "Idle");
            anim.Advance((anim.CurrentClip?.Length ?? 1f) * at);
            anim.speed = 0f;
        }
        var shot = sheet.Save();
        var lb = host.RaylibRender.Letterbox;
        // A figure's ink: the pixels round its place that are not the backdrop.
        bool[] Mask(GameObject model, Vector3 at)
        {
            var s = cam.WorldToScreenPoint(at + new Vector3(0, 0.6f * model.Transform.LocalScale.Y, 0));
            var mask = new bool[40 * 40];
            for (var y = 0; y < 40; y++)
                for (var x = 0; x < 40; x++)
                {
                    var w = lb.ToWindow(new Vector2(s.X - 20 + x, s.Y + 20 - y));
                    var c = Raylib_cs.Raylib.GetImageColor(shot, (int)w.X, (int)w.Y);
                    mask[y * 40 + x] = Math.Abs(c.R - 92) + Math.Abs(c.G - 128) + Math.Abs(c.B - 107) > 45;
                }
            return mask;
        }
        static int Differ(bool[] a, bool[] b) => a.Zip(b).Count(t => t.First != t.Second);
        var masks = figures.Select(f => Mask(f.Model, f.At)).ToList();
        for (var i = 0; i < figures.Count; i++)
            Assert.True(masks[i].Count(m => m) > 60, $"{figures[i].Name} in pose {figures[i].Pose} hardly shows");
        // Every model changes shape between its idle and its attack and skill poses.
        for (var i = 0; i < figures.Count; i += Poses.Length)
        {
            Assert.True(Differ(masks[i], masks[i + 2]) > 25, $"{figures[i].Name} attacks as it stands");
            Assert.True(Differ(masks[i], masks[i + 3]) > 25, $"{figures[i].Name} casts as it stands");
        }
        // The five heroes stand apart by their silhouettes.
        for (var a = 0; a < 5; a++)
            for (var b = a + 1; b < 5; b++)
                Assert.True(Differ(masks[a * Poses.Length], masks[b * Poses.Length]) > 40, $"heroes {a + 1} and {b + 1} look alike");
    }

    /// <summary>Hero <paramref name="n"/> holding the human weapon of its class.</summary>
    private static GameObject? Armed(VQ_Res res, int n)
    {
        var model = res.GetHeroModel(n);
        if (model?.Transform.Find("WeaponPoint") is { } hand && res.GetItemModel(1100 + n) is { } weapon)
        {
            weapon.Transform.SetParent(hand);
            weapon.Transform.LocalPosition = Vector3.Zero;
            weapon.Transform.LocalRotation = Quaternion.Identity;
        }
        return model;
    }
}
