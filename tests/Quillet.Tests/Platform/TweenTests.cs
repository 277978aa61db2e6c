/*
 * Drives tweens, sequences and delayed calls through engine frames, then checks the values they
 * write, the order their callbacks run in and which of them stay active. Apart from the two tests
 * that call the ease functions directly, a test builds its own engine with NewEngine, declares its
 * tweens and steps time with Run. Nodes come from Attach, which hangs them under that engine's
 * world root. Expected values are worked out from elapsed time at a fixed step of 1/32 s, so
 * changing the step or a run length means working them out again. Exact comparisons are kept for
 * end values and for times that binary floats hold exactly.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Tests.Platform;

public class TweenTests
{
    // 1/32 s is exact in binary, so times add up without rounding.
    private const float Dt = 1f / 32f;

    /// <summary>
    /// The seed feeds the engine's random source, which makes shakes repeatable. Only the shake
    /// test passes its own seeds; the rest use the default.
    /// </summary>
    private static Engine NewEngine(int seed = 7) => new(new SeededRandom(seed));

    /// <summary>
    /// Steps whole frames with no pointer input. A tween made before the call is already one step
    /// along after the first frame, so Run(e, 0.25f) leaves a 1 s linear tween at 0.25.
    /// </summary>
    private static void Run(Engine e, float seconds)
    {
        // Rounding picks the nearest whole number of frames: 0.25 s gives 8 and 1.09375 s gives
        // 35. Pass multiples of 1/32 s, or the time that really elapses differs from the argument.
        int frames = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            e.Frame(Dt, new InputFrame(false, default));
        }
    }

    /// <summary>
    /// Tweens such as DOMove need a node that belongs to an engine and throw on a loose one, so
    /// nodes are added to the world root before they are animated.
    /// </summary>
    private static Node Attach(Engine e, string name = "n")
    {
        return e.WorldRoot.AddChild(new Node(name));
    }

    /// <summary>
    /// The samples can be checked by hand. InOutCubic at 0.75 is 1 - 4 * 0.25³ = 0.9375, and
    /// InOutBounce at 0.25 is half of InBounce at 0.5, 0.234375 / 2 = 0.1171875. The Back and
    /// Elastic rows fall outside 0 to 1 or close to its edges, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Named_eases_match_the_standard_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Walks the enum itself, so a newly added ease is checked here without touching the test. A
    /// curve that missed either end would make a tween jump at its start or stop short of its
    /// target.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    /// <summary>
    /// The delay ends at 0.5 s, when X is 4, so half-way through the move X is 4 + (10 - 4) * 0.5 =
    /// 7. Had the start been read when the tween was made, X would be 5 here.
    /// </summary>
    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_time_runs_on_an_absolute_timeline()
    {
        var e = NewEngine();
        var n = Attach(e);
        bool started = false;
        n.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        Run(e, 0.25f);
        Assert.False(started);
        n.LocalPosition = new Vector3(4f, 0f, 0f); // moved by something else during the delay
        Run(e, 0.75f); // 0.5 s into the tween
        Assert.True(started);
        Assert.Equal(7f, n.LocalPosition.X, 4);
    }

    /// <summary>
    /// Both tweens write X in each frame in the order they were made, so the second write is the
    /// one that stays: about -4.84 at 0.5 s. The first keeps advancing underneath, which is why
    /// killing the second makes X jump to the first tween's own progress.
    /// </summary>
    [Fact]
    public void A_later_tween_on_the_same_property_wins_without_replacing_the_earlier()
    {
        var e = NewEngine();
        var n = Attach(e);
        var first = n.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        var second = n.DOLocalMoveX(-10f, 1f).SetEase(Ease.Linear);
        Run(e, 0.5f);
        // Both start in the first frame; the second reads the value the first has just written (0.3125).
        Assert.Equal(0.3125f + (-10f - 0.3125f) * 0.5f, n.LocalPosition.X, 4);
        second.Kill();
        Run(e, 0.25f);
        Assert.True(first.IsActive);
        // The first tween read 0 as its start too and is now 0.75 through.
        Assert.Equal(7.5f, n.LocalPosition.X, 4);
    }

    /// <summary>
    /// Kill returns the number of tweens it stopped, and their OnKill actions run in the order the
    /// tweens were made. OnComplete stays silent because nothing reached its end.
    /// </summary>
    [Fact]
    public void Kill_by_id_stops_every_tween_with_the_id_and_runs_only_OnKill()
    {
        var e = NewEngine();
        var n = Attach(e);
        var log = new List<string>();
        n.DOLocalMoveX(1f, 1f).SetId("fx").OnComplete(() => log.Add("complete a")).OnKill(() => log.Add("kill a"));
        e.Tweens.Sequence().Append(n.DOScale(2f, 1f)).SetId("fx").OnKill(() => log.Add("kill seq"));
        var other = n.DOFade(0f, 1f).SetId("other");
        Run(e, 0.25f);
        // The move, the sequence and the fade count; the scale inside the sequence does not, as it
        // belongs to its parent.
        Assert.Equal(3, e.Tweens.ActiveCount);
        Assert.True(e.Tweens.IsTweening("fx"));
        Assert.Equal(2, e.Tweens.Kill("fx"));
        Assert.Equal(["kill a", "kill seq"], log);
        Assert.False(e.Tweens.IsTweening("fx"));
        Assert.True(other.IsActive);
        Assert.Equal(1, e.Tweens.ActiveCount);
        float x = n.LocalPosition.X;
        Run(e, 1f);
        Assert.Equal(x, n.LocalPosition.X);
    }

    /// <summary>
    /// Runs one set of six tweens twice, ended first by CompleteAll and then by KillAll. The set
    /// covers a delayed, a sequenced, a deferred, an endless, a paused and a looping case, since
    /// completing each must still reach its end actions.
    /// </summary>
    [Fact]
    public void Complete_all_jumps_to_the_end_and_runs_end_actions_kill_all_does_not()
    {
        foreach (bool complete in new[] { true, false })
        {
            var e = NewEngine();
            var n = Attach(e);
            var log = new List<string>();
            n.DOLocalMoveX(3f, 2f).SetDelay(1f).OnComplete(() => log.Add("move"));
            e.Tweens.Sequence().AppendInterval(1f).AppendCallback(() => log.Add("callback")).OnComplete(() => log.Add("seq"));
            e.Tweens.DelayedCall(5f, () => log.Add("delayed"));
            e.Tweens.Float(0f, 1f, 1f, _ => { }).SetLoops(-1).OnComplete(() => log.Add("forever"));
            e.Tweens.Float(0f, 1f, 1f, _ => { }).Paused().OnComplete(() => log.Add("paused"));
            e.Tweens.Float(0f, 1f, 1f, _ => { }).SetLoops(3).OnStepComplete(() => log.Add("loop")).OnComplete(() => log.Add("looped"));
            // A quarter of a second is shorter than each delay, interval and loop here, so the log
            // is still empty and its later entries come from the call under test alone.
            Run(e, 0.25f);
            int n1 = complete ? e.Tweens.CompleteAll() : e.Tweens.KillAll();
            Assert.Equal(6, n1);
            Assert.Equal(0, e.Tweens.ActiveCount);
            if (complete)
            {
                Assert.Equal(3f, n.LocalPosition.X);
                // Entries follow the order of creation. Within the looping tween, the three
                // unfinished loops each report their step before the single completion, and the
                // endless tween completes although it has no last loop.
                Assert.Equal(["move", "callback", "seq", "delayed", "forever", "paused", "loop", "loop", "loop", "looped"], log);
            }
            else
            {
                Assert.Equal(0f, n.LocalPosition.X);
                Assert.Empty(log);
            }
        }
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter through: Restart gives 0.25, Yoyo runs back to 1 -
    /// 0.25 = 0.75, and Incremental adds the finished loop for 1.25. The rows at 5 s lie beyond the
    /// three loops and show the resting value; Yoyo rests at 1 because its third loop runs
    /// forwards.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.25f)]
    [InlineData(LoopType.Incremental, 2.5f, 2.5f)]
    [InlineData(LoopType.Restart, 5f, 1f)]
    [InlineData(LoopType.Yoyo, 5f, 1f)]
    [InlineData(LoopType.Incremental, 5f, 3f)]
    public void Three_loops_restart_yoyo_and_add_up(LoopType type, float at, float expected)
    {
        var e = NewEngine();
        float value = 0f;
        int steps = 0;
        bool done = false;
        e.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => done = true);
        Run(e, at);
        Assert.Equal(expected, value, 4);
        // The cast drops the loop in progress, so 2.5 s counts 2 steps, and the minimum caps the 5
        // s rows at the 3 loops that exist.
        Assert.Equal(Math.Min(3, (int)at), steps);
        Assert.Equal(at >= 3f, done);
    }

    /// <summary>
    /// After 133 loops, 99.75 s have been used up and 0.25 s remain, which is 0.25 / 0.75 = 1/3 of
    /// the next loop. Time lost at any loop boundary would add up over the run and show in this
    /// value.
    /// </summary>
    [Fact]
    public void Endless_loops_keep_the_remainder_and_never_complete()
    {
        var e = NewEngine();
        float value = 0f;
        var t = e.Tweens.Float(0f, 1f, 0.75f, v => value = v).SetEase(Ease.Linear).SetLoops(-1);
        Run(e, 100f); // 3200 frames; 100 / 0.75 = 133 loops and a third
        Assert.True(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(1f / 3f, value, 3);
        Assert.Equal(133, t.CompletedLoops);
    }

    // A linear 0 → 1 tween over 1 s, made as the case says; its value after the run.
    [Theory]
    [InlineData("before the first frame", 0.25f)]
    [InlineData("in an update at 0.5 s", 0.25f)]        // its first update, in that frame, is at 0
    [InlineData("in a tween callback at 0.5 s", 0.25f)] // first updated next frame, timed from when it was made
    [InlineData("unscaled after the clocks parted", 0.25f)]
    [InlineData("at double speed", 0.5f)]
    [InlineData("after a 0.5 s delay", 0.25f)]
    public void A_tweens_progress_is_the_time_since_it_was_made_over_its_duration(string made, float expected)
    {
        var e = NewEngine();
        // Starts at a value the tween cannot produce, so a tween that was never updated is not
        // mistaken for one standing at 0.
        float value = -1f;
        Tween? tween = null;
        Tween Make() => e.Tweens.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        switch (made)
        {
            case "before the first frame":
                Make();
                Run(e, 0.25f);
                break;
            case "in an update at 0.5 s":
                // The handler runs in each frame, and the ??= keeps it from making a second tween.
                // The clock reaches 0.5 in frame 16, the last of the first run, so the value
                // written there is 0.
                e.BeforeUpdate += () => tween ??= e.Clock.Time >= 0.5 ? Make() : null;
                Run(e, 0.5f);
                Assert.Equal(0f, value);
                Run(e, 0.25f);
                break;
            case "in a tween callback at 0.5 s":
                // The call fires in frame 16, at 0.5 s. At 0.75 s the new tween stands at 0.25, so
                // the frame it waits before its first update costs it no time.
                e.Tweens.DelayedCall(0.5f, () => Make());
                Run(e, 0.75f);
                break;
            case "unscaled after the clocks parted":
                e.Clock.TimeScale = 0.5f;
                Run(e, 0.5f); // game time is 0.25 s behind real time now
                // SetUpdate comes after the tween is made, so its start must then be counted on
                // the real clock, at 0.5 s. Mixing in the game clock's 0.25 s would put the value
                // at 0.5 after the run.
                Make().SetUpdate(true);
                Run(e, 0.25f);
                break;
            case "at double speed":
                // A quarter second of frames passes 0.5 s of game time at this scale, which is why
                // this row alone expects 0.5.
                e.Clock.TimeScale = 2f;
                Make();
                Run(e, 0.25f);
                break;
            default:
                Make().SetDelay(0.5f);
                Run(e, 0.75f);
                break;
        }
        Assert.Equal(expected, value, 4);
    }

    // 0.07 s is 2.24 frames of 1/32 s and 0.012 s under half a frame: each loop must start where the
    // last one ended on the tween's timeline, not at the frame that noticed the end.
    [Theory]
    [InlineData(LoopType.Restart, 0.07f, 2f, 28, 0.5714f)]   // 2 / 0.07 = 28.571
    [InlineData(LoopType.Yoyo, 0.07f, 1.09375f, 15, 0.375f)] // 15.625: loop 15 plays backwards
    [InlineData(LoopType.Restart, 0.012f, 1f, 83, 0.3333f)]  // several loops end in one frame
    public void Loops_follow_one_another_by_their_length_whatever_the_frame(LoopType type, float loop, float seconds, int loops, float value)
    {
        var e = NewEngine();
        float v = -1f;
        int stepCompletes = 0;
        var t = e.Tweens.Float(0f, 1f, loop, x => v = x).SetEase(Ease.Linear).SetLoops(-1, type)
            .OnStepComplete(() => stepCompletes++);
        Run(e, seconds);
        Assert.Equal(loops, t.CompletedLoops);
        // One step per loop is required even when a frame spans several: at 0.012 s a frame covers
        // about 2.6 loops, and 32 frames must still report 83 steps.
        Assert.Equal(loops, stepCompletes);
        Assert.Equal(value, v, 3);
    }

    /// <summary>
    /// While the scale is 0, the scaled tween holds at 0.25 and the unscaled one goes on to 0.75.
    /// Once the scale is back, the scaled tween continues to 0.5 without catching up on the frozen
    /// half second.
    /// </summary>
    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_0_and_unscaled_ones_run()
    {
        var e = NewEngine();
        float scaled = 0f, real = 0f;
        e.Tweens.Float(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        e.Tweens.Float(0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(true);
        bool called = false;
        e.Tweens.DelayedCall(0.5f, () => called = true, unscaled: true);
        Run(e, 0.25f);
        e.Clock.TimeScale = 0f;
        Run(e, 0.5f);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.75f, real, 4);
        Assert.True(called);
        e.Clock.TimeScale = 1f;
        Run(e, 0.25f);
        Assert.Equal(0.5f, scaled, 4);
    }

    /// <summary>
    /// A custom shape need not end at 1. The bump peaks at 10 half-way and finishes the tween back
    /// at 0, while the cube gives 10 * 0.5³ = 1.25 half-way and 10 at the end.
    /// </summary>
    [Fact]
    public void Custom_curves_and_functions_shape_the_tween()
    {
        var e = NewEngine();
        float a = 0f, b = 0f;
        var bump = new EaseCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        e.Tweens.Float(0f, 10f, 1f, v => a = v).SetEase(bump);
        e.Tweens.Float(0f, 10f, 1f, v => b = v).SetEase(t => t * t * t);
        Run(e, 0.5f);
        Assert.Equal(10f, a, 4);
        Assert.Equal(1.25f, b, 4);
        Run(e, 0.5f);
        Assert.Equal(0f, a, 4);
        Assert.Equal(10f, b, 4);
        Assert.Equal(0.5f, EaseCurve.EaseInOut.Evaluate(0.5f), 5);
        Assert.Equal(0.25f, EaseCurve.Linear.Evaluate(0.25f), 5);
        // The points are given out of order to show that Through sorts them by time. Outside their
        // range the curve holds its end values, so 2 gives 1 and -1 gives 0.
        var straight = EaseCurve.Through((1f, 1f), (0f, 0f), (0.5f, 0.5f));
        Assert.Equal(0.3f, straight.Evaluate(0.3f), 5);
        Assert.Equal(1f, straight.Evaluate(2f));
        Assert.Equal(0f, straight.Evaluate(-1f));
    }

    /// <summary>
    /// The end values are compared without tolerance, so each effect must finish by writing the
    /// value it started from and not a small leftover offset.
    /// </summary>
    [Fact]
    public void Shakes_and_punches_move_and_end_exactly_at_the_start_and_repeat_with_the_seed()
    {
        List<Vector3> Record(int seed)
        {
            var e = NewEngine(seed);
            var n = Attach(e);
            n.LocalPosition = new Vector3(1.5f, -2f, 0f);
            n.LocalScale = new Vector3(1f, 1f, 1f);
            n.DOShakePosition(0.7f, new Vector3(0.25f, 0f, 0f), vibrato: 40).SetEase(Ease.InOutElastic);
            n.DOPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.5f);
            n.DOShakeRotation(0.5f, 20f);
            var path = new List<Vector3>();
            // Thirty frames last 0.9375 s, longer than the longest effect at 0.7 s, so the path
            // also holds some frames at rest.
            for (int i = 0; i < 30; i++)
            {
                Run(e, Dt);
                path.Add(n.LocalPosition);
            }
            Assert.Equal(new Vector3(1.5f, -2f, 0f), n.LocalPosition);
            Assert.Equal(Vector3.One, n.LocalScale);
            Assert.Equal(0f, n.LocalRotation);
            // Without this, a shake that never moved the node would satisfy the checks on its
            // final position.
            Assert.Contains(path, p => MathF.Abs(p.X - 1.5f) > 0.01f);
            Assert.All(path, p => Assert.Equal(-2f, p.Y)); // no strength on y
            return path;
        }
        Assert.Equal(Record(3), Record(3));
        Assert.NotEqual(Record(3), Record(4));
    }

    /// <summary>
    /// Append goes to the current end, Join shares the start of the last placed item, and Insert
    /// counts from the start of the sequence. The prepended interval comes last in the chain and so
    /// shifts everything placed before it; the length becomes 2.5 + 0.5 = 3.
    /// </summary>
    [Fact]
    public void Sequence_places_tweens_by_append_join_insert_interval_and_callback()
    {
        var e = NewEngine();
        var a = Attach(e, "a");
        var log = new List<string>();
        var seq = e.Tweens.Sequence()
            .Append(a.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear))          // 0 – 1
            .Join(a.DOLocalMoveY(2f, 0.5f).SetEase(Ease.Linear))          // 0 – 0.5
            .AppendInterval(0.5f)                                           // 1 – 1.5
            .AppendCallback(() => log.Add($"cb {e.Clock.Time}"))           // 1.5
            .Append(a.DOScaleX(3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f)) // 1.5 – 2.5, moving from 2
            .Insert(0.25f, a.DOLocalMoveZ(-1f, 0.25f).SetEase(Ease.Linear)) // 0.25 – 0.5
            .InsertCallback(0.25f, () => log.Add("insert"))
            .PrependInterval(0.5f)                                          // everything 0.5 later
            .OnComplete(() => log.Add("done"));
        Assert.Equal(3f, seq.Duration);
        Run(e, 1f); // sequence time 1.0 (0.5 after the shift)
        // On the unshifted timeline this is 0.5: X is half-way, while Y and Z have both just
        // reached their ends.
        Assert.Equal(new Vector3(0.5f, 2f, -1f), a.LocalPosition);
        Assert.Equal(["insert"], log);
        Run(e, 1f);
        Assert.Equal(1f, a.LocalPosition.X);
        // The text "cb 2" shows the callback ran in the frame at exactly 2 s, its place at 1.5
        // plus the shift. It relies on the clock adding up without rounding.
        Assert.Equal(["insert", "cb 2"], log);
        Assert.Equal(1f, a.LocalScale.X); // the delayed scale has not started
        // At 2.75 s the scale is half-way through its move from 2.5 to 3 s, so it stands at 1 + (3
        // - 1) * 0.5 = 2.
        Run(e, 0.75f);
        Assert.Equal(2f, a.LocalScale.X, 4);
        Run(e, 0.25f);
        Assert.Equal(3f, a.LocalScale.X);
        Assert.Equal(["insert", "cb 2", "done"], log);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// On each restart the first move goes back to the start it recorded, 0, giving 0.5 at 1.25 s.
    /// Reading X again at the restart would find 2 and give 1.5. The callback at time 0 fires once
    /// per loop, so it has run twice by then.
    /// </summary>
    [Fact]
    public void Restarting_sequence_rewinds_its_tweens_and_runs_callbacks_each_loop()
    {
        var e = NewEngine();
        var n = Attach(e);
        int calls = 0;
        e.Tweens.Sequence()
            .Append(n.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(n.DOLocalMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => calls++)
            .SetLoops(3);
        Run(e, 0.75f);
        Assert.Equal(1.5f, n.LocalPosition.X, 4);
        Run(e, 0.5f); // 0.25 into the second loop: back at the first tween
        Assert.Equal(0.5f, n.LocalPosition.X, 4);
        Assert.Equal(2, calls);
        Run(e, 2f);
        Assert.Equal(2f, n.LocalPosition.X);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// The scale passes 1.5 at 0.125 s going up and again at 0.375 s coming down. The last run goes
    /// beyond the 0.5 s total, so the exact start value has to be written at the end.
    /// </summary>
    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        var e = NewEngine();
        var n = Attach(e);
        var seq = e.Tweens.Sequence()
            .Append(n.DOScale(2f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Run(e, 0.125f);
        Assert.Equal(1.5f, n.LocalScale.X, 4);
        Run(e, 0.25f);
        Assert.Equal(1.5f, n.LocalScale.X, 4);
        Run(e, 0.25f);
        Assert.Equal(1f, n.LocalScale.X);
        Assert.True(seq.IsComplete || !seq.IsActive);
    }

    /// <summary>
    /// A quarter second is 8 frames, so the first tween ends in frame 8. The tween made by its
    /// callback must wait for frame 9 and not join the pass that is still running.
    /// </summary>
    [Fact]
    public void Tweens_made_in_a_tween_callback_start_next_frame()
    {
        var e = NewEngine();
        var n = Attach(e);
        long startedAt = -1, endedAt = -1;
        n.DOLocalMoveX(1f, 0.25f).OnComplete(() =>
        {
            endedAt = e.Clock.FrameCount;
            n.DOLocalMoveY(1f, 1f).OnStart(() => startedAt = e.Clock.FrameCount);
        });
        Run(e, 0.5f);
        Assert.Equal(8, endedAt);
        Assert.Equal(9, startedAt);
    }

    /// <summary>
    /// A routine waiting for completion must also be released when the tween is killed, or it would
    /// wait for good. OnKill reports the end here and OnComplete stays silent.
    /// </summary>
    [Fact]
    public void Destroying_the_target_kills_its_tweens_and_waiting_routines_go_on()
    {
        var e = NewEngine();
        var n = Attach(e);
        bool killed = false, completed = false, resumed = false;
        var t = n.DOLocalMoveX(1f, 1f).OnKill(() => killed = true).OnComplete(() => completed = true);
        IEnumerator<Wait> Waiter()
        {
            yield return t.WaitForCompletion();
            resumed = true;
        }
        e.Routines.Start(Waiter());
        Run(e, 0.25f);
        n.Destroy();
        // One frame is enough for the destroyed node's tween to be killed; the waiting routine is
        // checked after one more.
        Run(e, Dt);
        Assert.True(killed);
        Assert.False(completed);
        Assert.False(e.Tweens.IsTweening(n));
        Run(e, Dt);
        Assert.True(resumed);
    }

    /// <summary>
    /// Losing a target ends only that child's part. The sequence keeps its timing, still moves the
    /// other node to its end and runs its own OnComplete, unlike a lone tween, which is killed with
    /// its target.
    /// </summary>
    [Fact]
    public void A_sequence_goes_on_when_one_of_its_targets_is_destroyed()
    {
        var e = NewEngine();
        var a = Attach(e, "a");
        var b = Attach(e, "b");
        bool done = false;
        e.Tweens.Sequence().Append(a.DOLocalMoveX(1f, 0.5f)).Join(b.DOLocalMoveX(1f, 0.5f)).OnComplete(() => done = true);
        Run(e, 0.25f);
        b.Destroy();
        Run(e, 0.5f);
        Assert.True(done);
        Assert.Equal(1f, a.LocalPosition.X);
    }

    /// <summary>
    /// Time spent paused does not count: after a second on hold the value is still 0.25, and half a
    /// second of play brings it to 0.75. Restart goes back to 0 first, hence 0.25 and not 1 at the
    /// end.
    /// </summary>
    [Fact]
    public void Pause_freezes_and_play_goes_on_from_there()
    {
        var e = NewEngine();
        float v = 0f;
        var t = e.Tweens.Float(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear);
        Run(e, 0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        Run(e, 1f);
        Assert.Equal(0.25f, v, 4);
        t.Play();
        Run(e, 0.5f);
        Assert.Equal(0.75f, v, 4);
        t.Restart();
        Run(e, 0.25f);
        Assert.Equal(0.25f, v, 4);
    }

    /// <summary>
    /// The colour tween is still in its 3 s delay when it is completed, so Complete must skip the
    /// rest of it and run OnStart before OnComplete. Kill with complete set also writes the end
    /// value before the tween goes away.
    /// </summary>
    [Fact]
    public void Complete_writes_the_end_value_and_kill_with_complete_runs_on_complete()
    {
        var e = NewEngine();
        var n = Attach(e);
        var log = new List<string>();
        var t = n.DOColor(new Color(1f, 0f, 0f, 0.5f), 1f).SetDelay(3f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        var u = n.DOFadeGroup(0f, 1f).OnComplete(() => log.Add("fade"));
        Run(e, Dt);
        t.Complete();
        u.Kill(complete: true);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), n.Tint);
        Assert.Equal(0f, n.Alpha);
        Assert.Equal(["start", "complete", "fade"], log);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// With the prepended scale in place, the scale runs from 0 to 0.25 s, the yoyo move from 0.25
    /// to 0.75 and the inner sequence from 0.75 to 1. A looping child takes up the length of all
    /// its loops, here 2 * 0.25 s.
    /// </summary>
    [Fact]
    public void Nested_sequences_and_looping_children_play_inside_their_slot()
    {
        var e = NewEngine();
        var n = Attach(e);
        var log = new List<string>();
        var inner = e.Tweens.Sequence()
            .Append(n.DOLocalMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"inner {e.Clock.Time}"));
        var outer = e.Tweens.Sequence()
            .Append(n.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)) // 0 – 0.5
            .Append(inner)                                                                      // 0.5 – 0.75
            .Prepend(n.DOScaleX(2f, 0.25f).SetEase(Ease.Linear));                               // pushes the rest by 0.25
        Assert.Equal(1f, outer.Duration);
        // Placed children, nested sequence included, are no longer counted on their own; only the
        // outermost sequence is.
        Assert.Equal(1, e.Tweens.ActiveCount);
        Run(e, 0.5f);
        Assert.Equal(2f, n.LocalScale.X);
        Assert.Equal(1f, n.LocalPosition.X, 4); // the yoyo's turning point
        Run(e, 0.25f);
        Assert.Equal(0f, n.LocalPosition.X, 4);
        // The inner sequence begins at exactly this moment, so Y has not moved yet.
        Assert.Equal(0f, n.LocalPosition.Y);
        Run(e, 0.25f);
        Assert.Equal(1f, n.LocalPosition.Y);
        Assert.Equal(["inner 1"], log);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    /// <summary>
    /// A tween has at most one parent, chosen before it starts. The second Append fails because the
    /// tween already has a place, and the Join fails because one frame has already started the
    /// fade.
    /// </summary>
    [Fact]
    public void A_tween_already_placed_or_started_cannot_be_placed_again()
    {
        var e = NewEngine();
        var n = Attach(e);
        var t = n.DOScale(2f, 1f);
        e.Tweens.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => e.Tweens.Sequence().Append(t));
        var started = n.DOFade(0f, 1f);
        Run(e, Dt);
        Assert.Throws<InvalidOperationException>(() => e.Tweens.Sequence().Join(started));
        // A placed tween is controlled by its sequence only.
        t.Kill();
        Assert.True(t.IsActive);
    }

    /// <summary>
    /// A negative length is treated like zero. Both tweens still wait for a frame before they
    /// write, then finish and leave the active list in that same frame.
    /// </summary>
    [Fact]
    public void Zero_length_tweens_jump_to_the_end_in_their_first_update()
    {
        var e = NewEngine();
        var n = Attach(e);
        bool done = false;
        n.DOScale(2f, 0f).OnComplete(() => done = true);
        n.DOLocalMove(new Vector3(1f, 2f, 3f), -1f);
        Run(e, Dt);
        Assert.True(done);
        Assert.Equal(new Vector3(2f), n.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), n.LocalPosition);
        Assert.Equal(0, e.Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_may_kill_its_own_tween_or_others()
    {
        var e = NewEngine();
        var n = Attach(e);
        Tween? other = null;
        int updates = 0;
        // The callback refers to both variables before they hold their tweens. That works because
        // it first runs inside a frame, after both assignments below.
        Tween self = null!;
        self = n.DOLocalMoveX(1f, 1f).OnUpdate(() =>
        {
            updates++;
            if (updates == 3)
            {
                // Both kills happen while the engine is going through its tweens, and the second
                // hits one that comes later in the same pass. The count must stop at 3 although 16
                // frames run.
                self.Kill();
                other!.Kill();
            }
        });
        other = n.DOLocalMoveY(1f, 1f);
        Run(e, 0.5f);
        Assert.Equal(3, updates);
        Assert.False(self.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(0, e.Tweens.ActiveCount);
    }

    /// <summary>
    /// Each blendable move adds only its own share, so several can act on one node. At 0.5 s X is 1
    /// - 3 * 0.5 = -0.5, and at 1 s it is 1 - 3 = -2. The incremental loops add 1 each, reaching 4
    /// after four.
    /// </summary>
    [Fact]
    public void Incremental_and_blendable_moves_add_up()
    {
        var e = NewEngine();
        var a = Attach(e, "a");
        var b = Attach(e, "b");
        a.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear).SetLoops(4, LoopType.Incremental);
        b.DOBlendableMoveBy(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        b.DOBlendableMoveBy(new Vector3(0f, 2f, 0f), 0.5f).SetEase(Ease.Linear);
        b.DOBlendableMoveBy(new Vector3(-3f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Run(e, 0.5f);
        Assert.Equal(-0.5f, b.LocalPosition.X, 4);
        Assert.Equal(2f, b.LocalPosition.Y, 4);
        Run(e, 0.5f);
        Assert.Equal(4f, a.LocalPosition.X, 4);
        Assert.Equal(new Vector3(-2f, 2f, 0f), b.LocalPosition);
    }

    [Fact]
    public void Visual_tweens_reach_fill_and_text_colour_and_need_the_visual()
    {
        var e = NewEngine();
        var bar = Attach(e, "bar");
        bar.Visual = new SpriteVisual("ui/solid", Vector2.One) { FillAmount = 0f };
        var label = Attach(e, "label");
        label.Visual = new TextVisual("hi", 10f, Color.White);
        bar.DOFillAmount(1f, 0.5f);
        label.DOTextColor(Color.Black, 0.5f);
        Run(e, 0.5f);
        Assert.Equal(1f, ((SpriteVisual)bar.Visual).FillAmount);
        Assert.Equal(Color.Black, ((TextVisual)label.Visual).Color);
        // The missing sprite is reported by the call that makes the tween, not by a later frame.
        // The loose node on the next line fails at the same point.
        Assert.Throws<InvalidOperationException>(() => label.DOFillAmount(1f, 1f));
        Assert.Throws<InvalidOperationException>(() => new Node("loose").DOMove(Vector3.One, 1f));
    }

    /// <summary>
    /// SetUpdate on a sequence covers its intervals and callbacks, so "real" is logged while the
    /// game clock stands still. The two items left on game time must not fire at all.
    /// </summary>
    [Fact]
    public void Unscaled_sequences_and_delayed_calls_run_while_the_game_is_frozen()
    {
        var e = NewEngine();
        var n = Attach(e);
        var log = new List<string>();
        e.Clock.TimeScale = 0f;
        e.Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => log.Add("real")).SetUpdate(true);
        e.Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => log.Add("game"));
        n.DOScale(3f, 0.5f).SetUpdate(true).SetEase(Ease.Linear);
        e.Tweens.DelayedCall(0.25f, () => log.Add("delayed game"));
        Run(e, 0.5f);
        Assert.Equal(["real"], log);
        Assert.Equal(3f, n.LocalScale.X);
    }

    /// <summary>
    /// A finished tween kept this way is active and complete, but IsTweening does not count it.
    /// Restart uses the start recorded the first time, 0, so half-way gives 1; reading X again
    /// would start from 2. OnKill waits for the explicit Kill, however often the tween completes.
    /// </summary>
    [Fact]
    public void Completed_tweens_without_auto_kill_stay_and_can_be_restarted()
    {
        var e = NewEngine();
        var n = Attach(e);
        int completes = 0, kills = 0;
        var t = n.DOLocalMoveX(2f, 0.25f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++).OnKill(() => kills++);
        Run(e, 0.5f);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(e.Tweens.IsTweening(n));
        t.Restart();
        Run(e, 0.125f);
        Assert.Equal(1f, n.LocalPosition.X, 4);
        Run(e, 0.25f);
        Assert.Equal(2, completes);
        Assert.Equal(0, kills);
        t.Kill();
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// Inserting moves the point Join refers to without moving the end that Append uses. Y
    /// therefore runs from 0.5 to 0.75 s and Z from 0.25 to 0.5 s, while the length stays at 1 s.
    /// </summary>
    [Fact]
    public void Join_starts_with_whatever_was_placed_last()
    {
        var e = NewEngine();
        var n = Attach(e);
        var seq = e.Tweens.Sequence()
            .Append(n.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Join(n.DOLocalMoveY(1f, 0.25f).SetEase(Ease.Linear))   // with the interval, at 0.5
            .InsertCallback(0.25f, () => { })
            .Join(n.DOLocalMoveZ(1f, 0.25f).SetEase(Ease.Linear));  // with the callback, at 0.25
        Assert.Equal(1f, seq.Duration);
        Run(e, 0.5f);
        Assert.Equal(new Vector3(1f, 0f, 1f), n.LocalPosition);
        Run(e, 0.25f);
        Assert.Equal(1f, n.LocalPosition.Y);
    }

    /// <summary>
    /// By default an exception from a callback is logged and ends only the tween it came from, so
    /// the neighbour still arrives. With RethrowErrors set, the same kind of failure comes out of
    /// the frame call instead.
    /// </summary>
    [Fact]
    public void A_throwing_callback_stops_only_its_tween_and_is_logged()
    {
        var e = NewEngine();
        var n = Attach(e);
        var sink = new Quillet.Platform.Diagnostics.MemoryLogSink();
        var capture = Quillet.Platform.Diagnostics.Log.Capture(sink);
        try
        {
            var bad = n.DOLocalMoveX(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("bad callback"));
            var good = n.DOLocalMoveY(1f, 0.25f);
            Run(e, 0.5f);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, n.LocalPosition.Y);
            Assert.True(sink.Contains("bad callback"));

            e.Tweens.RethrowErrors = true;
            n.DOScale(2f, 1f).OnStart(() => throw new InvalidOperationException("strict"));
            Assert.Throws<InvalidOperationException>(() => Run(e, Dt));
        }
        finally
        {
            // Ends the log capture even when an assertion above fails.
            capture.Dispose();
        }
    }
}
