using System.Numerics;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Game.Battle;
using Game.Framework;

namespace Game.Tests.Battle;

public class BundleModelLookTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static AssetBundle Bundle(string json)
    {
        var bytes = AssetBundle.Build([new KeyValuePair<string, byte[]>("m.json", Encoding.UTF8.GetBytes(json))]);
        Assert.True(AssetBundle.TryOpen("test", 1, bytes, out var b, out var error), error);
        return b!;
    }

    [Fact]
    public void A_unit_model_gets_its_renderers_animator_relay_collider_attach_points_and_hit_volume()
    {
        var b = Bundle("""
            {"M_1":{"shape":"Capsule","color":"#FF0000","size":[1,2,1],
              "parts":[{"shape":"Sphere","color":"#FFFFFF","size":[0.2,0.2,0.2],"offset":[0.2,1.6,0.4]}],
              "attach":{"muzzle":[0,1,0.6]},"meleeHit":{"size":[0.6,0.8,1.4],"offset":[0,1,0.7]},
              "clips":[{"name":"NormalAtk","length":1,"loop":true,"events":[{"name":"NormalAtkEffectStart","time":0.5}]}]}}
            """);
        var go = BundleModels.LoadTemplate(b, "M_1")!.Create();
        // Body and eye are one mesh in their two colours: the capsule (large: the finer shape) and a small, coarse sphere.
        var look = Assert.Single(go.GetComponentsInChildren<ModelRenderer>());
        var lib = _host.Statics.Get<ShapeLibrary>();
        Assert.Equal(lib.Get(ShapeKind.Capsule, 2f).TriangleCount + lib.Get(ShapeKind.Sphere, 2f, far: true).TriangleCount, look.Mesh!.TriangleCount);
        Assert.Equal(2, look.Mesh.Colors!.Distinct().Count());
        Assert.Contains(Color.White, look.Mesh.Colors!);
        Assert.Contains(new Color(1, 0, 0), look.Mesh.Colors!);
        Assert.NotNull(go.Transform.Find("MuzzlePoint"));
        var hit = go.Transform.Find("MeleeHit")!.GetComponent<BoxCollider>()!;
        Assert.False(hit.Enabled);
        Assert.True(hit.IsTrigger);
        Assert.Null(go.GetComponent<Collider>()); // the unit template carries the body capsule
        var anim = go.GetComponent<Animator>()!;
        var relay = go.GetComponent<AnimEvent>()!;
        var hits = 0;
        relay.OnEventNormalAtkEffectStart += () => hits++;
        anim.SetInteger(UnitModel.AnimParameter, 30);
        _host.Advance(2f);
        Assert.Equal(2, hits);
    }

    [Fact]
    public void A_named_part_turns_round_its_pivot_carries_what_is_held_and_its_mesh_is_made_once()
    {
        var b = Bundle("""
            {"H_9":{"shape":"Box","color":"#808080","size":[0.6,0.6,0.4],"offset":[0,0.6,0],"pose":"melee",
              "parts":[{"shape":"Box","color":"#FF0000","size":[0.2,0.6,0.2],"offset":[0.4,0.9,0],"pivot":[0.4,1.2,0],"name":"ArmR",
                        "parts":[{"shape":"Box","color":"#00FF00","size":[0.1,0.1,0.1],"offset":[0.4,0.6,0]}]},
                       {"shape":"Box","color":"#0000FF","size":[0.1,0.1,0.1],"offset":[0,1.5,0],"rot":[0,45,0]}],
              "attach":{"weapon":[0.4,0.6,0.1]},
              "clips":[{"name":"Idle","length":1,"loop":true},{"name":"NormalAtk","length":1,"loop":true,"events":[{"name":"NormalAtkEffectStart","time":0.5}]}]}}
            """);
        var template = BundleModels.LoadTemplate(b, "H_9")!;
        var one = template.Create();
        var two = template.Create();
        var arm = one.Transform.Find("ArmR")!;
        // The arm stands at its shoulder; its mesh holds the arm and the hand below it, relative to the shoulder.
        Assert.Equal(new Vector3(0.4f, 1.2f, 0), arm.LocalPosition);
        var armMesh = arm.GetComponent<ModelRenderer>()!.Mesh!;
        Assert.Equal(24, armMesh.TriangleCount);
        Assert.InRange(armMesh.Positions.Min(p => p.Y), -0.66f, -0.64f);
        Assert.InRange(armMesh.Positions.Max(p => p.Y), -0.01f, 0.01f);
        // The body holds the torso and the turned box over it, not the arm.
        var bodyMesh = one.Transform.Find("Body")!.GetComponent<ModelRenderer>()!.Mesh!;
        Assert.Equal(24, bodyMesh.TriangleCount);
        Assert.InRange(bodyMesh.Positions.Max(p => p.X), 0.3f - 1e-4f, 0.3f + 1e-4f);
        // Turned 45 degrees, the small box reaches half its diagonal out from its centre.
        Assert.InRange(bodyMesh.Positions.Where(p => p.Y > 1.4f).Max(p => p.Z), 0.0707f - 1e-3f, 0.0707f + 1e-3f);
        // What the hand holds hangs from the arm, at the point's place in the model.
        var hand = one.Transform.Find("WeaponPoint")!;
        Assert.Same(arm, hand.Parent);
        Assert.Equal(new Vector3(0.4f, 0.6f, 0.1f), hand.Position, new Vector3Tolerance(1e-4f));
        // Two copies share the meshes made for the template.
        Assert.Same(armMesh, two.Transform.Find("ArmR")!.GetComponent<ModelRenderer>()!.Mesh);

        // Winding up the attack, the sword arm is raised forward, and the hand with it.
        one.GetComponent<Animator>()!.SetInteger(UnitModel.AnimParameter, 30);
        _host.Advance(0.4f);
        Assert.True(hand.Position.Z > 0.4f, $"the hand is at {hand.Position}");
        Assert.NotEqual(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void An_unreadable_optional_key_is_reported_and_the_model_still_loads()
    {
        var b = Bundle("""{"ITEM_1":{"shape":"Box","color":"#00FF00","attach":{"weapon":[1,2]},"collider":{"shape":"Torus"}}}""");
        var go = BundleModels.LoadTemplate(b, "ITEM_1")!.Create();
        Assert.NotNull(go.GetComponent<ItemModel>());
        Assert.Null(go.Transform.Find("WeaponPoint"));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("attach"));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("collider"));
    }
}

internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
