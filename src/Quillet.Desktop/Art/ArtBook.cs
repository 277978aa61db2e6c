using System.Numerics;
using System.Reflection;
using Quillet.Desktop.Rendering;
using Quillet.Platform.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The procedural art book. For a picture name, frame and pixel size it asks the first painter that
/// can paint the name to paint it into a fresh transparent texture, keeps the texture for reuse (least
/// recently used ones go first when the book is full) and hands it to the renderer. Pixel sizes are
/// rounded up to buckets (eight steps per doubling), so an animated scale repaints only a few sizes.
/// A name no painter knows gets a magenta box with the name in it, logged once.
/// </summary>
public sealed unsafe class ArtBook : IDisposable
{
    /// <summary>Largest texture side painted.</summary>
    public const int MaxSide = 2048;

    /// <summary>Pictures up to this side are painted at twice their size and halved (smooth edges).</summary>
    public const int SupersampleUpTo = 512;

    /// <summary>Frames a size must hold before it gets its own painting.</summary>
    public const int SettleFrames = 6;

    /// <summary>A painting at least this share of the size asked for may stand in for a picture drawn larger than at rest.</summary>
    public const float NearStandIn = 0.8f;

    internal const int MaxEntries = 900;
    private const long MaxPixels = 16L * 1024 * 1024;

    private readonly List<IPainter> _painters = new();
    private readonly Dictionary<string, IPainter?> _painterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<ArtKey, Entry> _cache = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly FontBook _fonts;
    private readonly List<ArtKey> _evictScratch = new();
    private readonly Dictionary<(string Name, int Frame), List<ArtKey>> _variants = new();
    private readonly List<ArtKey> _wanted = new();
    private readonly HashSet<ArtKey> _wantedSet = new();
    private readonly List<ArtKey> _queue = new();
    private readonly HashSet<ArtKey> _queued = new();
    private int _queueHead;
    private bool _inHub;
    private long _sceneStamp = -1;
    private int _releaseAfterFrames;
    private Dictionary<ArtKey, int> _streak = new();
    private Dictionary<ArtKey, int> _streakNext = new();
    private long _pixels;
    // pictures painted in the previous look, served until their new painting is done
    private readonly HashSet<ArtKey> _stale = new();
    private readonly List<ArtKey> _staleInUse = new();
    private readonly List<ArtKey> _staleScratch = new();
    private readonly List<Texture2D> _retired = new();
    private long _useStamp;
    private long _frameStartStamp;

    public ArtBook(FontBook fonts, IEnumerable<IPainter>? painters = null, ArtCache? kept = null)
    {
        _fonts = fonts;
        _kept = kept;
        _painters.AddRange(painters ?? DiscoverPainters(typeof(ArtBook).Assembly));
        _paint = PaintWithRaylib;
        _unload = Raylib.UnloadTexture;
        Current = this;
    }

    /// <summary>A book whose painting and unloading are given (the caching rules without a window).</summary>
    internal ArtBook(Func<ArtKey, Texture2D> paint, Action<Texture2D> unload)
    {
        _fonts = null!;
        _paint = paint;
        _unload = unload;
    }

    private readonly Func<ArtKey, Texture2D> _paint;
    private readonly Action<Texture2D> _unload;
    private readonly ArtCache? _kept;
    private readonly Queue<(ArtKey Key, string Look)> _toKeep = new();

    /// <summary>Pictures painted at an earlier start, kept on disk.</summary>
    public ArtCache? Kept => _kept;

    // what a painting depends on besides its name and size
    private static string Look => ColourSymbols.Enabled ? ThemePalette.Current + "|symbols" : ThemePalette.Current;

    /// <summary>The book of the running host (painters use its fonts through <see cref="PaintText"/>).</summary>
    internal static ArtBook? Current { get; private set; }

    internal FontBook Fonts => _fonts;

    /// <summary>How many times larger than the finished picture the painting in progress is (2 when supersampled).</summary>
    internal float PaintScale { get; private set; } = 1f;

    public IReadOnlyList<IPainter> Painters => _painters;

    /// <summary>Pictures painted since start (a measure of cache churn).</summary>
    public long PaintCount { get; private set; }

    /// <summary>Time spent painting since start, in milliseconds.</summary>
    public double PaintMilliseconds { get; private set; }

    public int CachedCount => _cache.Count;


    /// <summary>Goes up whenever a texture is unloaded (its id may then be handed to a new picture).</summary>
    public long Generation { get; private set; }

    /// <summary>Every public non-abstract painter type of the assembly, made with its parameterless constructor.</summary>
    public static List<IPainter> DiscoverPainters(Assembly assembly)
    {
        var found = new List<IPainter>();
        foreach (var t in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IPainter).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            try
            {
                found.Add((IPainter)Activator.CreateInstance(t)!);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"painter {t.Name} could not be made: {e.InnerException?.Message}");
            }
        }
        return found;
    }

    /// <summary>Pictures asked for ahead of need that are not painted yet.</summary>
    public int QueuedCount => _queue.Count - _queueHead;

    /// <summary>Pictures released because the scene that used them was left.</summary>
    public long ReleasedCount { get; private set; }

    /// <summary>
    /// Marks the start of a frame: pictures handed out from here on stay loaded until the frame is drawn.
    /// The second frame after a change of scene releases what the scene before used and the new one
    /// neither drew nor asked for ahead in its first frame (see <see cref="SceneChanged"/>).
    /// </summary>
    public void BeginFrame()
    {
        if (_releaseAfterFrames > 0 && --_releaseAfterFrames == 0)
        {
            ReleaseLeftBehind();
        }
        _frameStartStamp = _useStamp;
        // the old look's textures are let go only once the frame that may have drawn them is over
        foreach (var t in _retired)
        {
            _unload(t);
        }
        if (_retired.Count > 0)
        {
            Generation++;
            _retired.Clear();
        }
    }

    /// <summary>
    /// A new scene is shown. Once it has drawn a frame, every picture it did not use in that frame is
    /// released, except the pictures of the hub scene (the menu, which every game returns to, so its
    /// pictures are kept ready for the way back).
    /// </summary>
    public void SceneChanged(bool hub)
    {
        _inHub = hub;
        _sceneStamp = _useStamp;
        _releaseAfterFrames = 2;
        ScanRequested = true;
        // what the scene before asked for ahead and never got is not wanted any more
        _queue.Clear();
        _queued.Clear();
        _queueHead = 0;
    }

    /// <summary>
    /// Set by a change of scene: the renderer asks, in the new scene's first frame, for every picture
    /// of its tree (hidden popups included) ahead of need, and clears this.
    /// </summary>
    public bool ScanRequested { get; set; }

    private void ReleaseLeftBehind()
    {
        _evictScratch.Clear();
        foreach (var kv in _cache)
        {
            if (kv.Value.LastUse <= _sceneStamp && !kv.Value.Hub)
            {
                _evictScratch.Add(kv.Key);
            }
        }
        foreach (var key in _evictScratch)
        {
            Remove(key);
            ReleasedCount++;
        }
    }

    /// <summary>
    /// Switches the look. Every picture already painted keeps being served while it is painted again
    /// in the new look, the ones on screen first and then the rest, within the paint budget of the
    /// following frames: no frame waits for a whole screen to be repainted.
    /// </summary>
    public void SetTheme(string theme)
    {
        if (theme == ThemePalette.Current)
        {
            return;
        }
        ThemePalette.Current = theme;
        _stale.Clear();
        _staleInUse.Clear();
        foreach (var key in _cache.Keys)
        {
            _stale.Add(key);
        }
    }

    /// <summary>Pictures still waiting for their painting in the look in use.</summary>
    public int StaleCount => _stale.Count;

    /// <summary>
    /// Asks for a picture ahead of need at (at least) the given pixel size: unless it is painted
    /// already, it is queued and painted by <see cref="PaintWanted"/> within its budget, in the order
    /// asked. A picture asked for this way counts as used this frame.
    /// </summary>
    public void Prefetch(string name, int frame, float pixelWidth, float pixelHeight)
    {
        var key = new ArtKey(name, frame, Bucket(pixelWidth), Bucket(pixelHeight));
        if (_cache.TryGetValue(key, out var entry))
        {
            Touch(entry);
            return;
        }
        if (_queued.Add(key))
        {
            _queue.Add(key);
        }
    }

    private void Touch(Entry entry)
    {
        entry.LastUse = ++_useStamp;
        entry.Hub |= _inHub;
    }

    /// <summary>Rounds a pixel extent up to its bucket.</summary>
    public static int Bucket(float pixels)
    {
        int n = (int)MathF.Ceiling(pixels);
        if (n <= 8)
        {
            return 8;
        }
        int step = Math.Max(8, (int)BitOperations.RoundUpToPowerOf2((uint)n) / 16);
        return Math.Min(MaxSide, (n + step - 1) / step * step);
    }

    /// <summary>
    /// The texture of a picture at (at least) the given pixel size, painting it on first use. Call
    /// outside texture mode: painting binds the picture's own target.
    /// </summary>
    public Texture2D Get(string name, int frame, float pixelWidth, float pixelHeight) =>
        Get(name, frame, pixelWidth, pixelHeight, pixelWidth, pixelHeight);

    /// <summary>
    /// The texture of a picture drawn at <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/>
    /// whose size at rest (scale 1) is <paramref name="naturalWidth"/> × <paramref name="naturalHeight"/>.
    /// A size not painted yet is served, for this frame, by a larger painting of the same picture when
    /// there is one, and painted later within <see cref="PaintWanted"/>'s budget; otherwise the larger
    /// of the two sizes is painted at once. So a picture that grows or shrinks in an animation costs a
    /// few paintings, not one per frame.
    /// </summary>
    public Texture2D Get(string name, int frame, float pixelWidth, float pixelHeight, float naturalWidth, float naturalHeight)
    {
        var key = new ArtKey(name, frame, Bucket(pixelWidth), Bucket(pixelHeight));
        if (_cache.TryGetValue(key, out var entry))
        {
            Touch(entry);
            if (_stale.Count > 0 && _stale.Contains(key))
            {
                _staleInUse.Add(key);
            }
            return entry.Texture;
        }
        if (FindLarger(key) is { } larger)
        {
            Touch(larger);
            if (_wantedSet.Add(key))
            {
                _wanted.Add(key);
            }
            return larger.Texture;
        }
        var now = key;
        if ((naturalWidth < pixelWidth || naturalHeight < pixelHeight) && FindLarger(key, NearStandIn) is { } near)
        {
            // drawn larger than at rest (an overshoot): a painting nearly as large stands in until
            // the size holds still
            Touch(near);
            if (_wantedSet.Add(key))
            {
                _wanted.Add(key);
            }
            return near.Texture;
        }
        if (naturalWidth >= pixelWidth && naturalHeight >= pixelHeight)
        {
            now = new ArtKey(name, frame, Bucket(naturalWidth), Bucket(naturalHeight));
            if (now != key && _wantedSet.Add(key))
            {
                _wanted.Add(key);
            }
            if (_cache.TryGetValue(now, out var natural))
            {
                Touch(natural);
                return natural.Texture;
            }
        }
        return Add(now, _paint(now)).Texture;
    }

    /// <summary>
    /// Paints, until <paramref name="budgetMilliseconds"/> is spent (the first painting of a frame always
    /// runs, so the work goes on), first the sizes that a stand-in has served for
    /// <see cref="SettleFrames"/> frames in a row (a size that holds still; a size that changes as a
    /// scale animation runs keeps its stand-in), then the pictures asked for ahead of need. Call
    /// outside texture mode.
    /// </summary>
    public void PaintWanted(double budgetMilliseconds)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool spent = RepaintStale(started, budgetMilliseconds);
        _streakNext.Clear();
        for (int i = 0; i < _wanted.Count; i++)
        {
            var key = _wanted[i];
            if (_cache.ContainsKey(key))
            {
                continue;
            }
            int streak = _streak.TryGetValue(key, out int before) ? before + 1 : 1;
            if (streak >= SettleFrames && !spent)
            {
                Add(key, _paint(key));
                spent = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMilliseconds;
                continue;
            }
            _streakNext[key] = streak;
        }
        (_streak, _streakNext) = (_streakNext, _streak);
        _wantedSet.Clear();
        _wanted.Clear();
        while (!spent && _queueHead < _queue.Count)
        {
            var key = _queue[_queueHead++];
            _queued.Remove(key);
            if (!_cache.ContainsKey(key))
            {
                Touch(Add(key, _paint(key)));
                spent = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMilliseconds;
            }
        }
        if (_queueHead == _queue.Count)
        {
            _queue.Clear();
            _queueHead = 0;
        }
        // with nothing left to paint, pictures painted since are kept on disk for the next start
        while (!spent && _queueHead == _queue.Count && _toKeep.TryDequeue(out var next))
        {
            if (next.Look == Look && _cache.TryGetValue(next.Key, out var painted))
            {
                _kept!.Save(next.Key.Name, next.Key.Frame, next.Look, painted.Texture);
                spent = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMilliseconds;
            }
        }
    }

    // Paints stale pictures in the new look, those on screen first; true when the budget is spent.
    private bool RepaintStale(long started, double budgetMilliseconds)
    {
        if (_stale.Count == 0)
        {
            return false;
        }
        _staleScratch.Clear();
        _staleScratch.AddRange(_staleInUse);
        _staleScratch.AddRange(_stale);
        foreach (var key in _staleScratch)
        {
            if (!_stale.Remove(key) || !_cache.TryGetValue(key, out var old))
            {
                continue;
            }
            _retired.Add(old.Texture);
            _cache[key] = new Entry(_paint(key), old.LastUse) { Hub = old.Hub };
            PaintCount++;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMilliseconds)
            {
                _staleInUse.Clear();
                return true;
            }
        }
        _staleInUse.Clear();
        return false;
    }

    private Entry Add(ArtKey key, Texture2D texture)
    {
        PaintCount++;
        var entry = new Entry(texture, ++_useStamp) { Hub = _inHub };
        _cache[key] = entry;
        var id = (key.Name, key.Frame);
        if (!_variants.TryGetValue(id, out var list))
        {
            list = new List<ArtKey>(4);
            _variants[id] = list;
        }
        list.Add(key);
        _pixels += (long)texture.Width * texture.Height;
        if (_cache.Count > MaxEntries || _pixels > MaxPixels)
        {
            Evict();
        }
        return entry;
    }

    /// <summary>
    /// The smallest painting of the same picture and frame that is at least as large as
    /// <paramref name="key"/> (or <paramref name="share"/> of it on each side).
    /// </summary>
    private Entry? FindLarger(ArtKey key, float share = 1f)
    {
        if (!_variants.TryGetValue((key.Name, key.Frame), out var list))
        {
            return null;
        }
        Entry? best = null;
        long bestArea = long.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i];
            long area = (long)k.Width * k.Height;
            if (k.Width >= key.Width * share && k.Height >= key.Height * share && area < bestArea && _cache.TryGetValue(k, out var e))
            {
                best = e;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>True when some painter paints this name.</summary>
    public bool Knows(string name) => PainterFor(name) is not null;

    private IPainter? PainterFor(string name)
    {
        if (!_painterByName.TryGetValue(name, out var p))
        {
            p = null;
            foreach (var candidate in _painters)
            {
                bool can;
                try
                {
                    can = candidate.CanPaint(name);
                }
                catch (Exception e)
                {
                    Log.Error($"painter {candidate.GetType().Name} failed on '{name}': {e.Message}");
                    can = false;
                }
                if (can)
                {
                    p = candidate;
                    break;
                }
            }
            _painterByName[name] = p;
        }
        return p;
    }

    private Texture2D PaintWithRaylib(ArtKey key)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        string look = Look;
        if (_kept is not null && _kept.TryLoad(key.Name, key.Frame, key.Width, key.Height, look, out var kept))
        {
            Raylib.SetTextureFilter(kept, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(kept, TextureWrap.Clamp);
            PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            return kept;
        }
        // Raylib's shapes have hard edges: small pictures are painted at twice the size and then
        // halved with a bilinear copy, which averages each 2×2 block and smooths every edge
        bool supersample = Math.Max(key.Width, key.Height) <= SupersampleUpTo;
        int w = supersample ? key.Width * 2 : key.Width;
        int h = supersample ? key.Height * 2 : key.Height;
        var (painted, paintedFbo) = NewTarget(w, h);
        Raylib.BeginTextureMode(painted);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Blend.BeginStraight();
        var painter = PainterFor(key.Name);
        PaintScale = supersample ? 2f : 1f;
        bool done = false;
        if (painter is not null)
        {
            try
            {
                painter.Paint(key.Name, key.Frame, w, h);
                ColourSymbols.Overlay(key.Name, w, h);
                done = true;
            }
            catch (Exception e)
            {
                Raylib.EndScissorMode();
                if (_reported.Add(key.Name))
                {
                    Log.Error($"painter {painter.GetType().Name} failed to paint '{key.Name}': {e.Message}");
                }
            }
        }
        else if (_reported.Add(key.Name))
        {
            Log.Warning($"no painter for picture '{key.Name}'; drawing a placeholder");
        }
        if (!done)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            PaintPlaceholder(key.Name, w, h);
        }
        PaintScale = 1f;
        Blend.End();
        Raylib.EndTextureMode();
        Rlgl.UnloadFramebuffer(paintedFbo);

        var result = painted.Texture;
        if (supersample)
        {
            var (half, halfFbo) = NewTarget(key.Width, key.Height);
            Raylib.SetTextureFilter(painted.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(half);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // a plain copy: the painted texels (already premultiplied) replace the empty ones
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(painted.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, key.Width, key.Height), Vector2.Zero, 0f, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            Rlgl.UnloadFramebuffer(halfFbo);
            Raylib.UnloadTexture(painted.Texture);
            result = half.Texture;
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(result, TextureWrap.Clamp);
        if (done && _kept is not null)
        {
            // written to the disk later, in a frame with time to spare (reading a texture back waits for the GPU)
            _toKeep.Enqueue((key, look));
        }
        PaintMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return result;
    }

    /// <summary>A transparent texture with a colour-only framebuffer (2-D painting needs no depth).</summary>
    private static (RenderTexture2D Target, uint Fbo) NewTarget(int w, int h)
    {
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return (new RenderTexture2D { Id = fbo, Texture = tex }, fbo);
    }

    private void PaintPlaceholder(string name, int w, int h)
    {
        var magenta = new RColor(255, 0, 255, 255);
        Raylib.DrawRectangle(0, 0, w, h, new RColor(255, 0, 255, 60));
        float t = MathF.Max(2f, MathF.Min(w, h) * 0.06f);
        Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, w, h), t, magenta);
        if (w >= 24 && h >= 12)
        {
            float size = MathF.Max(10f, MathF.Min(h * 0.3f, 28f));
            var font = _fonts.ForSize(size);
            var m = Raylib.MeasureTextEx(font, name, size, 0f);
            if (m.X > w - 2 * t)
            {
                size *= (w - 2 * t) / m.X;
                m = Raylib.MeasureTextEx(font, name, size, 0f);
            }
            Blend.BeginPremultiplied();
            Raylib.DrawTextEx(font, name, new Vector2((w - m.X) / 2f, (h - m.Y) / 2f), size, 0f, magenta);
            Blend.BeginStraight();
        }
    }

    private void Evict()
    {
        // drop the least recently used half of the surplus and then some, so eviction is rare
        _evictScratch.Clear();
        foreach (var kv in _cache)
        {
            _evictScratch.Add(kv.Key);
        }
        _evictScratch.Sort((a, b) => _cache[a].LastUse.CompareTo(_cache[b].LastUse));
        int target = MaxEntries * 3 / 4;
        long pixelTarget = MaxPixels * 3 / 4;
        foreach (var key in _evictScratch)
        {
            if (_cache.Count <= target && _pixels <= pixelTarget)
            {
                break;
            }
            if (_cache[key].LastUse > _frameStartStamp)
            {
                continue;
            }
            Remove(key);
        }
    }

    private void Remove(ArtKey key)
    {
        var e = _cache[key];
        _unload(e.Texture);
        _cache.Remove(key);
        if (_variants.TryGetValue((key.Name, key.Frame), out var list))
        {
            list.Remove(key);
        }
        _pixels -= (long)e.Texture.Width * e.Texture.Height;
        Generation++;
    }

    /// <summary>Unloads every painting of the pictures whose names match (they are painted anew when next drawn).</summary>
    public int Forget(Func<string, bool> names)
    {
        _evictScratch.Clear();
        foreach (var key in _cache.Keys)
        {
            if (names(key.Name))
            {
                _evictScratch.Add(key);
            }
        }
        foreach (var key in _evictScratch)
        {
            Remove(key);
            _wantedSet.Remove(key);
        }
        _wanted.RemoveAll(k => names(k.Name));
        return _evictScratch.Count;
    }

    public void Dispose()
    {
        Generation++;
        foreach (var t in _retired)
        {
            _unload(t);
        }
        _retired.Clear();
        foreach (var e in _cache.Values)
        {
            _unload(e.Texture);
        }
        _cache.Clear();
        _variants.Clear();
        _pixels = 0;
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    /// <summary>A picture at one painted size.</summary>
    internal readonly record struct ArtKey(string Name, int Frame, int Width, int Height);

    private sealed class Entry(Texture2D texture, long lastUse)
    {
        public Texture2D Texture { get; } = texture;

        public long LastUse { get; set; } = lastUse;

        /// <summary>Used while the hub scene was shown: kept when a scene is left.</summary>
        public bool Hub { get; set; }
    }
}
