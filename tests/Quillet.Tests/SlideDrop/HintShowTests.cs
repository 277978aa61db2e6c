/*
 * Checks when the idle hint appears, how it is drawn and what takes it away. Each test loads a
 * saved board, advances the clock past two idle seconds and reads the controller's hint fields
 * together with the bar's arrows and the stroke guides. A press or a restart ends the hint.
 */
using System.Numerics;
using Quillet.Game.SlideDrop;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDrop;

public sealed class HintShowTests
{
    /// <summary>
    /// The bar at column 3 of row 1 can slide to column 6, over the gap in row 0, and fall in to
    /// complete that row.
    /// </summary>
    private static readonly string[] OneMove = ["...e....", "aaaabb.c"];

    [Fact]
    public void After_two_idle_seconds_the_bar_nudges_towards_its_slide_and_a_press_takes_the_hint_away()
    {
        using var h = Start(Save(OneMove));
        var gc = Controller(h);
        var bar = Controller(h).BarAt(3, 1)!;
        h.Advance(1.9f);
        Assert.Null(gc.HintShown);
        h.Advance(0.2f);
        // The values are row 1, from column 3 to column 6, bar type 1.
        Assert.Equal(new HintManager.PossibleMoveData(1, 3, 6, 1), gc.HintShown);
        Assert.True(bar.arrowRight!.ActiveSelf);
        Assert.False(bar.arrowLeft!.ActiveSelf);
        var guide = h.FindNode("StrokeGuide1")!;
        Assert.True(guide.ActiveSelf);
        // The guide marks where the slide ends, still in row 1, not the cell the bar would fall
        // into.
        Assert.Equal(new Vector3(6f, 1f, 0f), guide.Position);

        // Mid-nudge the picture is off to the right, the bar and the grid are where they were.
        h.Advance(0.15f);
        Assert.True(bar.View!.LocalPosition.X > 0.05f);
        Assert.Equal(3f, bar.Node.Position.X);
        Assert.Same(bar, Controller(h).BarAt(3, 1));
        Assert.Null(Controller(h).BarAt(6, 1));

        h.PressWorld(new Vector2(3f, 1f));
        Assert.Null(gc.HintShown);
        Assert.False(bar.arrowRight.ActiveSelf);
        Assert.False(guide.ActiveSelf);
        Assert.Equal(0f, bar.View.LocalPosition.X);
        // The press that removes the hint still counts as the start of a drag.
        Assert.Equal(new Vector2(3f, 1f), gc.FirstBlockPoint);
        h.ReleaseWorld(new Vector2(3f, 1f));

        // The timer counts again from the release.
        h.Advance(1.9f);
        Assert.Null(gc.HintShown);
        h.Advance(0.2f);
        Assert.NotNull(gc.HintShown);
    }

    [Fact]
    public void Without_a_slide_that_deletes_a_row_nothing_shows_and_the_search_waits_for_the_next_press()
    {
        using var h = Start(Save(["ee......", "aa.bbbcc"]));
        var gc = Controller(h);
        h.Advance(2.1f);
        // The flag records that a search ran, not that it found something.
        Assert.True(gc._hasShowHint, "the search ran");
        Assert.Null(gc.HintShown);
        h.Advance(5f);
        // While the flag is set the idle timer stays at zero, so no new search starts.
        Assert.Equal(0f, gc._idleDuration);
        Assert.False(h.FindNode("StrokeGuide2")!.ActiveSelf);

        h.PressWorld(new Vector2(0f, 1f));
        Assert.False(gc._hasShowHint);
        h.ReleaseWorld(new Vector2(0f, 1f));
        h.Advance(2.1f);
        Assert.True(gc._hasShowHint, "the search ran again after the press");
    }

    [Fact]
    public void The_restart_takes_the_hint_away()
    {
        using var h = Start(Save(OneMove));
        var gc = Controller(h);
        h.Advance(2.2f);
        Assert.NotNull(gc.HintShown);
        h.Tap(h.FindNode("BtnRestart")!);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.Null(gc.HintShown);
        // One guide for each bar width from 1 to 4.
        Assert.All(Enumerable.Range(1, 4), w => Assert.False(h.FindNode("StrokeGuide" + w)!.ActiveSelf));
    }
}
