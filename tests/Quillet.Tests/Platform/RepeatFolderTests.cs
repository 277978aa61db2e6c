/*
 * Feeds a RepeatFolder a run of equal lines and compares what reaches its output callback.
 */
using Quillet.Platform.Diagnostics;

namespace Quillet.Tests.Platform;

public sealed class RepeatFolderTests
{
    [Fact]
    public void A_line_met_every_frame_is_written_once_then_counted()
    {
        var written = new List<string>();
        var folder = new RepeatFolder(written.Add);
        folder.Write("start");
        for (int frame = 0; frame < 250; frame++)
        {
            folder.Write("error: the sound could not be played");
        }
        folder.Write("next");
        folder.Write("next");
        folder.Write("last");

        // 250 equal writes are one line plus 249 repeats. Running totals appear at 10 and 100
        // repeats, and the final count comes when a different line arrives; a line without repeats
        // gets none.
        Assert.Equal(
        [
            "start",
            "error: the sound could not be played",
            "(the line above came 10 more times so far)",
            "(the line above came 100 more times so far)",
            "(the line above came 249 more times)",
            "next",
            "(the line above came 1 more times)",
            "last",
        ], written);
    }
}
