/*
 * Checks that two modes sharing one data folder keep separate bests and saved games. The test
 * plays a saved game in one mode, quits, restarts the same rig in another mode, quits again and
 * returns. Score, best and board are compared at each stop, so the order matters: a leak in either
 * direction shows up only after a restart.
 */
using Quillet.Game.Prefs;
using Quillet.Tests.Classic;
using static Quillet.Tests.ClassicModes.SpecialBoards;

namespace Quillet.Tests.ClassicModes;

/// <summary>The bomb and time modes keep their own best score and saved game.</summary>
public sealed class ModeSeparationTests
{
    [Theory]
    [InlineData(11, 9, "BEST0808B", "BEST0808R")]
    [InlineData(9, 11, "BEST0808R", "BEST0808B")]
    [InlineData(11, 8, "BEST0808B", "BEST0808")]
    public void Another_mode_shows_neither_the_best_nor_the_saved_game_of_this_one_and_leaves_them_as_they_were(int mode, int other, string best, string otherBest)
    {
        // Bottom row last: the bomb takes the count 7 and the time cell the count 6, in reading
        // order.
        string[] rows = [.. ClassicRig.Empty(8)[..6], "b.....t.", "1111111."];
        var saved = Saved(rows, [7, 6], [(0, 0, 1)], score: 300, countStep: 3, timeLeft: 90f);
        using var rig = ClassicRig.Start(mode, saved: saved, prepare: dir =>
        {
            var prefs = new FilePrefs(dir);
            prefs.SetInt(best, 900);
            prefs.SetInt(otherBest, 40);
            prefs.Flush();
        });
        Assert.Equal((300, 900), (rig.Manager.score, rig.Manager.bestScore));
        var board = rig.Rows();
        rig.H.Quit();

        rig.H.Restart(mode: other);
        rig.WaitForPlay();
        Assert.Equal((0, 40), (rig.Manager.score, rig.Manager.bestScore));
        Assert.Equal(ClassicRig.Empty(8), rig.Rows());
        Assert.Empty(rig.Manager.Modes.Bomb.listBomb);
        Assert.Empty(rig.Manager.Modes.Time.listAddTime);
        // The saved game carried countStep 3, so 0 here shows that it did not cross over.
        Assert.Equal(0, rig.Manager.countStep);
        rig.H.Quit();

        rig.H.Restart(mode: mode);
        rig.WaitForPlay();
        Assert.Equal((300, 900), (rig.Manager.score, rig.Manager.bestScore));
        Assert.Equal(board, rig.Rows());
    }
}
