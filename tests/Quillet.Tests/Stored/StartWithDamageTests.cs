/*
 * Starts the menu or a classic game on data that is damaged or left over, then checks both what
 * the running game sees and what is on disk afterwards. The damage is in place before the harness
 * or rig is created, because the files are read during that start. Where the warning matters too,
 * a memory sink captures the log from before the start, so a message written while loading is
 * counted.
 */
using Quillet.Game.App;
using Quillet.Game.Testing;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Settings;
using Quillet.Platform.Storage;
using Quillet.Tests.Classic;

namespace Quillet.Tests.Stored;

/// <summary>What a player finds after starting on a data folder that a crash, a kill or an editor left damaged.</summary>
public sealed class StartWithDamageTests
{
    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_settings_file_naming_a_key_twice_starts_the_game_with_the_default_and_keeps_the_file_aside()
    {
        var dir = NewDataDir();
        // The expected value is true and the last one here is false, so a reader that let the last
        // duplicate win would fail. One that took the first would pass the value checks, but not
        // those for the .bad copy and the warning.
        const string damaged = "{\"ads_enabled\":\"true\",\"ads_enabled\":\"false\"}";
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), damaged);
        var log = new MemoryLogSink();
        var capture = Log.Capture(log);
        try
        {
            using var h = GameHarness.Create(SceneNames.Menu, dataDir: dir);
            h.Advance(1f);
            var settings = h.Engine.Services.Get<GameSettings>();
            Assert.True(settings.GetBool("ads_enabled"));
            Assert.Equal("true", settings.GetString("ads_enabled"));
            Assert.Equal(damaged, File.ReadAllText(Path.Combine(dir, GameSettings.FileName + ".bad")));
            Assert.Single(log.Lines, l => l.Message.Contains("settings in") && l.Message.Contains("ads_enabled is set 2 times"));
            // the file is whole again, with every setting
            Assert.Equal(SettingsCatalog.All.Count, System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, GameSettings.FileName))).RootElement.EnumerateObject().Count());
        }
        finally
        {
            capture.Dispose();
        }
    }

    [Fact]
    public void Temporaries_a_killed_writer_left_are_gone_after_a_start_and_other_files_stay()
    {
        var dir = NewDataDir();
        var left = Path.Combine(dir, "PlayerPrefs.txt.4242.1.tmp");
        var mine = Path.Combine(dir, $"EnginePrefs.json.{Environment.ProcessId}.1.tmp");
        var notOurs = Path.Combine(dir, "notes.tmp");
        var notOursEither = Path.Combine(dir, "notes.txt.4242.1.tmp");
        foreach (var f in new[] { left, mine, notOurs, notOursEither })
        {
            File.WriteAllText(f, "half a save");
            // The four files get the same age, ten minutes, so what separates the deleted one from
            // the three kept is its name and process id, not its time.
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-10));
        }
        using var h = GameHarness.Create(SceneNames.Menu, dataDir: dir);
        h.Step(2);
        Assert.False(File.Exists(left));
        // a live game of ours (this process) may be writing it still
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(notOurs));
        Assert.True(File.Exists(notOursEither));
    }

    [Fact]
    public void A_damaged_classic_save_resumes_its_good_part_and_goes_aside_as_its_key()
    {
        // The second cell has text where idSprite takes a number, so it is the one entry dropped;
        // the score of 30 and the cell at 0,0 must survive it.
        const string text = """{"score": 30, "cells": [{"i":0,"j":0,"idSprite":1,"status":1,"count":0,"addTime":0}, {"i":0,"j":1,"idSprite":"x","status":1}], "blocks": [{"id":0,"idPosInBot":0,"idTypeJewel":1}]}""";
        var log = new MemoryLogSink();
        var capture = Log.Capture(log);
        try
        {
            using var rig = ClassicRig.Start(saved: text);
            Assert.Equal(30, rig.Manager.score);
            Assert.Equal("1.......", rig.Rows()[7]);
            Assert.Equal(text, File.ReadAllText(Path.Combine(rig.DataDir, ClassicRig.KeyOf(8) + ".bad")));
            Assert.Single(log.Lines, l => l.Message.Contains("is damaged") && l.Message.Contains("dropped 1 bad entries"));
        }
        finally
        {
            capture.Dispose();
        }
    }
}
