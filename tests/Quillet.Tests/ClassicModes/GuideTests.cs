using System.Numerics;
using Quillet.Game;
using Quillet.Game.Classic;
using Quillet.Game.ClassicModes;
using Quillet.Game.Prefs;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>The guided first 8×8 game, played as a player follows the hand.</summary>
public sealed class GuideTests
{
    // A player's finger does what the hand shows: down where it starts, across to where it ends, up.
    private static void FollowHand(ClassicRig rig)
    {
        int k = Data.countHelp8x8;
        var start = GuideMode.HandStart[k];
        var end = GuideMode.HandEnd[k];
        rig.H.PressWorld(new Vector2(start.X, start.Y));
        rig.H.Step(8);
        for (int i = 1; i <= 8; i++)
        {
            rig.H.MoveWorld(Vector2.Lerp(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), i / 8f));
        }
        rig.H.Step(4);
        rig.H.ReleaseWorld(new Vector2(end.X, end.Y));
    }

    [Fact]
    public void Three_placements_following_the_hand_finish_the_guide_then_a_random_tray_comes()
    {
        using var rig = ClassicRig.Start(guide: true);
        var guide = rig.Manager.Modes.Guide;
        for (int step = 0; step < 3; step++)
        {
            Assert.True(guide.IsRunning);
            Assert.Equal(step, Data.countHelp8x8);
            Assert.True(guide.guid_hand!.ActiveSelf, $"no hand at step {step}");
            Assert.Single(rig.Manager.blocks);
            FollowHand(rig);
            rig.H.Advance(1.5f);
            Assert.Equal(0, rig.Manager.score);
        }
        Assert.False(guide.IsRunning);
        Assert.False(guide.guid_hand!.ActiveSelf);
        Assert.Equal(3, rig.Manager.blocks.Count);
        Assert.Equal(3, FilePrefs.GetInt(PrefKeys.KEY_HELP8x8, 0));
    }
}
