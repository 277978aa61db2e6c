/*
 * Times clip synthesis three ways: a first background run, every clip rendered one after another,
 * and a second background run. The figures are delivered as the message of the closing
 * Assert.Fail.
 */
using Quillet.Desktop.Audio;
using Quillet.Game.Audio;
namespace Quillet.Tests.Audio;
public class TmpProbe
{
    [Fact]
    public async Task Probe()
    {
        var sb = new System.Text.StringBuilder();
        var total = System.Diagnostics.Stopwatch.StartNew();
        await new ClipLibrary().StartInBackground();
        sb.Append($"cold parallel {total.ElapsedMilliseconds}\n");
        total.Restart();
        foreach (var s in SoundCatalog.All)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            ClipSynth.Render(s);
            // Only clips slower than 3 ms get a line; the total still covers them all.
            if (sw.Elapsed.TotalMilliseconds > 3) sb.Append($"{s.Name}: {sw.Elapsed.TotalMilliseconds:F1} ms\n");
        }
        sb.Append($"total {total.ElapsedMilliseconds}\n");
        total.Restart();
        await new ClipLibrary().StartInBackground();
        sb.Append($"parallel {total.ElapsedMilliseconds}\n");
        Assert.Fail(sb.ToString());
    }
}
