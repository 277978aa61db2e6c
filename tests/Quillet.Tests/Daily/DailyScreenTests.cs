/*
 * Plays the daily challenge from the menu popup to its end and checks what reaches the disk. The
 * first class opens the popup with a fixed today, starts the 8x8 game from it and quits midway.
 * The other two let the bot play until a result is recorded or a continue is offered. Daily
 * results belong in DailyBook and the daily save key, so the tests also check that the ordinary
 * bests and save stay untouched.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Daily;
using Quillet.Game.Menu;
using Quillet.Game.Prefs;
using Quillet.Game.Testing;

namespace Quillet.Tests.Daily;

/// <summary>The Daily entry of the menu, played as a player does it.</summary>
public sealed class DailyScreenTests
{
    private static readonly DateOnly Today = new(2026, 12, 24);

    /// <summary>
    /// The menu plays an intro first; the extra 0.2 s puts the clock safely past its end before a
    /// test taps a button.
    /// </summary>
    private static GameHarness MenuOn(string dir)
    {
        var h = GameHarness.Create(SceneNames.Menu, 3, dataDir: dir, today: Today);
        h.Advance(MenuScene.IntroSeconds + 0.2f);
        return h;
    }

    [Fact]
    public void The_daily_popup_shows_streak_bests_and_calendar_and_back_closes_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Two days in a row give the streak of 2. The 95 belongs to yesterday, so today's drop
        // game still reads "Not played".
        File.WriteAllText(Path.Combine(dir, DailyBook.FileName), """{"days":{"2026-12-23":{"drop":95},"2026-12-24":{"8x8":410}}}""");
        using var h = MenuOn(dir);
        h.Tap(h.FindNode("BtnDaily")!);
        var screen = h.Find<DailyScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.Equal("Thursday 24 December 2026 | Streak: 2 days | Best 410 | Not played", screen.Summary);
        // A calendar text is day:8x8/drop, with a dash for a game not played that day.
        Assert.Equal("23:-/95", screen.CalendarTexts[^2]);
        Assert.Equal("24:410/-", screen.CalendarTexts[^1]);
        h.PressBack();
        h.Advance(0.6f);
        Assert.False(screen.IsOpen);
        // Back must be used up by the popup; reaching the menu, it could ask the game to quit.
        Assert.False(h.Engine.QuitRequested);
    }

    [Fact]
    public void Todays_8x8_challenge_keeps_its_own_saved_game_apart_from_the_ordinary_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var h = MenuOn(dir);
        h.Tap(h.FindNode("BtnDaily")!);
        h.Tap(h.FindNode("BtnClassic8x8")!);
        Assert.True(h.StepUntil(() => h.Find<GameBlockManager>() is { IsOpened: true }, 10f), "the challenge never opened");
        // The harness runs on seed 3, yet the tray must match the one that the opening tests
        // expect for this date.
        var tray = string.Join(" ", h.Find<GameBlockManager>()!.blocks.Select(b => $"{b.id}/{b.idSprite}"));
        Assert.Equal("3/2 5/2 6/3", tray); // the same tray as every player's on this day
        Assert.Equal(DailyChallenge.KEY_GAME_DATA, h.Data.KEY_GAME_DATA);

        h.Quit(); // the window closes mid-game: the challenge is saved in its own place
        Assert.True(FilePrefs.Of(h.Engine).HasKey(DailyChallenge.KEY_GAME_DATA));
        // No ordinary game was started in this new folder, so its key must not exist at all.
        Assert.False(FilePrefs.Of(h.Engine).HasKey(PrefKeys.MapData0808));
        Assert.Equal(Today, DailyBook.Load(dir).Slot(DailyGame.Classic8x8)?.Day);
    }
}

/// <summary>A finished challenge, played by the bot through the real pointer path.</summary>
public sealed class DailyFinishTests
{
    [Theory]
    [InlineData(SceneNames.GamePlay, DailyGame.Classic8x8)]
    [InlineData(SceneNames.Vantrel, DailyGame.Drop)]
    public void The_days_best_is_on_disk_at_game_over_and_the_ordinary_best_is_untouched(string scene, DailyGame game)
    {
        var day = new DateOnly(2026, 12, 24);
        using var h = GameHarness.Create(scene, 5, autoplay: true, daily: day, today: day);
        var dir = h.DataDir;
        // The book is loaded from disk at each check, so the wait ends only when the result is in
        // the file, not merely in memory. The bot has up to 900 s of game time.
        Assert.True(h.StepUntil(() => DailyBook.Load(dir).Best(game, day) is not null, 900f), "the challenge never ended");
        Assert.True(DailyBook.Load(dir).Best(game, day) > 0);
        // Both ordinary bests are checked in both cases, whichever game was played.
        Assert.Equal(0, FilePrefs.Of(h.Engine).GetInt(PrefKeys.BEST0808, 0));
        Assert.Equal(0, h.Engine.Services.Get<Quillet.Platform.Storage.PlayerPrefsStore>().GetInt(Quillet.Game.SlideDropMeta.Entity.KEY_BEST_SCORE));
        Assert.Equal(1, DailyBook.Load(dir).Streak(day));
    }
}

/// <summary>The challenge of the day gives no tips.</summary>
public sealed class DailyNoTipsTests
{
    [Fact]
    public void The_continue_offer_of_the_slide_drop_challenge_shows_no_tip()
    {
        var day = new DateOnly(2026, 12, 24);
        using var h = GameHarness.Create(SceneNames.Vantrel, 5, autoplay: true, daily: day, today: day);
        // The pattern covers the time before UIPop exists, when Find gives null.
        Assert.True(h.StepUntil(() => h.Find<Quillet.Game.SlideDropMeta.UIPop>() is { } pop && pop.IsShowing(Quillet.Game.SlideDropMeta.UIPop.ContinuePopup), 900f), "no continue was offered");
        var tip = h.Find<Quillet.Game.SlideDropMeta.UIPop>()!.PopupObjs[Quillet.Game.SlideDropMeta.UIPop.ContinuePopup]!.FindDeep("TextTip")!;
        // The tip's node is still part of the popup; it is only switched off.
        Assert.False(tip.ActiveSelf);
    }
}
