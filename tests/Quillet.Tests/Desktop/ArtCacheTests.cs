/*
 * Checks ArtCache against real files in a temporary folder of its own for each test. Pictures are
 * written through PathOf and Write, then read back by the Read helper, which turns a refused read
 * into null. One test varies the parts of a picture's key one at a time. The other damages the
 * stored file, and expects it moved aside, a single warning and a working rewrite at the same
 * path. The captured log is how both tests tell a plain miss from damage.
 */
using System.Runtime.InteropServices;
using Quillet.Desktop.Art;
using Quillet.Platform.Diagnostics;

namespace Quillet.Tests.Desktop;

/// <summary>Pictures kept on disk between starts: they come back byte for byte, or not at all.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Four bytes a pixel make each test picture 24 * 16 * 4 = 1536 bytes.
    /// </summary>
    private const int W = 24, H = 16;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillet-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly Log.LogCapture _logCapture;

    public ArtCacheTests()
    {
        _logCapture = Log.Capture(_log);
    }

    public void Dispose()
    {
        _logCapture.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private static byte[] Pixels(int seed)
    {
        var bytes = new byte[W * H * 4];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The pixels are copied out inside the callback, where the pointer is handed over; returning
    /// true there accepts the picture. Null means TryRead returned false.
    /// </summary>
    private static byte[]? Read(ArtCache cache, string name, int frame, int w, int h, string look)
    {
        byte[]? got = null;
        bool ok = cache.TryRead(name, frame, w, h, look, p =>
        {
            got = new byte[w * h * 4];
            Marshal.Copy(p, got, 0, got.Length);
            return true;
        });
        return ok ? got : null;
    }

    [Fact]
    public void A_kept_picture_comes_back_exactly_and_only_for_its_own_name_size_and_look()
    {
        var cache = new ArtCache(_root, "build-1");
        var pixels = Pixels(1);
        cache.Write(cache.PathOf("ui/star", 0, W, H, "wood"), W, H, pixels);

        Assert.Equal(pixels, Read(cache, "ui/star", 0, W, H, "wood"));
        // a later start of the same build finds it too
        Assert.Equal(pixels, Read(new ArtCache(_root, "build-1"), "ui/star", 0, W, H, "wood"));
        Assert.Null(Read(cache, "ui/star", 0, W, H, "night"));
        Assert.Null(Read(cache, "ui/star", 1, W, H, "wood"));
        Assert.Null(Read(cache, "ui/star", 0, W + 8, H, "wood"));
        Assert.Null(Read(cache, "ui/moon", 0, W, H, "wood"));
        // another build of the painters paints its own
        Assert.Null(Read(new ArtCache(_root, "build-2"), "ui/star", 0, W, H, "wood"));
        // The misses above are ordinary: a key with no stored picture must not be logged as
        // damage.
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string> Damages => new() { "cut off", "a pixel changed", "another size in the header", "empty", "text" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_picture_is_kept_aside_logged_once_and_painted_anew(string damage)
    {
        var cache = new ArtCache(_root, "build-1");
        foreach (var name in new[] { "ui/a", "ui/b" })
        {
            var path = cache.PathOf(name, 0, W, H, "wood");
            cache.Write(path, W, H, Pixels(2));
            var bytes = File.ReadAllBytes(path);
            // Flip changes the array in place, so in each case bytes ends up holding exactly what
            // goes to disk and can be compared with the .bad file below.
            bytes = damage switch
            {
                "cut off" => bytes[..^5],
                "a pixel changed" => Flip(bytes, bytes.Length - 7),
                "another size in the header" => Flip(bytes, 4),
                "empty" => [],
                _ => "not a picture at all"u8.ToArray(),
            };
            File.WriteAllBytes(path, bytes);

            Assert.Null(Read(cache, name, 0, W, H, "wood"));
            Assert.False(File.Exists(path));
            Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));

            // painted anew and kept again, it is served again
            var fresh = Pixels(3);
            cache.Write(path, W, H, fresh);
            Assert.Equal(fresh, Read(cache, name, 0, W, H, "wood"));
        }
        // Two pictures were damaged through one cache, yet only the first is logged.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("damaged", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// XOR with a value other than zero changes the byte whatever it held, so the damage is real
    /// for any pixel data.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5a;
        return bytes;
    }
}
