/*
 * Records which behaviours update, and in what order, after the node tree or a behaviour has
 * changed. Scene builds a small tree and lets it settle; a test then makes one change, runs Frame
 * and compares the shared log, which Recorder fills. The log is cleared between steps, so each
 * comparison covers only the frames run since the last clear.
 */
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Tests.Platform;

/// <summary>
/// The engine keeps its list of live behaviours between frames while nothing changes; every change to
/// the trees in between must show in the next frame's updates, in tree order.
/// </summary>
public class UpdateOrderTests
{
    /// <summary>
    /// The step length does not matter to these tests, only the number of frames.
    /// </summary>
    private static void Frame(Engine e) => e.Frame(1f / 60f, new InputFrame(false, default));

    /// <summary>
    /// Returns the three siblings in tree order with an empty log. The hidden node is inactive and
    /// has no behaviour yet, so a test can give it one.
    /// </summary>
    private static (Engine Engine, Node A, Node B, Node Hidden, List<string> Log) Scene()
    {
        var e = new Engine();
        var log = new List<string>();
        var a = e.WorldRoot.AddChild(new Node("a"));
        var b = e.WorldRoot.AddChild(new Node("b"));
        var hidden = e.WorldRoot.AddChild(new Node("hidden"));
        hidden.SetActive(false);
        a.AddBehaviour(new Recorder("a", log));
        b.AddBehaviour(new Recorder("b", log));
        for (int i = 0; i < 3; i++)
        {
            Frame(e); // several quiet frames, so the list from the first one is being reused
        }
        log.Clear();
        return (e, a, b, hidden, log);
    }

    /// <summary>
    /// The names must match the cases of the switch below. No row expects the unchanged order a, b,
    /// so a name that matched no case would make its row fail.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "b first", ["b", "a"] },
        { "a last", ["b", "a"] },
        { "b hidden", ["a"] },
        { "b under hidden", ["a"] },
        { "b disabled", ["a"] },
        { "hidden shown", ["a", "b", "h"] },
        { "b destroyed", ["a"] },
        { "behaviour added to a", ["a", "a2", "b"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_quiet_frames_shows_in_the_next_frame(string change, string[] expected)
    {
        var (e, a, b, hidden, log) = Scene();
        // Adding to an inactive node must not show yet. The frame that follows proves it and
        // leaves the list settled again before the change under test.
        hidden.AddBehaviour(new Recorder("h", log));
        Frame(e);
        Assert.Equal(["a", "b"], log);
        log.Clear();

        switch (change)
        {
            case "b first":
                b.SetAsFirstSibling();
                break;
            case "a last":
                a.SetAsLastSibling();
                break;
            case "b hidden":
                b.SetActive(false);
                break;
            case "b under hidden":
                b.SetParent(hidden);
                break;
            case "b disabled":
                b.GetBehaviour<Recorder>()!.Enabled = false;
                break;
            case "hidden shown":
                hidden.SetActive(true);
                break;
            case "b destroyed":
                b.Destroy();
                Frame(e); // b still updates in the frame it is destroyed in
                log.Clear();
                break;
            case "behaviour added to a":
                a.AddBehaviour(new Recorder("a2", log));
                break;
        }
        Frame(e);
        Assert.Equal(expected, log);
        log.Clear();
        Frame(e);
        Assert.Equal(expected, log); // and stays so in the quiet frames after
    }

    [Fact]
    public void A_behaviour_added_during_an_update_starts_in_the_next_frame()
    {
        // The spawner sits on node a, so its child is added half-way through the frame, before b
        // has updated.
        var (e, a, _, _, log) = Scene();
        var spawned = false;
        a.AddBehaviour(new Recorder("spawner", log, () =>
        {
            // Update runs in every frame, so the flag limits the spawning to one node.
            if (!spawned)
            {
                spawned = true;
                e.WorldRoot.AddChild(new Node("late")).AddBehaviour(new Recorder("late", log));
            }
        }));
        Frame(e);
        Assert.Equal(["a", "spawner", "b"], log);
        log.Clear();
        Frame(e);
        Assert.Equal(["a", "spawner", "b", "late"], log);
    }

    [Fact]
    public void A_node_moved_to_another_engine_updates_there_and_no_longer_in_the_first()
    {
        var (e, _, b, _, log) = Scene();
        var other = new Engine();
        other.WorldRoot.AddChild(new Node("c")).AddBehaviour(new Recorder("c", log));
        // Lets the second engine build its own list first, so that b arrives as a change to a
        // settled list.
        Frame(other);
        log.Clear();

        b.SetParent(other.WorldRoot);
        Frame(e);
        Assert.Equal(["a"], log);
        log.Clear();
        Frame(other);
        Assert.Equal(["c", "b"], log);
        log.Clear();

        // Without a parent, b belongs to neither engine. The log shows c before a only because the
        // second engine's frame is run first.
        b.SetParent(null);
        Frame(other);
        Frame(e);
        Assert.Equal(["c", "a"], log);
    }

    private sealed class Recorder(string name, List<string> log, Action? onUpdate = null) : Behaviour
    {
        protected override void Update()
        {
            // Logs before the callback, so the entry stands even if the callback changes the tree.
            log.Add(name);
            onUpdate?.Invoke();
        }
    }
}
