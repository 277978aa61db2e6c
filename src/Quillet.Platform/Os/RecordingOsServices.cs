using System.IO.Compression;
using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Os;

/// <summary>
/// The headless OS services: addresses are recorded instead of opened, the clipboard is a field,
/// captures write a small valid PNG at the end of the frame, and quitting asks the engine to stop.
/// </summary>
public sealed class RecordingOsServices : IOsServices
{
    private readonly Engine? _engine;
    private readonly CaptureQueue _pendingCaptures = new();
    private readonly Func<string, bool> _writeCapture;

    public RecordingOsServices(Engine? engine = null)
    {
        _engine = engine;
        // made once: this runs after every frame and must not allocate
        _writeCapture = WriteCapture;
    }

    public List<string> OpenedUrls { get; } = new();

    public List<string> Captures { get; } = new();

    public string? Clipboard { get; private set; }

    /// <summary>When true, captures report failure and write nothing.</summary>
    public bool CaptureFails { get; set; }

    public bool QuitCalled { get; private set; }

    /// <summary>When true, no address can be opened (as on a machine without a browser).</summary>
    public bool OpenFails { get; set; }

    public bool OpenUrl(string url, Action? failedLater = null)
    {
        if (!WebAddress.IsOpenable(url))
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        if (OpenFails)
        {
            Log.Warning($"could not open {url.Trim()}: no browser");
            return false;
        }
        OpenedUrls.Add(url.Trim());
        return true;
    }

    public void CaptureScreen(string path, Action<bool> done) => _pendingCaptures.Add(path, done);

    /// <summary>Completes the captures asked for during the frame (the headless host calls it after each frame).</summary>
    public void EndOfFrame() => _pendingCaptures.Complete(_writeCapture);

    private bool WriteCapture(string path)
    {
        if (CaptureFails)
        {
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            File.WriteAllBytes(path, TinyPng());
            Captures.Add(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screen capture to {path} failed: {e.Message}");
            return false;
        }
    }

    public void CopyToClipboard(string text) => Clipboard = text;

    public void Quit()
    {
        QuitCalled = true;
        _engine?.Quit();
    }

    /// <summary>A 1×1 opaque black PNG.</summary>
    private static byte[] TinyPng()
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(ms, "IHDR", [0, 0, 0, 1, 0, 0, 0, 1, 8, 2, 0, 0, 0]);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write([0, 0, 0, 0]);
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var arr in new[] { a, b })
        {
            foreach (var x in arr)
            {
                c ^= x;
                for (int k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
                }
            }
        }
        return ~c;
    }
}
