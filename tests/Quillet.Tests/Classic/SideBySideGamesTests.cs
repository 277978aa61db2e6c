using Quillet.Game.ClassicModes;
using Quillet.Game.Prefs;
using Quillet.Platform.Storage;

namespace Quillet.Tests.Classic;

/// <summary>Two classic games in one process, played turn about, each as its own player would.</summary>
public sealed class SideBySideGamesTests
{
    private static void Named(string dir, string name)
    {
        var store = new PlayerPrefsStore(dir);
        store.SetString(PrefKeys.Name, name);
        store.Save();
    }

    // one frame of each game, the first one first
    private static void StepBoth(ClassicRig first, ClassicRig second, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            first.H.Step();
            second.H.Step();
        }
    }

    [Fact]
    public void Two_classic_games_played_in_turn_keep_their_own_board_score_popups_and_player()
    {
        var rowsA = ClassicRig.Empty(8);
        rowsA[7] = "1111111.";
        var rowsB = ClassicRig.Empty(8);
        rowsB[7] = "2.......";
        using var a = ClassicRig.Start(saved: ClassicRig.Saved(rowsA, 50, (0, 0, 1), (1, 1, 2), (2, 2, 3)), seed: 1, prepare: dir => Named(dir, "Ann"));
        using var b = ClassicRig.Start(saved: ClassicRig.Saved(rowsB, 70, (0, 0, 4), (3, 1, 5)), seed: 2, prepare: dir => Named(dir, "Bob"));

        // the second start changed nothing of the first game
        Assert.Equal((50, 70), (a.Manager.score, b.Manager.score));
        Assert.Equal(rowsA, a.Rows());
        Assert.Equal(rowsB, b.Rows());
        Assert.Equal(("Ann", "Bob"), (a.H.Data.namePlayer, b.H.Data.namePlayer));
        Assert.NotSame(a.Manager, b.Manager);
        Assert.Equal((3, 2), (a.Manager.blocks.Count, b.Manager.blocks.Count));

        // b pauses on its settings popup while a completes its bottom row, the frames of both interleaved
        b.H.Tap(b.H.FindNode("BtnPause")!);
        var single = a.Manager.blocks[0];
        a.Lift(single);
        b.H.Step(4);
        a.MoveTo(single, 0, 7);
        b.H.Step(4);
        a.Release();
        StepBoth(a, b, 90);

        Assert.Equal(ClassicRig.Empty(8), a.Rows());
        Assert.True(a.Manager.score > 50, "a's line scored");
        Assert.Equal(2, a.Manager.blocks.Count);
        Assert.Equal(rowsB, b.Rows());
        Assert.Equal(70, b.Manager.score);
        Assert.Equal(2, b.Manager.blocks.Count);
        Assert.Equal((0, false), (a.H.Data.idPopup, a.H.Data.isPauseGame));
        Assert.Equal((1, true), (b.H.Data.idPopup, b.H.Data.isPauseGame));
        Assert.False(Setting.instance(a.H.Engine)!.IsOpen);
        Assert.True(Setting.instance(b.H.Engine)!.IsOpen);

        // Back in a opens a's popup only; Back in b then closes b's, and each pause is its own
        a.H.PressBack();
        StepBoth(a, b, 30);
        b.H.PressBack();
        StepBoth(b, a, 30);
        Assert.Equal((1, true), (a.H.Data.idPopup, a.H.Data.isPauseGame));
        Assert.Equal((0, false), (b.H.Data.idPopup, b.H.Data.isPauseGame));
        Assert.True(Setting.instance(a.H.Engine)!.IsOpen);
        Assert.False(Setting.instance(b.H.Engine)!.IsOpen);

        // b plays on while a stays paused
        int scoreA = a.Manager.score;
        b.Drop(b.Manager.blocks[0], 0, 1);
        StepBoth(b, a, 90);
        Assert.Equal("24......", b.Rows()[7]);
        Assert.Equal(ClassicRig.Empty(8), a.Rows());
        Assert.Equal(scoreA, a.Manager.score);
    }
}
