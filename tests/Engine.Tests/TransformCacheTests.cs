using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>
/// World values are cached per transform and kept while nothing along its chain of parents changes;
/// these check a cached value is never one a change should have replaced.
/// </summary>
public class TransformCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>The world matrix composed from the locals up the chain, nothing cached.</summary>
    private static Matrix4x4 Composed(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * Composed(t.Parent);
    }

    private static Quaternion ComposedRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(ComposedRotation(t.Parent) * t.LocalRotation);

    private static Vector3 ComposedScale(Transform t) => t.Parent == null ? t.LocalScale : t.LocalScale * ComposedScale(t.Parent);

    [Fact]
    public void A_change_anywhere_up_the_chain_reaches_every_cached_value_below_and_nothing_else_moves()
    {
        var rng = new Random(3);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Transform>();
        for (var i = 0; i < 30; i++)
        {
            var parent = i < 3 || rng.Next(5) == 0 ? null : all[rng.Next(all.Count)];
            all.Add(new GameObject("t" + i, parent: parent).Transform);
        }
        for (var step = 0; step < 600; step++)
        {
            // read everything (so every value is cached), change one thing, then check everything
            foreach (var t in all) { _ = t.LocalToWorld; _ = t.Rotation; _ = t.LossyScale; _ = t.Position; }
            var x = all[rng.Next(all.Count)];
            switch (rng.Next(6))
            {
                case 0: x.LocalPosition = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5)); break;
                case 1: x.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6)); break;
                case 2: x.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2)); break;
                case 3: x.Position = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5)); break;
                case 4: x.Rotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), 0, 0); break;
                default:
                    var p = all[rng.Next(all.Count)];
                    var cycle = false;
                    for (var q = p; q != null; q = q.Parent) cycle |= q == x;
                    x.SetParent(cycle || rng.Next(4) == 0 ? null : p, rng.Next(2) == 0);
                    break;
            }
            foreach (var t in all)
            {
                Assert.Equal(Composed(t), t.LocalToWorld);
                Assert.Equal(ComposedRotation(t), t.Rotation);
                Assert.Equal(ComposedScale(t), t.LossyScale);
                Assert.Equal(Vector3.Transform(Vector3.Zero, Composed(t)), t.TransformPoint(Vector3.Zero));
            }
        }
    }

    [Fact]
    public void Setting_a_world_position_under_a_moved_parent_uses_the_parent_where_it_is_now()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child", parent: parent).Transform;
        parent.LocalScale = new Vector3(2, 2, 2);
        child.Position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), child.LocalPosition);
        // the parent's inverse was taken for the write above; a move of the parent must replace it
        parent.LocalPosition = new Vector3(10, 0, 0);
        child.Position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(-3, 0, 0), child.LocalPosition);
        Assert.Equal(new Vector3(4, 0, 0), child.Position);
        // and a new grandparent above it
        var top = new GameObject("top").Transform;
        top.LocalPosition = new Vector3(0, 5, 0);
        parent.SetParent(top);
        Assert.Equal(new Vector3(4, 5, 0), child.Position);
        child.Position = new Vector3(12, 5, 0);
        Assert.Equal(new Vector3(1, 0, 0), child.LocalPosition);
    }
}
