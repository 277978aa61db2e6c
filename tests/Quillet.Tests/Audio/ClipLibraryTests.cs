/*
 * Takes one library through its life: empty when constructed, filled by the awaited background
 * run, then short of the single clip that was taken out while the others stay available.
 */
using Quillet.Desktop.Audio;
using Quillet.Game.Audio;

namespace Quillet.Tests.Audio;

/// <summary>The clip library synthesises nothing until asked, and hands each clip over only once.</summary>
public class ClipLibraryTests
{
    [Fact]
    public async Task Nothing_is_synthesised_before_the_background_run_and_a_clip_taken_is_forgotten()
    {
        var library = new ClipLibrary();
        Assert.All(SoundCatalog.All, c => Assert.False(library.TryGet(c.Name, out _)));

        // The time limit turns a background run that hangs into a failed test.
        await library.StartInBackground().WaitAsync(TimeSpan.FromMinutes(2));
        var expected = ClipSynth.Render(SoundCatalog.Named("move"));
        Assert.True(library.TryTake("move", out var samples));
        Assert.Equal(expected, samples);
        Assert.False(library.TryGet("move", out _));
        Assert.False(library.TryTake("move", out _));
        Assert.True(library.WasTaken("move"));
        Assert.All(SoundCatalog.All.Where(c => c.Name != "move"), c => Assert.True(library.TryGet(c.Name, out _)));
    }
}
