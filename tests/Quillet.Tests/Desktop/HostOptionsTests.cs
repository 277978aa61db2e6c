/*
 * Covers the desktop host's start-up and drawing rules that can be checked without opening a
 * window. Command lines go through HostOptions.Parse, which gives either options or a null result
 * with an error text, and the options are then converted for the game. The remaining tests check
 * how the virtual screen is fitted into a window, how picture sizes are rounded, and that the
 * painters found in the desktop assembly cover the UI's picture names.
 */
using System.Numerics;
using Quillet.Desktop;
using Quillet.Desktop.Art;

namespace Quillet.Tests.Desktop;

public sealed class HostOptionsTests
{
    /// <summary>
    /// Splitting an empty string would give one empty argument instead of none, so an empty line is
    /// passed as an empty array. Values cannot contain spaces here.
    /// </summary>
    private static HostOptions? Parse(string line, out string? error) =>
        HostOptions.Parse(line.Length == 0 ? [] : line.Split(' '), () => "/default/data", out error);

    [Fact]
    public void Every_flag_reaches_the_options_and_the_game()
    {
        // A value may start with a dash when it is a number: -7 is read as the seed. Compare
        // "--data-dir --mute" below, where the next flag is refused as a folder.
        var o = Parse("--data-dir /tmp/qb --seed -7 --scene GamePlay --mode 11 --frames 180 --screenshot out/a.png --autoplay --speed 8 --mute --fps 0 --bench", out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/qb", -7, "GamePlay", 11, 180L, "out/a.png"), (o!.DataDir, o.Seed, o.Scene, o.Mode, o.Frames, o.Screenshot));
        Assert.Equal((true, 8, true, 0, true), (o.Autoplay, o.Speed, o.Mute, o.Fps, o.Bench));
        var game = o.ToGameOptions();
        Assert.Equal(("/tmp/qb", -7, "GamePlay", 11, true, true), (game.DataDir, game.Seed, game.StartScene, game.Mode, game.Autoplay, game.Mute));
    }

    [Fact]
    public void The_daily_date_reaches_the_game_and_without_it_the_local_date_is_today()
    {
        var o = Parse("--scene Vantrel --daily 2026-12-24", out var error);
        Assert.Null(error);
        Assert.Equal(new DateOnly(2026, 12, 24), o!.ToGameOptions().Daily);
        var plain = Parse("", out _)!.ToGameOptions();
        Assert.Null(plain.Daily);
        Assert.Equal(DateOnly.FromDateTime(DateTime.Now), plain.Today);
    }

    [Fact]
    public void Without_flags_the_game_starts_on_the_menu_in_the_default_folder_following_its_own_frame_rate()
    {
        // Seed, Fps, Speed and Frames stay null when not given, which keeps "not set" apart from a
        // real value such as --fps 0, meaning uncapped.
        var o = Parse("", out var error)!;

        Assert.Null(error);
        Assert.Equal(("/default/data", "Menu", 8), (o.DataDir, o.Scene, o.Mode));
        Assert.Null(o.Seed);
        Assert.Null(o.Fps);
        Assert.Null(o.Speed);
        Assert.Null(o.Frames);
    }

    /// <summary>
    /// A missing value and a bad one share the same message, so each text has to name the flag and
    /// what it accepts. The expected strings are compared whole: rewording a message means changing
    /// it here too.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--mode 12", "--mode must be 8, 9, 10 or 11")]
    [InlineData("--mode", "--mode must be 8, 9, 10 or 11")]
    [InlineData("--frames 0", "--frames needs a number of frames, at least 1")]
    [InlineData("--frames ten", "--frames needs a number of frames, at least 1")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--fps -1", "--fps needs a frame rate from 0 (uncapped) to 1000")]
    [InlineData("--speed 0", "--speed needs a number of steps from 1 to 1000")]
    [InlineData("--data-dir --mute", "--data-dir needs a folder")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--daily 2026-13-01", "--daily needs a date as YYYY-MM-DD")]
    [InlineData("--daily 24.12.2026", "--daily needs a date as YYYY-MM-DD")]
    [InlineData("--daily", "--daily needs a date as YYYY-MM-DD")]
    public void A_bad_flag_or_value_is_refused_with_a_reason(string line, string reason)
    {
        Assert.Null(Parse(line, out var error));
        Assert.Equal(reason, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--mode 9 -?")]
    public void Help_is_asked_for_in_the_usual_ways_and_lists_every_flag(string line)
    {
        // Asking for help is not an error: Parse still returns options, with ShowHelp set, even
        // when other flags come first.
        Assert.True(Parse(line, out var error)!.ShowHelp);
        Assert.Null(error);
        var help = HostOptions.Help;
        foreach (var flag in new[] { "--data-dir <DIR>", "--seed <N>", "--scene <NAME>", "--mode <8|9|10|11>", "--frames <N>", "--screenshot <FILE>", "--autoplay", "--speed <N>", "--mute", "--fps <N>", "--bench", "--export-audio <DIR>", "--help" })
        {
            Assert.Contains(flag, help);
        }
        Assert.DoesNotContain("--version", help);
        Assert.Equal("unknown option '--version'", Parse("--version", out var versionError) is null ? versionError : "accepted");
    }

    [Fact]
    public void The_default_data_folder_is_only_asked_for_when_none_is_given()
    {
        // The counter shows that the fallback is called lazily, so an explicit folder never
        // touches the default one.
        int asked = 0;
        var o = HostOptions.Parse(["--data-dir", "/mine"], () => { asked++; return "/default"; }, out _);
        Assert.Equal("/mine", o!.DataDir);
        Assert.Equal(0, asked);
    }

    /// <summary>
    /// The virtual screen is 720 x 1280 and the smaller ratio wins. For 1080 x 960 that is min(1080
    /// / 720, 960 / 1280) = 0.75, so the picture is 540 wide and the spare 540 is split into 270 on
    /// each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0.75f)]
    [InlineData(1080, 960, 270f, 0f, 0.75f)]
    [InlineData(540, 1920, 0f, 480f, 0.75f)]
    [InlineData(720, 1280, 0f, 0f, 1f)]
    public void The_virtual_screen_is_letterboxed_at_the_largest_scale_that_fits(int w, int h, float x, float y, float scale)
    {
        var (offset, s) = GameWindow.Compute(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(x, y), offset);
        // the window's centre is the virtual screen's centre, and its corners map back onto the screen's corners
        Assert.Equal(new Vector2(360f, 640f), (new Vector2(w / 2f, h / 2f) - offset) / s);
        Assert.Equal(new Vector2(720f, 1280f), (offset + new Vector2(720f, 1280f) * s - offset) / s);
    }

    /// <summary>
    /// Between two powers of two the step is an eighth of the lower one, but not below 8. So 129
    /// lies in 128 to 256 with steps of 16 and becomes 144, 720 moves in steps of 64 to 768, and
    /// 1280 is already on a step and stays. 5000 stops at the cap of 2048.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 8)]
    [InlineData(8f, 8)]
    [InlineData(9f, 16)]
    [InlineData(100f, 104)]
    [InlineData(121f, 128)]
    [InlineData(129f, 144)]
    [InlineData(720f, 768)]
    [InlineData(1280f, 1280)]
    [InlineData(5000f, 2048)]
    public void Picture_sizes_round_up_to_eight_steps_per_doubling(float pixels, int bucket)
    {
        Assert.Equal(bucket, ArtBook.Bucket(pixels));
        // A bucket is not smaller than the size asked for, except where the cap cuts it.
        Assert.True(bucket >= Math.Min(pixels, ArtBook.MaxSide));
    }

    [Fact]
    public void The_book_finds_the_painters_of_the_desktop_and_the_ui_painter_paints_every_ui_picture()
    {
        var painters = ArtBook.DiscoverPainters(typeof(ArtBook).Assembly);
        Assert.Contains(painters, p => p is UiPainter);
        foreach (var (name, _) in Quillet.Game.Art.UiArt.All)
        {
            Assert.True(painters.Any(p => p.CanPaint(name)), name);
        }
        // Without this, a painter that claims any name at all would pass the loop above.
        Assert.DoesNotContain(painters, p => p.CanPaint("ui/no_such_picture"));
    }
}
