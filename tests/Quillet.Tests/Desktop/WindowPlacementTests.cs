using Quillet.Desktop;
using Quillet.Game.App;
using Quillet.Platform.Settings;
using Quillet.Tests.Platform.Storage;
using Rect = Quillet.Desktop.WindowPlacement.Rect;

namespace Quillet.Tests.Desktop;

/// <summary>The remembered window: put back wholly on its display, and kept in settings.json beside the other keys.</summary>
public sealed class WindowPlacementTests
{
    public static TheoryData<Rect, Rect, Rect> Cases => new()
    {
        // remembered and visible: kept
        { new Rect(100, 50, 600, 800), new Rect(0, 0, 1920, 1080), new Rect(100, 50, 600, 800) },
        // left where a second display used to be: pulled back onto this one
        { new Rect(2500, 300, 600, 800), new Rect(0, 0, 1920, 1080), new Rect(1320, 280, 600, 800) },
        // taller than the display: shrunk to it, top edge on it
        { new Rect(10, -40, 540, 1400), new Rect(0, 0, 1920, 1080), new Rect(10, 0, 540, 1080) },
        // never placed: centred on its display (a second one to the right)
        { new Rect(int.MinValue, int.MinValue, 540, 960), new Rect(1920, 0, 1280, 1024), new Rect(2290, 32, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_is_clamped_to_what_its_display_shows(Rect window, Rect monitor, Rect expected) =>
        Assert.Equal(expected, WindowPlacement.Clamp(window, monitor));

    [Fact]
    public void Storing_the_placement_keeps_the_other_keys_and_a_damaged_file_is_left_alone()
    {
        using var dir = new TempFolder();
        var settings = GameSettings.Load(dir.Path, SettingsCatalog.All, _ => null);
        var file = Path.Combine(dir.Path, GameSettings.FileName);
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"link_policy\": \"\"", "\"link_policy\": \"https://example.org/p\""));
        Assert.True(settings.Store(new Dictionary<string, string> { ["window_width"] = "600", ["window_fullscreen"] = "true" }));
        var again = GameSettings.Load(dir.Path, SettingsCatalog.All, _ => null);
        Assert.Equal("600", again.GetString("window_width"));
        Assert.True(again.GetBool("window_fullscreen"));
        Assert.Equal("https://example.org/p", again.GetString("link_policy"));

        File.WriteAllText(file, "{ broken");
        Assert.False(again.Store("window_width", "700"));
        Assert.Equal("{ broken", File.ReadAllText(file));
        Assert.Equal("700", again.GetString("window_width"));
    }
}
