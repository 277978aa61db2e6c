/*
 * Has the bot play one game in mode 8 and passes once its game-over line shows up on the console
 * within 600 simulated seconds.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Testing;

namespace Quillet.Tests.Classic;

public sealed class ClassicSmokeTests
{
    [Fact]
    public void Autoplay_finishes_a_game()
    {
        var old = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        try
        {
            using var h = GameHarness.Create(SceneNames.GamePlay, seed: 3, mode: 8, autoplay: true);
            bool done = h.StepUntil(() => sw.ToString().Contains("autoplay: game over"), 600f);
            // Restored before printing, so the captured text reaches the real console; the finally
            // block covers an exception before this point.
            Console.SetOut(old);
            Console.WriteLine(sw.ToString());
            Assert.True(done, sw.ToString() + " drops=" + GameBlockManager.instance?.Drops + " score=" + GameBlockManager.instance?.score);
        }
        finally
        {
            Console.SetOut(old);
        }
    }
}
