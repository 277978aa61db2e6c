/*
 * Checks that a log capture stays with the flow that opened it, first with two flows writing in
 * parallel and then with one capture nested in another, by reading what lands in each
 * MemoryLogSink.
 */
using Quillet.Platform.Diagnostics;

namespace Quillet.Tests.Platform;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task Flows_running_side_by_side_each_read_only_their_own_lines()
    {
        using var outer = new Barrier(2);
        async Task<MemoryLogSink> Run(string who)
        {
            await Task.Yield();
            var sink = new MemoryLogSink();
            using (Log.Capture(sink))
            {
                for (int i = 0; i < 50; i++)
                {
                    Log.Info(who + " " + i);
                    // a thread started inside the flow writes to the same capture
                    var t = new Thread(() => Log.Warning(who + " thread " + i));
                    // Joining at once keeps the thread's line inside the open capture and lets the
                    // lambda read i before the loop raises it.
                    t.Start();
                    t.Join();
                    // Both flows meet here each round, so their captures are open at the same
                    // time; the five-second limit keeps one from hanging if the other fails.
                    outer.SignalAndWait(TimeSpan.FromSeconds(5));
                }
            }
            return sink;
        }

        var both = await Task.WhenAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));

        foreach (var (sink, who) in new[] { (both[0], "a"), (both[1], "b") })
        {
            // 50 rounds with one Info and one Warning each make 100 lines.
            Assert.Equal(100, sink.Lines.Count);
            Assert.All(sink.Lines, l => Assert.StartsWith(who + " ", l.Message, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_closed_capture_gives_the_flow_its_earlier_sink_back()
    {
        var outer = new MemoryLogSink();
        var inner = new MemoryLogSink();
        using (Log.Capture(outer))
        {
            var scope = Log.Capture(inner);
            Log.Error("inner");
            scope.Dispose();
            scope.Dispose(); // a second close changes nothing
            Log.Error("outer");
        }
        Assert.Equal(["inner"], inner.Lines.Select(l => l.Message));
        Assert.Equal(["outer"], outer.Lines.Select(l => l.Message));
    }
}
