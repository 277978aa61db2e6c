/*
 * Pins down when coroutine bodies run, by starting small iterators on e.Routines, running frames
 * and comparing the frame numbers they recorded. A body runs to its first yield inside Start, and
 * later steps usually come during Frame, after the behaviours' updates. The Wait it yields says
 * when the next step is due: a frame, game or real seconds, a condition, or another routine. Frame
 * numbers come from e.Clock.FrameCount, which is 0 until the first Frame. Further tests cover
 * stopping, node ownership, exceptions and the clock's limits.
 */
using System.Globalization;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Time;

namespace Quillet.Tests.Platform;

public class RoutineSemanticsTests
{
    /// <summary>
    /// One frame at 60 per second with no press, so a wait of t seconds is due after about 60 × t
    /// frames.
    /// </summary>
    private static void Frame(Engine e) => e.Frame(1f / 60f, new InputFrame(false, default));

    [Fact]
    public void First_step_runs_at_once_and_waits_resume_on_time_without_drift()
    {
        var e = new Engine();
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("start");
            yield return Wait.Seconds(0.3f);
            log.Add($"a@{e.Clock.FrameCount}");
            yield return Wait.Seconds(0.3f);
            log.Add($"b@{e.Clock.FrameCount}");
        }
        e.Routines.Start(Body());
        Assert.Equal(["start"], log);
        for (int i = 0; i < 40; i++)
        {
            Frame(e);
        }
        // 0.3 s is due at frame 18; the second wait is due 0.3 s after the first due time (frame 36).
        Assert.Equal(["start", "a@18", "b@36"], log);
    }

    [Fact]
    public void Parent_resumes_in_the_frame_its_child_ends()
    {
        var e = new Engine();
        long childEnd = -1, parentResume = -1;
        IEnumerator<Wait> Child()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            childEnd = e.Clock.FrameCount;
        }
        IEnumerator<Wait> Parent()
        {
            yield return Wait.For(Child());
            parentResume = e.Clock.FrameCount;
        }
        // The child starts within the parent's first step at frame 0, passes its two waits in
        // frames 1 and 2, and ends there; a parent resumed one frame late would read 3.
        e.Routines.Start(Parent());
        for (int i = 0; i < 5; i++)
        {
            Frame(e);
        }
        Assert.Equal(2, childEnd);
        Assert.Equal(childEnd, parentResume);
    }

    [Fact]
    public void A_child_that_ends_in_its_first_step_lets_the_parent_go_on_in_the_same_step()
    {
        var e = new Engine();
        var log = new List<string>();
        IEnumerator<Wait> Quick()
        {
            log.Add("child");
            yield break;
        }
        IEnumerator<Wait> Parent()
        {
            yield return Wait.For(Quick());
            log.Add($"parent@{e.Clock.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"next@{e.Clock.FrameCount}");
        }
        // Both log lines appear before any frame: the child ends without waiting, so the parent
        // goes straight on to its own NextFrame, which then counts from frame 0.
        e.Routines.Start(Parent());
        Assert.Equal(["child", "parent@0"], log);
        Frame(e);
        Assert.Equal(["child", "parent@0", "next@1"], log);
    }

    [Theory]
    // what a routine yields, and the frame in which it resumes when started before frame 1
    [InlineData("next", 1)]
    [InlineData("seconds0", 1)]
    [InlineData("seconds0.1", 6)]  // 0.1 s at 1/60 s a frame: due in frame 6
    [InlineData("until", 3)]       // the flag is set during frame 3's updates
    [InlineData("while", 3)]
    public void Waits_never_resume_in_the_frame_they_were_yielded(string wait, long expected)
    {
        var e = new Engine();
        var flag = false;
        long resumed = -1;
        IEnumerator<Wait> Body()
        {
            yield return wait switch
            {
                "next" => Wait.NextFrame,
                "seconds0" => Wait.Seconds(0f),
                "seconds0.1" => Wait.Seconds(0.1f),
                "until" => Wait.Until(() => flag),
                _ => Wait.While(() => !flag),
            };
            resumed = e.Clock.FrameCount;
        }
        e.Routines.Start(Body());
        // BeforeUpdate runs before routines are stepped, so the conditions see the flag in frame 3
        // itself and not one frame later.
        e.BeforeUpdate += () => flag = e.Clock.FrameCount >= 3;
        for (int i = 0; i < 10; i++)
        {
            Frame(e);
        }
        Assert.Equal(expected, resumed);
    }

    /// <summary>
    /// Two starting points are compared: a behaviour's Update and another routine's step. Updates
    /// come first in the frame, which fixes the order of the log, and in neither case may the new
    /// routine take a second step in frame 1.
    /// </summary>
    [Fact]
    public void A_routine_started_during_an_update_or_a_step_runs_its_first_step_at_once_and_resumes_next_frame()
    {
        var e = new Engine();
        var log = new List<string>();
        IEnumerator<Wait> Inner(string name)
        {
            log.Add($"{name} first@{e.Clock.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"{name} second@{e.Clock.FrameCount}");
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            e.Routines.Start(Inner("from step"));
        }
        var node = e.WorldRoot.AddChild(new Node("n"));
        node.AddBehaviour(new Starter(() => e.Routines.Start(Inner("from update"))));
        e.Routines.Start(Outer());
        Frame(e);
        Assert.Equal(["from update first@1", "from step first@1"], log);
        Frame(e);
        Assert.Equal(["from update first@1", "from step first@1", "from update second@2", "from step second@2"], log);
    }

    // Scripts of waits, one word a wait: s = game seconds, r = real seconds, n = next frame,
    // u = a condition that already holds. Frames are 1/32 s of real time, exact in binary, so only the
    // rule under test decides the frame of each resume.
    public static TheoryData<string, float, string, long[]> TimedWaits => new()
    {
        // 0.07 s is 2.24 frames: carried overshoot resumes at ceil(2.24 k), a dropped one every 3 frames.
        { "game waits carry the overshoot", 1f, "s0.07 s0.07 s0.07 s0.07 s0.07 s0.07", [3, 5, 7, 9, 12, 14] },
        { "real waits carry it while the game is frozen", 0f, "r0.07 r0.07 r0.07 r0.07 r0.07 r0.07", [3, 5, 7, 9, 12, 14] },
        { "game waits at half speed", 0.5f, "s0.07 s0.07 s0.07 s0.07", [5, 9, 14, 18] },
        { "a real wait after a game wait starts from now", 0.5f, "s0.25 r0.25", [16, 24] },
        { "a game wait after a real wait starts from now", 0.5f, "r0.25 s0.25", [8, 24] },
        { "a timed wait after a frame wait starts from now", 1f, "s0.25 n s0.25", [8, 9, 17] },
        { "a timed wait after a condition starts from now", 1f, "s0.25 u s0.25", [8, 9, 17] },
    };

    /// <summary>
    /// A timed wait that follows one on the same clock counts from the moment that one was due, not
    /// from the frame that noticed it. At half speed 0.07 game seconds is 4.48 frames, so the due
    /// points 4.48, 8.96, 13.44 and 17.92 round up to 5, 9, 14 and 18. After a change of clock, a
    /// frame wait or a condition, counting starts from the current frame: r0.25 ends at 8 and s0.25
    /// needs 16 more, giving 24.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Timed_waits_lie_on_an_absolute_timeline(string name, float timeScale, string script, long[] expected)
    {
        _ = name;
        var e = new Engine();
        e.Clock.TimeScale = timeScale;
        var resumed = new List<long>();
        IEnumerator<Wait> Body()
        {
            foreach (var word in script.Split(' '))
            {
                // A one-letter word such as n has no number after it, so it gets 0 instead of a
                // failed parse; the invariant culture keeps the dot as decimal sign.
                float seconds = word.Length > 1 ? float.Parse(word[1..], CultureInfo.InvariantCulture) : 0f;
                yield return word[0] switch
                {
                    's' => Wait.Seconds(seconds),
                    'r' => Wait.RealSeconds(seconds),
                    'n' => Wait.NextFrame,
                    _ => Wait.Until(() => true),
                };
                resumed.Add(e.Clock.FrameCount);
            }
        }
        e.Routines.Start(Body());
        for (int i = 0; i < 40; i++)
        {
            e.Frame(1f / 32f, new InputFrame(false, default));
        }
        Assert.Equal(expected, resumed);
    }

    /// <summary>
    /// The behaviour starts the routine in frame 1, before that frame's routine steps. Waits that
    /// are already satisfied, such as zero seconds or a true condition, must still hold until frame
    /// 2, and a default Wait acts like NextFrame.
    /// </summary>
    [Theory]
    [InlineData("next")]
    [InlineData("default")]
    [InlineData("seconds0")]
    [InlineData("real0")]
    [InlineData("until")]
    [InlineData("while")]
    public void A_routine_started_during_an_update_resumes_in_the_next_frame_whatever_it_waits_for(string wait)
    {
        var e = new Engine();
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add($"first@{e.Clock.FrameCount}");
            yield return wait switch
            {
                "next" => Wait.NextFrame,
                "default" => default,
                "seconds0" => Wait.Seconds(0f),
                "real0" => Wait.RealSeconds(0f),
                "until" => Wait.Until(() => true),
                _ => Wait.While(() => false),
            };
            log.Add($"second@{e.Clock.FrameCount}");
        }
        var node = e.WorldRoot.AddChild(new Node("n"));
        node.AddBehaviour(new Starter(() => e.Routines.Start(Body())));
        for (int i = 0; i < 3; i++)
        {
            Frame(e);
        }
        Assert.Equal(["first@1", "second@2"], log);
    }

    [Fact]
    public void Stopping_disposes_the_body_and_resumes_waiters()
    {
        var e = new Engine();
        var log = new List<string>();
        IEnumerator<Wait> Long()
        {
            try
            {
                yield return Wait.Seconds(100f);
                log.Add("never");
            }
            finally
            {
                log.Add("cleanup");
            }
        }
        var longRoutine = e.Routines.Start(Long());
        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(longRoutine);
            log.Add($"waiter@{e.Clock.FrameCount}");
        }
        e.Routines.Start(Waiter());
        Frame(e);
        // Stop disposes the iterator, which runs its finally block and skips the rest of the body,
        // then resumes the waiter within the same call: the log is complete without another frame.
        e.Routines.Stop(longRoutine);
        Assert.True(longRoutine.IsDone);
        Assert.Equal(["cleanup", "waiter@1"], log);
        Assert.Equal(0, e.Routines.Count);
    }

    /// <summary>
    /// Three owners are set up: a behaviour on the child, the destroyed node itself, and none.
    /// Destroying the parent ends the first two, while the unowned routine keeps ticking.
    /// </summary>
    [Fact]
    public void Destroying_a_node_stops_the_routines_of_the_node_and_of_its_behaviours_at_the_end_of_the_frame()
    {
        var e = new Engine();
        var ticks = new List<string>();
        IEnumerator<Wait> Tick(string name)
        {
            while (true)
            {
                ticks.Add(name);
                yield return Wait.NextFrame;
            }
        }
        var node = e.WorldRoot.AddChild(new Node("n"));
        var child = node.AddChild(new Node("child"));
        var behaviour = child.AddBehaviour(new Starter(null));
        behaviour.StartCoroutine(Tick("behaviour"));
        e.Routines.Start(Tick("node"), node);
        e.Routines.Start(Tick("free"));
        ticks.Clear();
        node.Destroy();
        Frame(e); // the routines still run in this frame; destruction comes at its end
        Assert.Equal(["behaviour", "node", "free"], ticks);
        ticks.Clear();
        Frame(e);
        Assert.Equal(["free"], ticks);
    }

    [Fact]
    public void Time_scale_0_freezes_game_seconds_but_not_real_seconds()
    {
        var e = new Engine();
        long game = -1, real = -1;
        IEnumerator<Wait> Game()
        {
            yield return Wait.Seconds(0.1f);
            game = e.Clock.FrameCount;
        }
        IEnumerator<Wait> Real()
        {
            yield return Wait.RealSeconds(0.1f);
            real = e.Clock.FrameCount;
        }
        // The scale is set before the routines start, so the game wait has its whole 0.1 s left
        // when time runs again, and ends in frame 20 + 3 = 23.
        e.Clock.TimeScale = 0f;
        e.Routines.Start(Game());
        e.Routines.Start(Real());
        for (int i = 0; i < 20; i++)
        {
            Frame(e);
        }
        Assert.Equal(-1, game);
        Assert.Equal(6, real);
        e.Clock.TimeScale = 2f;
        for (int i = 0; i < 3; i++)
        {
            Frame(e);
        }
        Assert.Equal(23, game); // 0.1 s of game time at double speed takes three frames
    }

    [Fact]
    public void A_body_that_throws_is_logged_and_stopped_and_the_others_go_on()
    {
        var e = new Engine();
        var sink = new MemoryLogSink();
        // The capture keeps the expected error in the sink for the check on its text, and the
        // finally block closes it even if an assertion fails.
        var capture = Log.Capture(sink);
        try
        {
            int ticks = 0;
            IEnumerator<Wait> Bad()
            {
                yield return Wait.NextFrame;
                throw new InvalidOperationException("boom");
            }
            IEnumerator<Wait> Good()
            {
                while (true)
                {
                    ticks++;
                    yield return Wait.NextFrame;
                }
            }
            var bad = e.Routines.Start(Bad());
            e.Routines.Start(Good());
            Frame(e);
            Frame(e);
            Assert.True(bad.IsDone);
            // Good ticks once inside Start and once in each of two frames, so Bad's exception in
            // frame 1 did not cost it a step.
            Assert.Equal(3, ticks);
            Assert.True(sink.Contains("boom"));

            // With RethrowErrors set, the exception comes out of Frame. Start does not throw,
            // because Bad reaches its yield first.
            e.Routines.RethrowErrors = true;
            e.Routines.Start(Bad());
            Assert.Throws<InvalidOperationException>(() => Frame(e));
        }
        finally
        {
            capture.Dispose();
        }
    }

    [Fact]
    public void Stopping_everything_from_inside_a_routine_is_safe()
    {
        var e = new Engine();
        int after = 0;
        IEnumerator<Wait> Stopper()
        {
            yield return Wait.NextFrame;
            e.Routines.StopEverything();
        }
        IEnumerator<Wait> Other()
        {
            yield return Wait.NextFrame;
            after++;
        }
        // Stopper is started first, so it ends Other while both are due in the same frame. Other
        // must not take its pending step, and after stays 0.
        e.Routines.Start(Stopper());
        e.Routines.Start(Other());
        Frame(e);
        Frame(e);
        Assert.Equal(0, after);
        Assert.Equal(0, e.Routines.Count);
    }

    /// <summary>
    /// Two calls to Advance show that the totals add up the clamped steps and not the raw ones: 0.2
    /// gives 0.05 per call and 0.1 in total. Negative and NaN input counts as a frame of zero
    /// length, so FrameCount still reaches 2.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.2f, 1f, 0.05f, 0.05f)]    // long pauses are clamped to 1/20 s
    [InlineData(0.02f, 0.5f, 0.02f, 0.01f)]
    [InlineData(0.02f, 0f, 0.02f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(0.02f, -3f, 0.02f, 0f)]      // a negative scale stops game time rather than reversing it
    public void The_clock_clamps_real_time_and_scales_game_time(float real, float scale, float unscaled, float scaled)
    {
        var clock = new FrameClock { TimeScale = scale };
        clock.Advance(real);
        clock.Advance(real);
        Assert.Equal(unscaled, clock.UnscaledDeltaTime, 6);
        Assert.Equal(scaled, clock.DeltaTime, 6);
        Assert.Equal(2 * unscaled, clock.UnscaledTime, 6);
        Assert.Equal(2 * scaled, clock.Time, 6);
        Assert.Equal(2, clock.FrameCount);
    }

    /// <summary>
    /// Runs an action in its first Update, which lets a test start a routine from inside the update
    /// phase. Passing null gives a plain behaviour to own coroutines.
    /// </summary>
    private sealed class Starter(Action? onFirstUpdate) : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            if (!_done)
            {
                _done = true;
                onFirstUpdate?.Invoke();
            }
        }
    }
}
