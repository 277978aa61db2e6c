using Quillet.Game;
using Quillet.Tests.Classic;
using static Quillet.Tests.ClassicModes.SpecialBoards;

namespace Quillet.Tests.ClassicModes;

/// <summary>Rockets from saved games: a cleared rocket empties its row and column, chains, and the fit test waits for it.</summary>
public sealed class RocketTests
{
    // Full but for (0, 3) and (7, 3), with rockets on (0, 1) and (0, 7).
    private static readonly string[] FullWithTwoRockets =
    [
        "123.1234",
        "12341234",
        "12341234",
        "12341234",
        "12341234",
        "12341234",
        "12341234",
        "1r1.123r",
    ];

    [Fact]
    public void A_rocket_in_a_cleared_row_empties_its_whole_column_too_and_comes_back_with_a_resumed_game()
    {
        string[] rows =
        [
            "...2....",
            "...2....",
            "........",
            "........",
            "........",
            "........",
            ".4......",
            "111r111.",
        ];
        using var rig = ClassicRig.Start(8, saved: Saved(rows, [], [(0, 0, 1), (0, 1, 2)]));
        rig.H.Quit();
        rig.Restart();
        var rockets = rig.Manager.Modes.Rocket;
        Assert.Single(rockets.pooledObjects);
        Assert.Equal(4, rig.Board.cells[0, 3].status);

        rig.Drop(rig.Manager.blocks[0], 0, 7);
        // the rocket is 4 cells from the drop: it goes 0.4 s later, and its flights take 1 s
        rig.H.Advance(0.5f);
        Assert.Equal(4, rockets.rocketFlyObjects.Count);
        Assert.Empty(rockets.pooledObjects);
        Assert.Equal(1, rig.Board.cells[7, 3].status);
        Assert.Equal(1, Plays(rig, "RocketsFlight"));

        rig.H.Advance(1f);
        Assert.False(rockets.IsFlying);
        Assert.Empty(rockets.rocketFlyObjects);
        string[] left = [.. ClassicRig.Empty(8)[..6], ".4......", "........"];
        Assert.Equal(left, rig.Rows());
    }

    [Fact]
    public void Two_rockets_in_one_line_launch_on_their_own_delays_and_the_fit_test_waits_for_the_last_flight()
    {
        // after the row and both columns are gone the corner piece fits in exactly one place
        using var rig = ClassicRig.Start(8, saved: Saved(FullWithTwoRockets, [], [(0, 0, 1), (6, 1, 2)]));
        var rockets = rig.Manager.Modes.Rocket;
        rig.Drop(rig.Manager.blocks[0], 0, 3);
        rig.H.Advance(0.25f);
        Assert.Single(rockets.pooledObjects);
        Assert.Equal(4, rockets.rocketFlyObjects.Count);
        rig.H.Advance(0.2f);
        Assert.Empty(rockets.pooledObjects);
        Assert.Equal(8, rockets.rocketFlyObjects.Count);

        // the first launch has landed, the second has not
        rig.H.Advance(0.85f);
        Assert.Equal(4, rockets.rocketFlyObjects.Count);
        Assert.Empty(rig.Board.listUnique);
        Assert.True(rig.H.Data.isHaveRocketFly);

        rig.H.Advance(0.2f);
        Assert.False(rockets.IsFlying);
        Assert.False(rig.H.Data.isHaveRocketFly);
        Assert.Equal(3, rig.Board.listUnique.Count);
        Assert.True(rig.Manager.blocks.Single().isVisible);
    }

    [Fact]
    public void A_resumed_game_with_rockets_still_ends_once_the_flights_have_landed_and_nothing_fits()
    {
        using var rig = ClassicRig.Start(8, saved: Saved(FullWithTwoRockets, [], [(0, 0, 1), (12, 1, 2)]));
        rig.Drop(rig.Manager.blocks[0], 0, 3);
        rig.H.Advance(1.2f);
        Assert.True(rig.Manager.Modes.Rocket.IsFlying);
        Assert.False(rig.H.Data.isGameOver);
        rig.H.Advance(0.5f);
        Assert.False(rig.Manager.Modes.Rocket.IsFlying);
        Assert.True(rig.H.Data.isGameOver);
    }
}
