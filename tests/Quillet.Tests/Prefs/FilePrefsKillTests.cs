/*
 * Starts a writer process, waits for its ready line, kills it after a random pause and reopens the
 * store from the same folder. Each round continues from the table the last one left, so the stored
 * count tells which values must be present.
 */
using System.Diagnostics;
using Quillet.Game.Prefs;
using Quillet.Tests.Platform.Storage;

namespace Quillet.Tests.Prefs;

/// <summary>
/// Kills a child process that flushes the preference store in a tight loop, at varied moments, and
/// checks after each kill that the file on disk is a complete table from one of the flushes.
/// </summary>
public sealed class FilePrefsKillTests
{
    private const int Slots = 3000;

    // Mirrors the child's value of slot `slot` written in round `round`.
    private static string Payload(int slot, int round) =>
        $"{slot}:{round} ; a : b \\ ;:" + new string('x', slot % 40);

    [Fact]
    public void Killing_the_process_during_flushes_never_leaves_a_truncated_or_empty_file()
    {
        using var dir = new TempFolder();
        // A fixed seed repeats the same pauses, 50 to 300 ms, in every run.
        var random = new Random(20261223);
        int lastCount = 0;
        for (int kill = 0; kill < 10; kill++)
        {
            using (var child = StartChild(dir.Path))
            {
                try
                {
                    Assert.Equal("ready", ReadLine(child, TimeSpan.FromSeconds(20)));
                    Thread.Sleep(random.Next(50, 301));
                }
                finally
                {
                    // Runs even when the ready check fails, so no child outlives the test or still
                    // writes while the file is read.
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                }
            }

            var file = dir.File(FilePrefs.PlainFileName);
            Assert.True(new FileInfo(file).Length > 0, $"empty file after kill {kill}");
            // Leaves only what loading the store logs for the check below.
            dir.LogLines.Clear();
            var prefs = new FilePrefs(dir.Path);
            int count = prefs.GetInt("count");
            Assert.Empty(dir.LogLines.Lines);
            Assert.True(count >= lastCount, $"count went back from {lastCount} to {count}");
            for (int slot = 0; slot < Math.Min(count, Slots); slot++)
            {
                // Finds the last round below count that wrote this slot. With count 3500, slot 100
                // gives 100 + 3000 * (3399 / 3000) = 3100, while slot 600 stays at 600.
                int round = slot + Slots * ((count - 1 - slot) / Slots);
                Assert.Equal(Payload(slot, round), prefs.GetString("k" + slot));
            }
            Assert.False(prefs.HasKey("k" + Math.Min(count, Slots)));
            lastCount = count;
        }
        // Guards against a child that hardly wrote, which would let the checks above pass on
        // almost nothing.
        Assert.True(lastCount > 10, $"the child flushed only {lastCount} times");
    }

    private static Process StartChild(string dataDir)
    {
        var start = new ProcessStartInfo(Quillet.Tests.Stored.ChildHost.Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Quillet.Tests.Stored.ChildHost.Assembly("Quillet.PrefsStress"));
        start.ArgumentList.Add(dataDir);
        var child = Process.Start(start) ?? throw new InvalidOperationException("the stress child did not start");
        child.ErrorDataReceived += (_, _) => { };
        // Keeps reading the error output, as a full pipe would block the child.
        child.BeginErrorReadLine();
        return child;
    }

    private static string? ReadLine(Process child, TimeSpan timeout)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout))
        {
            throw new TimeoutException("the stress child did not report ready");
        }
        return line.Result;
    }
}
