/*
 * Drives the theme setting through the menu with taps, and through settings files written by hand.
 * A tap is followed from the button's caption to the file on disk, the Changed event and the theme
 * after a restart on the same folder.
 */
using System.Text.Json.Nodes;
using Quillet.Game.App;
using Quillet.Game.Menu;
using Quillet.Game.Testing;
using Quillet.Game.Themes;

namespace Quillet.Tests.Themes;

/// <summary>The look, chosen in the settings popup as a player does it.</summary>
public sealed class ThemeTests
{
    private static GameHarness Menu(string? dir = null)
    {
        var h = GameHarness.Create(SceneNames.Menu, dataDir: dir);
        // Runs past the intro, so the menu is ready for taps when a test gets the harness.
        h.Advance(MenuScene.IntroSeconds + 0.2f);
        return h;
    }

    [Fact]
    public void The_theme_button_moves_through_the_looks_stores_each_at_once_and_a_new_run_keeps_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-theme-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var h = Menu(dir);
        var theme = GameTheme.Of(h.Engine)!;
        var seen = new List<string>();
        theme.Changed += seen.Add;
        Assert.Equal(GameTheme.Wood, theme.Current);
        h.Tap(h.FindNode("BtnSettings")!);
        h.Advance(0.5f);
        var button = h.FindNode("BtnTheme")!;
        Assert.Equal("THEME: WOOD", Caption(button));

        h.Tap(button);
        Assert.Equal("THEME: NIGHT", Caption(button));
        // The file is read while the game is still running, which shows that the choice is stored
        // at the tap and not on closing.
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!.AsObject();
        Assert.Equal("night", (string?)file["theme"]);
        Assert.Equal("quillet-blocks-local", (string?)file["prefs_cipher_key"]); // the other keys stay
        h.Tap(button);
        h.Tap(button);
        Assert.Equal(["night", "contrast", "wood"], seen);

        // After three taps the look is back at wood, which is also the default. This fourth tap
        // leaves night, so the restart can tell a stored choice from a fallback.
        h.Tap(button);
        h.Restart();
        Assert.Equal(GameTheme.Night, GameTheme.Of(h.Engine)!.Current);
    }

    /// <summary>
    /// Spaces and capitals around a known name are tolerated; an unknown name or a value that is
    /// not text falls back to wood.
    /// </summary>
    [Theory]
    [InlineData("{\"theme\": \"night\"}", "night")]
    [InlineData("{\"theme\": \" Contrast \"}", "contrast")]
    [InlineData("{\"theme\": \"purple\"}", "wood")]
    [InlineData("{\"theme\": 7}", "wood")]
    public void The_stored_look_is_read_and_an_unknown_one_gives_wood(string settings, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-theme-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        using var h = GameHarness.Create(SceneNames.Menu, dataDir: dir);
        Assert.Equal(expected, GameTheme.Of(h.Engine)!.Current);
    }

    private static string? Caption(Quillet.Platform.Nodes.Node button) =>
        (button.Find("Text")?.Visual as Quillet.Platform.Nodes.TextVisual)?.Text;
}
