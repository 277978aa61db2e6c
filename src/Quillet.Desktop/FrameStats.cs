/*
 * Collects one sample per drawn frame while the benchmark runs and turns them into a text report
 * at the end. DesktopHost.Run calls Add after each Present, and the first call also fixes the
 * start-up times. The call that completes the warm-up stores baselines of the running counters,
 * which Report later subtracts so that costs of the early frames stay out of the per-frame
 * figures. Add has to run on the loop's own thread each time, because the allocation counter it
 * reads belongs to the calling thread.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quillet.Desktop;

/// <summary>
/// What <c>--bench</c> prints at exit: the work time of each drawn frame (input, game steps, drawing and
/// presenting, without the wait for the target rate) as percentiles, start-up time to the first frame,
/// garbage collections per generation, bytes allocated per frame once warm, and peak working set.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames that count as warm-up for the allocation figure.</summary>
    public const int WarmupFrames = 120;

    /// <summary>
    /// Room for 65,536 samples up front, so the list does not grow, and add its own allocation to
    /// the measured bytes, before that many frames.
    /// </summary>
    private readonly List<double> _workMs = new(1 << 16);
    private readonly long _mainStartTicks;
    private double _startupMs = double.NaN;
    private double _startupSinceProcessMs = double.NaN;
    /// <summary>
    /// -1 means the warm-up has not been completed; Report then leaves out the warm figures.
    /// </summary>
    private long _allocAtWarm = -1;
    private long _allocAtLast;
    private long _framesAtWarm;
    private int _gen0AtWarm, _gen1AtWarm, _gen2AtWarm;
    private long _gameBytesWarm, _drawBytesWarm;
    /// <summary>
    /// Starts as NaN, which Add relies on to accept its first candidate.
    /// </summary>
    private double _worstAfterFirst = double.NaN;
    private TimeSpan _cpuAtWarm;
    private long _warmTicks;

    /// <summary>
    /// Expects a Stopwatch timestamp, since Add passes it to Stopwatch.GetElapsedTime.
    /// </summary>
    public FrameStats(long mainStartTicks)
    {
        _mainStartTicks = mainStartTicks;
    }

    public int Frames => _workMs.Count;

    /// <summary>Adds a frame: its work in milliseconds and the bytes the game step and the drawing allocated.</summary>
    public void Add(double workMs, long gameBytes, long drawBytes)
    {
        // Tested before the sample is added: the 121st frame sees a count of 120 and is the first
        // to be summed, matching the baselines taken at the end of the 120th.
        if (_workMs.Count >= WarmupFrames)
        {
            _gameBytesWarm += gameBytes;
            _drawBytesWarm += drawBytes;
        }
        if (_workMs.Count == 0)
        {
            _startupMs = Stopwatch.GetElapsedTime(_mainStartTicks).TotalMilliseconds;
            // If the process start time cannot be read this way, the figure stays NaN and the run
            // goes on.
            try
            {
                using var p = Process.GetCurrentProcess();
                _startupSinceProcessMs = (DateTime.Now - p.StartTime).TotalMilliseconds;
            }
            catch (InvalidOperationException)
            {
            }
        }
        // The negated comparison is also true against NaN, so the second frame sets the value; a
        // plain greater-than would never replace it.
        if (_workMs.Count > 0 && !(workMs <= _worstAfterFirst))
        {
            _worstAfterFirst = workMs;
        }
        _workMs.Add(workMs);
        if (_workMs.Count == WarmupFrames)
        {
            // Read before the allocation baseline, so the Process object made here is not charged
            // to the warm frames.
            _cpuAtWarm = ProcessorTime();
            _warmTicks = Stopwatch.GetTimestamp();
            _allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
            _framesAtWarm = _workMs.Count;
            _gen0AtWarm = GC.CollectionCount(0);
            _gen1AtWarm = GC.CollectionCount(1);
            _gen2AtWarm = GC.CollectionCount(2);
        }
        _allocAtLast = GC.GetAllocatedBytesForCurrentThread();
    }

    private static TimeSpan ProcessorTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>
    /// Works with no frames too: the timings then print as NaN.
    /// </summary>
    public string Report(Art.ArtBook? art = null, Rendering.Renderer? renderer = null)
    {
        // up to the end of the last frame: what the exit does (saves, the report) is not a frame's
        long allocNow = _allocAtLast;
        var ci = CultureInfo.InvariantCulture;
        var sorted = _workMs.ToArray();
        Array.Sort(sorted);
        // Nearest-rank percentile: with 10 samples, P(0.50) takes index 4 (the fifth smallest) and
        // P(0.95) rounds 9.5 up to 10 and takes index 9, the largest.
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        double mean = sorted.Length == 0 ? double.NaN : sorted.Average();
        long peak;
        using (var p = Process.GetCurrentProcess())
        {
            p.Refresh();
            peak = p.PeakWorkingSet64;
        }
        var lines = new List<string>
        {
            string.Format(ci, "bench: frames {0}, work per frame ms p50 {1:F2}, p95 {2:F2}, p99 {3:F2}, max {4:F2}, mean {5:F2}",
                sorted.Length, P(0.50), P(0.95), P(0.99), sorted.Length == 0 ? double.NaN : sorted[^1], mean),
            string.Format(ci, "bench: worst frame after the first {0:F2} ms", _worstAfterFirst),
            string.Format(ci, "bench: start-up to first frame {0:F0} ms since Main, {1:F0} ms since process start", _startupMs, _startupSinceProcessMs),
            string.Format(ci, "bench: GC collections gen0 {0}, gen1 {1}, gen2 {2}", GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)),
        };
        // A run of exactly 120 frames has baselines but no warm frame; the second test avoids
        // dividing by zero.
        if (_allocAtWarm >= 0 && _workMs.Count > _framesAtWarm)
        {
            // Covers everything this thread allocated between frames as well, so it can exceed the
            // game and drawing sums together.
            long bytes = allocNow - _allocAtWarm;
            long frames = _workMs.Count - _framesAtWarm;
            lines.Add(string.Format(ci, "bench: after {0} warm-up frames: {1:F1} bytes allocated per frame over {2} frames (game step {3:F1}, drawing {4:F1}), GC gen0 {5}, gen1 {6}, gen2 {7}",
                WarmupFrames, (double)bytes / frames, frames, (double)_gameBytesWarm / frames, (double)_drawBytesWarm / frames,
                GC.CollectionCount(0) - _gen0AtWarm, GC.CollectionCount(1) - _gen1AtWarm, GC.CollectionCount(2) - _gen2AtWarm));
        }
        if (_allocAtWarm >= 0 && _workMs.Count > _framesAtWarm)
        {
            // the whole process (render threads included) over the warm frames, waits included
            long frames = _workMs.Count - _framesAtWarm;
            double cpuMs = (ProcessorTime() - _cpuAtWarm).TotalMilliseconds;
            double wallMs = Stopwatch.GetElapsedTime(_warmTicks).TotalMilliseconds;
            // Several busy threads can push the percentage above 100.
            lines.Add(string.Format(ci, "bench: CPU per frame {0:F2} ms over {1} warm frames ({2:F0}% of one core)", cpuMs / frames, frames, 100.0 * cpuMs / Math.Max(1.0, wallMs)));
        }
        if (renderer is not null)
        {
            lines.Add(string.Format(ci, "bench: frames not drawn again (the window showed that picture already) {0}, drawn only where they changed {1}; the still layer held {2} of the last frame's {3} items",
                renderer.UnchangedFrames, renderer.PartialFrames, renderer.LayerCount, renderer.LastDrawCount));
        }
        if (art is not null)
        {
            lines.Add(string.Format(ci, "bench: pictures painted {0} in {1:F0} ms, {2} kept", art.PaintCount, art.PaintMilliseconds, art.CachedCount));
            if (art.Kept is { } kept)
            {
                lines.Add(string.Format(ci, "bench: pictures taken from the disk {0}, written there {1}", kept.Loaded, kept.Saved));
            }
        }
        // Heap and committed sizes describe the latest collection, not this moment.
        var gc = GC.GetGCMemoryInfo();
        lines.Add(string.Format(ci, "bench: managed memory allocated {0:F1} MB in all, heap {1:F1} MB, committed {2:F1} MB",
            GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0), gc.HeapSizeBytes / (1024.0 * 1024.0), gc.TotalCommittedBytes / (1024.0 * 1024.0)));
        lines.Add(string.Format(ci, "bench: peak working set {0:F1} MB", peak / (1024.0 * 1024.0)));
        return string.Join(Environment.NewLine, lines);
    }
}
