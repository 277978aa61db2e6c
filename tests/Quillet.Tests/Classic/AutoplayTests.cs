using System.Text.RegularExpressions;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Testing;

namespace Quillet.Tests.Classic;

public sealed class AutoplayTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void The_bot_plays_through_the_pointer_reports_each_game_and_replays(int mode)
    {
        var old = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            using var h = GameHarness.Create(SceneNames.GamePlay, seed: 5, mode: mode, autoplay: true);
            bool ended = h.StepUntil(() => output.ToString().Contains("autoplay: game over"), 1500f);
            Assert.True(ended, "no game ended");
            var m = Regex.Match(output.ToString(), @"^autoplay: game over mode=(\d+) score=(\d+) drops=(\d+) reason=(no-move|time-up|bomb)\r?$", RegexOptions.Multiline);
            Assert.True(m.Success, output.ToString());
            Assert.Equal(mode, int.Parse(m.Groups[1].Value));
            Assert.True(int.Parse(m.Groups[2].Value) > 0);
            Assert.True(int.Parse(m.Groups[3].Value) > 0);

            // the replay button of the panel starts the next game
            Assert.True(h.StepUntil(() => GameBlockManager.instance is { IsLoaded: true, Drops: > 0 }, 20f));
        }
        finally
        {
            Console.SetOut(old);
        }
    }
}
