/*
 * Checks scene loading, pointer and key input, and object pools by driving an Engine, an
 * InputState or a pool by hand. The scene tests ask for a load and then call Frame, because a
 * requested load takes effect as a frame runs; LoadNow gives them a starting scene without one.
 * The input tests feed one InputFrame per Apply, and a result can depend on the frame before it,
 * so the order of the calls matters. The pool tests follow gets and returns through counts, a
 * callback log and node visibility.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Scenes;

namespace Quillet.Tests.Platform;

public class SceneTests
{
    /// <summary>
    /// Steps a sixtieth of a second with the pointer up, so input plays no part in the scene tests.
    /// </summary>
    private static void Frame(Engine e) => e.Frame(1f / 60f, new InputFrame(false, default));

    /// <summary>
    /// Registers scenes A and B. Each builder appends its name to built and adds one node under
    /// each root, so built gives the order of the builder runs and the node names tell whose
    /// content is present.
    /// </summary>
    private static Engine WithScenes(List<string> built)
    {
        var e = new Engine();
        foreach (var name in new[] { "A", "B" })
        {
            e.Scenes.Register(name, eng =>
            {
                built.Add(name);
                eng.WorldRoot.AddChild(new Node(name + "-world"));
                eng.CanvasRoot.AddChild(new Node(name + "-canvas"));
            });
        }
        return e;
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_nodes()
    {
        var built = new List<string>();
        var e = WithScenes(built);
        e.Scenes.LoadNow("A");
        // Sits under the same root as A-world, so the Persistent flag is what lets it outlive the
        // swap.
        var service = e.WorldRoot.AddChild(new Node("service") { Persistent = true });
        var old = e.WorldRoot.Find("A-world")!;
        string? seenDuringFrame = null;
        // The ??= keeps the first scene seen, which is the one active before the update of the
        // frame that swaps.
        e.BeforeUpdate += () => seenDuringFrame ??= e.Scenes.ActiveScene;
        e.Scenes.LoadScene("B");
        Assert.Equal("A", e.Scenes.ActiveScene);
        Frame(e);
        Assert.Equal("A", seenDuringFrame);
        Assert.Equal("B", e.Scenes.ActiveScene);
        Assert.True(old.IsDestroyed);
        Assert.False(service.IsDestroyed);
        Assert.NotNull(e.WorldRoot.Find("service"));
        Assert.NotNull(e.CanvasRoot.Find("B-canvas"));
        Assert.Null(e.CanvasRoot.Find("A-canvas"));
        Assert.Equal(["A", "B"], built);
    }

    [Fact]
    public void A_background_load_reaches_0_9_and_waits_to_be_allowed()
    {
        var built = new List<string>();
        var e = WithScenes(built);
        e.Scenes.LoadNow("A");
        // AllowSceneActivation is left alone here, so the load has to stall short of activation.
        var load = e.Scenes.LoadSceneAsync("B");
        float last = 0f;
        for (int i = 0; i < 100; i++)
        {
            Frame(e);
            Assert.True(load.Progress >= last);
            last = load.Progress;
        }
        Assert.Equal(0.9f, load.Progress, 5);
        Assert.False(load.IsDone);
        Assert.Equal("A", e.Scenes.ActiveScene);
        // The next frame after permission swaps the scene, and progress goes from 0.9 to 1.
        load.AllowSceneActivation = true;
        Frame(e);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("B", e.Scenes.ActiveScene);
    }

    [Fact]
    public void A_background_load_waits_for_the_hosts_work_and_shows_it_in_its_progress()
    {
        var built = new List<string>();
        var e = WithScenes(built);
        e.Scenes.LoadNow("A");
        int pending = 40;
        // The lambda reads the captured local, so later assignments to pending reach the scene
        // manager without setting the hook again.
        e.Scenes.PendingHostWork = () => pending;
        var load = e.Scenes.LoadSceneAsync("B");
        // Allowed from the start, so only the host's work can hold the scene back.
        load.AllowSceneActivation = true;
        float last = 0f;
        for (int i = 0; i < 100; i++)
        {
            Frame(e);
            Assert.True(load.Progress >= last);
            last = load.Progress;
            Assert.Equal("A", e.Scenes.ActiveScene);
            if (i == 60)
            {
                // a quarter of the work done: the bar shows a quarter of the way to 0.9
                pending = 30;
            }
        }
        // 10 of 40 items done is 0.25, and 0.25 of 0.9 is 0.225. The 39 frames after i == 60 give
        // the bar time to get there.
        Assert.Equal(0.9f * 0.25f, load.Progress, 3);
        pending = 0;
        Frame(e);
        Assert.True(load.IsDone);
        Assert.Equal("B", e.Scenes.ActiveScene);

        // work that never ends (pictures evicted and asked for again) holds a load only for so long
        pending = 5;
        var stuck = e.Scenes.LoadSceneAsync("A");
        stuck.AllowSceneActivation = true;
        // Runs at most MaxHostWorkFrames + 2 frames and stops early once the load is done; pending
        // stays at 5 throughout.
        for (int i = 0; i <= SceneManager.MaxHostWorkFrames + 1 && !stuck.IsDone; i++)
        {
            Frame(e);
        }
        Assert.True(stuck.IsDone);
        Assert.Equal("A", e.Scenes.ActiveScene);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_changes_nothing()
    {
        var built = new List<string>();
        var e = WithScenes(built);
        e.Scenes.LoadNow("A");
        var sink = new MemoryLogSink();
        // The capture has to end even when an assertion fails, hence the finally block.
        var capture = Log.Capture(sink);
        try
        {
            e.Scenes.LoadScene("Nowhere");
            var load = e.Scenes.LoadSceneAsync("Nowhere");
            // With activation allowed, IsDone staying false can only come from the unknown name.
            load.AllowSceneActivation = true;
            Frame(e);
            Frame(e);
            Assert.Equal("A", e.Scenes.ActiveScene);
            Assert.False(load.IsDone);
            Assert.True(sink.Contains("Nowhere"));
        }
        finally
        {
            capture.Dispose();
        }
    }
}

public class InputTests
{
    [Fact]
    public void Pointer_phases_follow_touch_rules()
    {
        var input = new InputState();
        // The rows run in order on one InputState, and each phase comes from comparing a row with
        // the one before: x going from 10 to 14 while down is Moved, and the first frame up is
        // Ended, the second None.
        var steps = new (bool Down, float X, bool Cancel, PointerPhase Phase)[]
        {
            (false, 0f, false, PointerPhase.None),
            (true, 10f, false, PointerPhase.Began),
            (true, 10f, false, PointerPhase.Stationary),
            (true, 14f, false, PointerPhase.Moved),
            (false, 14f, false, PointerPhase.Ended),
            (false, 14f, false, PointerPhase.None),
            (true, 20f, false, PointerPhase.Began),
            (true, 25f, true, PointerPhase.Canceled),
            (true, 25f, false, PointerPhase.Began), // a new touch after a cancel
        };
        foreach (var (down, x, cancel, phase) in steps)
        {
            input.Apply(new InputFrame(down, new Vector2(x, 100f), PointerCanceled: cancel));
            Assert.Equal(phase, input.Phase);
        }
        input.Apply(new InputFrame(true, new Vector2(31f, 90f)));
        // The last row left the pointer at (25, 100), so (31, 90) gives a delta of (6, -10).
        Assert.Equal(new Vector2(6f, -10f), input.PointerDelta);
        Assert.True(input.IsPointerDown);
        // Canvas coordinates start at the point (360, 640) with y turned upwards, so (31, 90)
        // becomes (-329, 550).
        Assert.Equal(new Vector2(31f - 360f, 640f - 90f), input.PointerCanvas);
    }

    [Fact]
    public void Keys_and_typing_last_one_frame()
    {
        var input = new InputState();
        input.Apply(new InputFrame(false, default, GameKeySet.Of(GameKey.Back, GameKey.P), "ab", BackspaceDown: true));
        Assert.True(input.GetKeyDown(GameKey.Back));
        Assert.True(input.GetKeyDown(GameKey.P));
        Assert.False(input.GetKeyDown(GameKey.T));
        Assert.Equal("ab", input.Typed);
        Assert.True(input.BackspaceDown);
        // A frame without keys or text clears the earlier ones, and Typed becomes an empty string,
        // not null.
        input.Apply(new InputFrame(false, default));
        Assert.False(input.GetKeyDown(GameKey.Back));
        Assert.Equal("", input.Typed);
        Assert.False(input.BackspaceDown);
    }
}

public class PoolTests
{
    [Fact]
    public void A_pool_hands_out_returned_objects_before_making_new_ones()
    {
        int made = 0;
        var log = new List<string>();
        // The return callback clears the list, which is why the reused one comes back empty.
        var pool = new Pool<List<int>>(() => { made++; return new List<int>(); }, l => log.Add("get"), l => { l.Clear(); log.Add("return"); });
        var a = pool.Get();
        var b = pool.Get();
        a.Add(1);
        pool.Return(a);
        pool.Return(a); // twice: ignored
        pool.Return(new List<int>()); // not from this pool: ignored
        Assert.Equal((1, 1, 2), (pool.CountInUse, pool.CountFree, pool.CountAll));
        var c = pool.Get();
        Assert.Same(a, c);
        Assert.Empty(c);
        Assert.Equal(2, made);
        // Takes back both b and c, running the return callback once for each.
        pool.ReturnAll();
        Assert.Equal((0, 2), (pool.CountInUse, pool.CountFree));
        // One "return" between the gets shows that the ignored returns did not run the callback
        // either.
        Assert.Equal(["get", "get", "return", "get", "return", "return"], log);
        _ = b;
    }

    [Fact]
    public void A_node_pool_hides_free_nodes_and_shows_handed_out_ones()
    {
        var e = new Engine();
        var pool = NodePool.Create(() => e.WorldRoot.AddChild(new Node("cell")));
        var n = pool.Get();
        Assert.True(n.ActiveSelf);
        pool.Return(n);
        Assert.False(n.ActiveSelf);
        // This Get also takes the node out again, which the next assertion relies on.
        Assert.Same(n, pool.Get());
        Assert.True(n.ActiveSelf);
    }
}
