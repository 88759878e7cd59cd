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
        Assert.Equal(2, go.GetComponentsInChildren<ModelRenderer>().Length); // body and eye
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
