/*
 * Drives tweens, sequences and path moves through a headless host and reads the transforms back. A
 * test builds a GameObject, starts tweens on it, moves time by hand with Step, Advance or
 * RunFrame, then checks positions, callbacks and the host's count of live tweens. One Step is 1/30
 * s, so frame counts turn into seconds: Step(15) is 0.5 s. xUnit makes a new instance of the class
 * for each test case, so the host is built before the body runs, disposed after it, and no tween
 * carries over.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Must exist before a test body runs, because the bodies create GameObjects by name alone and
    /// then expect this host's steps to move them.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected numbers follow from the usual easing formulas. OutExpo at 0.5 is 1 - 2^-5 =
    /// 0.96875, and InOutBounce at 0.25 is half of 1 - OutBounce(0.5), so (1 - 0.765625) / 2 =
    /// 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]   // elastic curves overshoot
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    public void Easing_curves_give_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.OutExpo)]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Compared without a tolerance, so the end points must be exact. The bare exponential
        // formula would give 1 - 2^-10 = 0.99902 at t = 1 and fail here.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void A_linear_move_is_halfway_at_half_time_and_exactly_at_the_end_afterwards()
    {
        var go = new GameObject("a");
        go.Transform.TweenMove(new Vector3(30, 0, 0), 1f).SetEase(Ease.Linear);
        _host.Step(15);
        Assert.Equal(15f, go.Transform.Position.X, 3);
        // Runs to frame 35 of a 30-frame move. The overshoot must be clamped to exactly 30, and
        // the finished tween must leave the host's list.
        _host.Step(20);
        Assert.Equal(30f, go.Transform.Position.X);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void A_path_move_runs_through_every_point_at_an_even_speed_and_ends_on_the_last()
    {
        var go = new GameObject("a");
        var points = new[] { new Vector3(10, 10, 0), new Vector3(20, 0, 0), new Vector3(30, 10, 0) };
        go.Transform.TweenPath(points, 1f, 10).SetEase(Ease.Linear);
        var seen = new List<Vector3>();
        // Two frames more than the 30 the move lasts, so the last samples show it resting on the
        // end point.
        for (int i = 0; i < 32; i++)
        {
            _host.Step();
            seen.Add(go.Transform.Position);
        }
        Assert.Equal(new Vector3(30, 10, 0), go.Transform.Position);
        // A symmetric curve is at its middle point half way.
        Assert.Equal(15f, seen[14].X, 0);
        // Every control point is passed closely.
        foreach (var p in points) Assert.Contains(seen, q => Vector3.Distance(p, q) < 1.5f);
        // The 32 samples give 31 gaps, and the last two are zero because the move is over. Keeping
        // 28 leaves those out; a zero minimum would make the speed check fail.
        var steps = seen.Zip(seen.Skip(1), Vector3.Distance).Take(28).ToList();
        Assert.True(steps.Max() < steps.Min() * 1.5f + 0.01f, "uneven speed");
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_the_start_is_read_when_the_tween_starts()
    {
        var go = new GameObject("a");
        go.Transform.TweenScale(2f, 0.5f).SetDelay(0.3f).SetEase(Ease.Linear);
        go.Transform.LocalScale = new Vector3(0.5f); // changed before the delay ends: the tween starts from here
        _host.Step(9); // 0.3 s
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 3);
        _host.Step(6); // 0.2 s of the 0.5 s tween
        // 0.2 s of 0.5 s is 0.4 of the way from 0.5 to 2: 0.5 + 1.5 x 0.4 = 1.1. A start value
        // read before the scale was changed would give another result.
        Assert.Equal(1.1f, go.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_zero_length_tween_and_sequence_still_raise_their_end_callbacks_in_the_same_frame()
    {
        var go = new GameObject("a");
        var ends = 0;
        go.Transform.TweenMove(new Vector3(5, 0, 0), 0f).OnComplete(() => ends++);
        var seq = Tween.Sequence();
        seq.Append(go.Transform.TweenScale(0f, 0f)).AppendCallback(() => ends++);
        seq.OnComplete(() => ends++);
        // Even a zero-length tween waits for the host's step; creating it raises nothing.
        Assert.Equal(0, ends);
        _host.Step();
        // One end each from the move, the appended callback and the sequence itself, all within a
        // single step.
        Assert.Equal(3, ends);
        Assert.Equal(5f, go.Transform.Position.X);
        Assert.Equal(0f, go.Transform.LocalScale.X);
    }

    [Fact]
    public void A_sequence_runs_appended_items_in_turn_joined_ones_together_and_inserted_callbacks_at_their_time()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var log = new List<string>();
        var seq = Tween.Sequence();
        // The timeline becomes: both moves from 0 to 0.5 s, the interval up to 1.0 s, then the
        // "end" callback. The callback inserted at 0.2 s does not shift the rest.
        seq.Append(a.Transform.TweenMoveX(10, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")));
        seq.Join(b.Transform.TweenMoveX(20, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => log.Add("end"));
        seq.InsertCallback(0.2f, () => log.Add("at 0.2"));
        _host.Advance(0.25f);
        Assert.Equal(new[] { "at 0.2" }, log);
        // 0.25 s is 7.5 frames, so X is 4.67 after seven frames or 5.33 after eight; the range
        // takes either.
        Assert.True(a.Transform.Position.X > 4 && a.Transform.Position.X < 6);
        // Now at about 0.75 s: both moves are over and the interval is still running. The appended
        // move reports its end before the joined one.
        _host.Advance(0.5f);
        Assert.Equal(new[] { "at 0.2", "a", "b" }, log);
        _host.Advance(0.3f);
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void A_callback_that_appends_to_its_sequence_leaves_the_new_item_for_the_next_pass()
    {
        var log = new List<string>();
        var seq = Tween.Sequence();
        // Keeps the sequence alive for three frames, so it is still running on the second step,
        // when the late callback is due to be picked up.
        seq.AppendInterval(0.1f);
        seq.InsertCallback(0f, () =>
        {
            log.Add("first");
            // placed at the start too, so a walk that saw it would run it in this same frame
            seq.InsertCallback(0f, () => log.Add("appended"));
        });
        _host.Step();
        Assert.Equal(new[] { "first" }, log);
        _host.Step();
        Assert.Equal(new[] { "first", "appended" }, log);
    }

    [Fact]
    public void A_tween_dies_with_its_target_and_kill_with_complete_jumps_to_the_end()
    {
        var go = new GameObject("a");
        var killed = false;
        // Ten seconds long, so it cannot finish within the three frames run here; the kill
        // callback can come from nothing but the destroyed target.
        go.Transform.TweenMoveX(100, 10f).OnKill(() => killed = true);
        _host.Step();
        GameObject.Destroy(go);
        _host.Step(2);
        Assert.True(killed);
        Assert.Equal(0, _host.Tweens.Count);

        var other = new GameObject("b");
        var done = false;
        var t = other.Transform.TweenMoveX(7, 5f).OnComplete(() => done = true);
        // Works at once, with no step in between: the end value is written and OnComplete is
        // raised inside the call.
        t.Kill(complete: true);
        Assert.True(done);
        Assert.Equal(7f, other.Transform.Position.X);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_a_paused_clock_stops_game_time_tweens_only()
    {
        var go = new GameObject("a");
        // Two loops of 0.5 s: out to 10 at 0.5 s and back to 0 at 1.0 s. The checks fall at 0.5 s
        // and 1.1 s.
        go.Transform.TweenMoveX(10, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        _host.Advance(0.5f);
        Assert.Equal(10f, go.Transform.Position.X, 2);
        _host.Advance(0.6f);
        Assert.Equal(0f, go.Transform.Position.X, 2);

        var g = new GameObject("g");
        var r = new GameObject("r");
        g.Transform.TweenMoveX(10, 1f).SetEase(Ease.Linear);
        r.Transform.TweenMoveX(10, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // With game time stopped, g gets no progress, while r follows unscaled time and covers 10
        // x 0.5 = 5.
        _host.Clock.TimeScale = 0;
        _host.Advance(0.5f);
        Assert.Equal(0f, g.Transform.Position.X);
        Assert.Equal(5f, r.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restarting_position_shake_stays_within_its_strength_around_where_it_began(bool fadeOut)
    {
        var go = new GameObject("shaken");
        go.Transform.LocalPosition = new Vector3(10, 20, 0);
        go.Transform.TweenShakeLocalPosition(2f, 1f, 10, 90f, false, fadeOut, seed: 7).SetLoops(-1, LoopType.Restart);
        float farthest = 0;
        // 150 frames are 5 s, so the 2 s shake restarts twice. If a restart took the shaken
        // position as its new centre, the object could drift out of the strength radius.
        for (int i = 0; i < 150; i++)
        {
            _host.RunFrame(1f / 30f);
            float d = Vector3.Distance(go.Transform.LocalPosition, new Vector3(10, 20, 0));
            Assert.True(d <= 1.0001f, $"moved {d} from the start");
            farthest = MathF.Max(farthest, d);
        }
        // Without this the test would also pass for an object that does not move.
        Assert.True(farthest > 0.5f, "it shakes");
        go.Transform.KillTweens();
    }

    [Fact]
    public void A_single_shake_ends_where_it_began_and_snapping_keeps_whole_units()
    {
        var go = new GameObject("snapped");
        go.Transform.LocalPosition = new Vector3(3, 4, 0);
        go.Transform.TweenShakeLocalPosition(0.5f, 5f, 10, 90f, snapping: true, fadeOut: false, seed: 3);
        // Ten frames of 0.04 s stay inside the 0.5 s shake; the 0.2 s frame below then passes its
        // end. The start is in whole units, so snapped offsets must keep both coordinates whole.
        for (int i = 0; i < 10; i++)
        {
            _host.RunFrame(0.04f);
            var p = go.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
        _host.RunFrame(0.2f);
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_replayed_sequence_runs_again_from_its_start_reading_its_start_values_anew()
    {
        var go = new GameObject("a");
        var ends = 0;
        var seq = Tween.Sequence();
        seq.Append(go.Transform.TweenMoveX(10f, 0.5f).SetEase(Ease.Linear));
        seq.AppendCallback(() => ends++);
        _host.Step(16);
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.Equal(1, ends);
        // The sequence has left the host's list by now, so the Replay below has to bring it back
        // as well as rewind it.
        Assert.Equal(0, _host.Tweens.Count);

        // from where the object stands now: 4 + (10 - 4) x 6 / 15 after six of the fifteen frames
        go.Transform.Position = new Vector3(4f, 0, 0);
        seq.Replay();
        _host.Step(6);
        Assert.Equal(6.4f, go.Transform.Position.X, 4);
        // replayed while it runs: it starts over from here, and the end is not raised by the restart
        seq.Replay();
        Assert.Equal(1, ends);
        _host.Step(15);
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.Equal(2, ends);
        // Extra frames to show that the interrupted run left nothing behind that could raise the
        // end a third time.
        _host.Step(5);
        Assert.Equal(2, ends);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_not_replayed_on_its_own()
    {
        var go = new GameObject("a");
        var move = go.Transform.TweenMoveX(10f, 0.5f);
        Tween.Sequence().Append(move);
        // Once appended, the move takes its time from the sequence, so a replay of its own is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => move.Replay());
    }

    [Fact]
    public void A_path_along_a_kept_curve_matches_a_path_made_anew_point_for_point()
    {
        var fresh = new GameObject("fresh");
        var kept = new GameObject("kept");
        var points = new[] { new Vector3(10, 40, 0), new Vector3(25, 5, 0), new Vector3(31, 12, 0), new Vector3(60, 60, 0) };
        var curve = new PathCurve();
        // the kept curve first serves another path, of another length
        curve.Set(Vector3.Zero, new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 4);
        fresh.Transform.Position = kept.Transform.Position = new Vector3(3, 7, 0);
        fresh.Transform.TweenPath(points, 1f, 10).SetEase(Ease.OutSine);
        // The start is passed in by hand here, while the point-array overload takes it from the
        // transform. Both objects must therefore stand at the same place before either path is
        // made.
        curve.Set(kept.Transform.Position, points, 10);
        kept.Transform.TweenPath(curve, 1f).SetEase(Ease.OutSine);
        for (var i = 0; i < 32; i++)
        {
            _host.Step();
            // Exact equality, with no tolerance: anything left in the curve from its earlier,
            // shorter path would show up as a difference.
            Assert.Equal(fresh.Transform.Position, kept.Transform.Position);
        }
        Assert.Equal(points[^1], kept.Transform.Position);
    }

    [Fact]
    public void Killing_a_targets_tweens_leaves_the_ones_its_kill_callbacks_start()
    {
        var go = new GameObject("a");
        var other = new GameObject("b");
        // The callback starts a tween on the very target whose tweens are being killed, so
        // KillTweens must neither count it nor kill it.
        go.Transform.TweenMoveX(10f, 1f).OnKill(() => go.Transform.TweenMoveY(5f, 0.2f).SetEase(Ease.Linear));
        go.Transform.TweenScale(2f, 1f);
        other.Transform.TweenMoveX(10f, 1f);
        Assert.Equal(2, go.Transform.KillTweens());
        // Seven frames cover the 0.2 s Y move, which takes six. X stays at 0 because its move was
        // killed before the first step.
        _host.Step(7);
        Assert.Equal(5f, go.Transform.Position.Y);
        Assert.Equal(0f, go.Transform.Position.X);
        Assert.True(other.Transform.Position.X > 0f);
    }
}
