using System.Runtime.InteropServices;
using System.Text;
using Quillet.Platform.Diagnostics;
using Raylib_cs;

namespace Quillet.Desktop.Art;

/// <summary>
/// Pictures painted once are kept on disk, in the user's cache folder, so that a later start shows
/// them without painting them again: a file per picture, size and look (theme, colour symbols), in a
/// folder of this build of the painters and of the font they use (another build's folders are removed
/// in the background). A file holds a small header, a checksum and the texture's RGBA bytes as they
/// were read back, so a picture comes back exactly as it was painted. A file that is cut off or whose
/// bytes do not match is kept aside as ".bad", logged once, and the picture is painted anew. Nothing
/// here is needed: when the folder cannot be used, pictures are painted as always.
/// </summary>
public sealed unsafe class ArtCache
{
    private const uint Magic = 0x31585051; // "QPX1"
    private const int HeaderBytes = 4 + 4 + 4 + 8;
    private const int MaxSide = ArtBook.MaxSide;

    private readonly string _folder;
    private bool _broken;
    private bool _reportedDamage;

    /// <summary>A cache in <paramref name="root"/> for the build named by <paramref name="build"/>.</summary>
    public ArtCache(string root, string build)
    {
        _folder = Path.Combine(root, Hex(build, 16));
        var keep = _folder;
        // other builds' pictures are of no use to this one
        ThreadPool.QueueUserWorkItem(_ => RemoveOthers(root, keep));
    }

    /// <summary>Where the pictures of this build are kept.</summary>
    public string Folder => _folder;

    /// <summary>Pictures taken from the disk instead of painted.</summary>
    public int Loaded { get; private set; }

    /// <summary>Pictures written to the disk.</summary>
    public int Saved { get; private set; }

    /// <summary>
    /// The cache of the running build in the user's cache folder ($XDG_CACHE_HOME, ~/.cache, or the
    /// local application data folder), or none where there is no such folder.
    /// </summary>
    public static ArtCache? ForUser(string? fontPath)
    {
        try
        {
            string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                root = OperatingSystem.IsLinux() && home.Length > 0
                    ? Path.Combine(home, ".cache")
                    : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            }
            if (string.IsNullOrEmpty(root))
            {
                return null;
            }
            return new ArtCache(Path.Combine(root, "quillet-blocks", "pictures"), BuildIdentity(fontPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>What a painting depends on besides its name and look: the painters' code and the font file.</summary>
    public static string BuildIdentity(string? fontPath)
    {
        var text = new StringBuilder();
        text.Append(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId).Append('|');
        text.Append(typeof(Game.Art.SlideDropArt).Assembly.ManifestModule.ModuleVersionId).Append('|');
        text.Append(fontPath ?? "-");
        if (fontPath is not null && File.Exists(fontPath))
        {
            var info = new FileInfo(fontPath);
            text.Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks);
        }
        return text.ToString();
    }

    /// <summary>The file of a picture at one size in one look.</summary>
    internal string PathOf(string name, int frame, int width, int height, string look) =>
        Path.Combine(_folder, Hex($"{name}\n{frame}\n{width}x{height}\n{look}", 16) + ".px");

    /// <summary>The picture as it was painted before, as a new texture, or false.</summary>
    public bool TryLoad(string name, int frame, int width, int height, string look, out Texture2D texture)
    {
        uint id = 0;
        bool read = TryRead(name, frame, width, height, look, pixels =>
        {
            id = Rlgl.LoadTexture((void*)pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            return id != 0;
        });
        texture = read ? new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : default;
        if (read)
        {
            Loaded++;
        }
        return read;
    }

    /// <summary>
    /// Reads a kept picture and hands its RGBA bytes (valid during the call) to <paramref name="use"/>;
    /// false when there is none, or it is damaged (then kept aside), or <paramref name="use"/> says so.
    /// </summary>
    internal bool TryRead(string name, int frame, int width, int height, string look, Func<nint, bool> use)
    {
        if (_broken)
        {
            return false;
        }
        var path = PathOf(name, frame, width, height, look);
        long expected = HeaderBytes + (long)width * height * 4;
        byte* buffer = null;
        try
        {
            bool valid;
            using (var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long length = RandomAccess.GetLength(handle);
                valid = length == expected;
                if (valid)
                {
                    buffer = (byte*)NativeMemory.Alloc((nuint)length);
                    var bytes = new Span<byte>(buffer, (int)length);
                    int read = 0;
                    while (read < bytes.Length)
                    {
                        int n = RandomAccess.Read(handle, bytes[read..], read);
                        if (n <= 0)
                        {
                            break;
                        }
                        read += n;
                    }
                    valid = read == length
                        && MemoryMarshal.Read<uint>(bytes) == Magic
                        && MemoryMarshal.Read<int>(bytes[4..]) == width && MemoryMarshal.Read<int>(bytes[8..]) == height
                        && MemoryMarshal.Read<ulong>(bytes[12..]) == Checksum(bytes[HeaderBytes..]);
                }
            }
            if (!valid)
            {
                KeepAside(path);
                return false;
            }
            return use((nint)(buffer + HeaderBytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Broken($"painted pictures cannot be read from {_folder}: {e.Message}");
            return false;
        }
        finally
        {
            if (buffer is not null)
            {
                NativeMemory.Free(buffer);
            }
        }
    }

    /// <summary>Keeps a painted texture for later starts (read back from the GPU and written in full, or not at all).</summary>
    public void Save(string name, int frame, string look, Texture2D texture)
    {
        if (_broken || texture.Width <= 0 || texture.Height <= 0 || texture.Width > MaxSide || texture.Height > MaxSide)
        {
            return;
        }
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != texture.Width || image.Height != texture.Height)
            {
                return;
            }
            Write(PathOf(name, frame, image.Width, image.Height, look), image.Width, image.Height,
                new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            Saved++;
        }
        catch (DirectoryNotFoundException)
        {
            // the folder went away meanwhile: kept at a later painting
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Broken($"painted pictures cannot be kept in {_folder}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes a picture's file whole under another name, then puts it in place: a reader never sees half a file.</summary>
    internal void Write(string path, int width, int height, ReadOnlySpan<byte> pixels)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        MemoryMarshal.Write(header, Magic);
        MemoryMarshal.Write(header[4..], width);
        MemoryMarshal.Write(header[8..], height);
        MemoryMarshal.Write(header[12..], Checksum(pixels));
        Directory.CreateDirectory(_folder);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, header, 0);
            RandomAccess.Write(handle, pixels, HeaderBytes);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void Broken(string message)
    {
        _broken = true;
        Log.Warning(message + "; they are painted at each start");
    }

    private void KeepAside(string path)
    {
        if (!_reportedDamage)
        {
            _reportedDamage = true;
            Log.Warning($"painted picture {path} is damaged; kept aside as .bad and painted anew");
        }
        try
        {
            File.Move(path, path + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // painted anew and written over, all the same
        }
    }

    /// <summary>Pictures kept at most: past this (many window sizes) the folder starts over.</summary>
    internal const int MaxFiles = 4000;

    private static void RemoveOthers(string root, string keep)
    {
        try
        {
            if (!Directory.Exists(root))
            {
                return;
            }
            if (Directory.Exists(keep) && Directory.EnumerateFiles(keep).Skip(MaxFiles).Any())
            {
                foreach (var file in Directory.GetFiles(keep))
                {
                    File.Delete(file);
                }
            }
            foreach (var dir in Directory.GetDirectories(root))
            {
                // a folder in use by another build running now is left alone: only those unused for a day go
                if (!string.Equals(dir, keep, StringComparison.Ordinal) && Directory.GetLastWriteTimeUtc(dir) < DateTime.UtcNow.AddDays(-1))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // another start may be using them; left for a later one
        }
    }

    /// <summary>FNV-1a over the bytes, eight at a time.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words)
        {
            hash = (hash ^ w) * 1099511628211UL;
        }
        for (int i = words.Length * 8; i < bytes.Length; i++)
        {
            hash = (hash ^ bytes[i]) * 1099511628211UL;
        }
        return hash;
    }

    /// <summary>A name for a key: two 64-bit hashes of its text (no cipher library is woken for it at start).</summary>
    private static string Hex(string text, int bytes)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        Span<byte> both = stackalloc byte[16];
        MemoryMarshal.Write(both, Checksum(utf8));
        ulong second = 0x9E3779B97F4A7C15UL;
        foreach (byte b in utf8)
        {
            second = (second ^ b) * 0x100000001B3UL;
            second ^= second >> 29;
        }
        MemoryMarshal.Write(both[8..], second);
        return Convert.ToHexStringLower(both[..Math.Min(bytes, 16)]);
    }
}
