/*
 * Checks the ranking structure in two ways: random loads and offers are compared with a simple
 * dictionary model that is sorted afterwards, and a small fixed case pins down how ties are
 * broken.
 */
using CsCheck;
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

public sealed class RankedBoardTests
{
    /// <summary>Against a plain sorted list: a start load, then offers of rising and falling scores for devices old and new.</summary>
    [Fact]
    public void Ranks_and_top_match_a_sorted_list_of_each_devices_best()
    {
        // Up to 2500 offers over 1501 devices, 301 scores and 41 times make repeated devices and
        // tied scores common.
        var offer = Gen.Select(Gen.Int[0, 1500], Gen.Int[0, 300], Gen.Int[0, 40]);
        Gen.Select(offer.Array[0, 2500], offer.Array[0, 2500]).Sample((loaded, later) =>
        {
            var board = new RankedBoard();
            var best = new Dictionary<string, Standing>();
            // Keeps a device's first standing until a strictly higher score comes, so an equal
            // score does not change its time.
            void Model((int Dev, int Score, int At) o)
            {
                var e = new Standing(o.Score, o.At, "d" + o.Dev);
                if (!best.TryGetValue(e.DeviceId, out var old) || e.Score > old.Score)
                {
                    best[e.DeviceId] = e;
                }
            }
            board.Load(loaded.Select(o => new Standing(o.Item2, o.Item3, "d" + o.Item1)));
            foreach (var o in loaded)
            {
                Model(o);
            }
            foreach (var o in later)
            {
                // Must be read before Model overwrites it. A new device yields the default value,
                // which differs from its new standing, so Offer is expected to return true.
                var had = best.GetValueOrDefault("d" + o.Item1);
                Model(o);
                Assert.Equal(!had.Equals(best["d" + o.Item1]), board.Offer(new Standing(o.Item2, o.Item3, "d" + o.Item1)));
            }
            var sorted = best.Values.OrderBy(e => e).ToList();
            Assert.Equal(sorted.Count, board.Count);
            Assert.Equal(sorted.Take(100), board.Top(100));
            // Checks every seventh place. Ranks start at 1, so index 7 is rank 8.
            for (int i = 0; i < sorted.Count; i += 7)
            {
                Assert.Equal(i + 1, board.RankOf(sorted[i].DeviceId));
                Assert.Equal(sorted[i], board.At(i + 1));
            }
            Assert.Equal(0, board.RankOf("never"));
            Assert.Null(board.Of("never"));
        }, iter: 60);
    }

    [Fact]
    public void Equal_scores_rank_by_who_reached_them_first_then_by_device()
    {
        var board = new RankedBoard();
        board.Offer(new Standing(50, 300, "late"));
        board.Offer(new Standing(50, 100, "b"));
        board.Offer(new Standing(50, 100, "a"));
        board.Offer(new Standing(70, 900, "top"));
        // 70 leads; among the 50s, time 100 comes before 300, and "a" comes before "b" at the same
        // time.
        Assert.Equal(["top", "a", "b", "late"], board.Top(10).Select(e => e.DeviceId));
        Assert.False(board.Offer(new Standing(50, 1, "late"))); // an equal score is no improvement, even if "earlier"
        Assert.Equal(4, board.RankOf("late"));
    }
}
