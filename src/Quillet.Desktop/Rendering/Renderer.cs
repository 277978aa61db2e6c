using System.Numerics;
using System.Runtime.InteropServices;
using Quillet.Desktop.Art;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Raylib_cs;
using PColor = Quillet.Platform.Nodes.Color;
using RColor = Raylib_cs.Color;
using Camera2D = Quillet.Platform.Nodes.Camera2D;

namespace Quillet.Desktop.Rendering;

/// <summary>
/// Draws the node tree into the 720×1280 virtual screen: the world layer through the camera, sorted by
/// drawing order, then by depth (farther first), then tree order; then the canvas layer depth first
/// with siblings stably sorted by order. Transforms, tints and group alpha are combined down the tree,
/// hidden subtrees are skipped, and masks clip by scissor. The renderer only reads the tree.
/// Collection reuses its lists, so a warm frame allocates nothing.
/// </summary>
public sealed class Renderer
{
    /// <summary>
    /// Time each frame may spend painting sizes that a stand-in served (animations settle within a few
    /// frames) and pictures asked for ahead of need; a painting is only begun within it.
    /// </summary>
    public const double PaintBudgetMilliseconds = 5.0;

    private readonly ArtBook _art;
    private readonly TextRenderer _text;
    private readonly List<DrawItem> _world = new(1024);
    private readonly List<DrawItem> _canvas = new(1024);
    private readonly List<DrawItem> _preloadWorld = new(256);
    private readonly List<DrawItem> _preloadCanvas = new(64);
    private readonly List<Node> _siblings = new(256);
    private readonly Comparison<DrawItem> _worldOrder = CompareWorld;
    private int _seq;
    private BlendKind _blend;
    private ClipRect _clip;
    private ClipRect _frameScissor = ClipRect.None;
    private int _fullFrames;
    private int _probe;
    private Image _probeImage;
    private readonly StillLayer _layer = new();
    private readonly List<FrameKey> _shownKeys = new(512);
    private readonly List<FrameKey> _frameKeys = new(512);
    private int _shownWidth, _shownHeight;
    private long _shownGeneration = -1;
    private int _unchangedRun;

    /// <summary>
    /// A window whose picture has not changed is still drawn again after this many frames, so that
    /// whatever covered it (another window, a desktop without a compositor) is never left for long.
    /// </summary>
    public const int RedrawAtLeastEvery = 30;

    /// <summary>
    /// True once it is known that the window keeps the picture of the last frame in the buffer the next
    /// frame is drawn into (a software renderer that copies on swap): then a frame over the still layer
    /// is drawn only where something changed. Unknown or not the case: every frame is drawn whole.
    /// </summary>
    public bool KeepsPicture { get; private set; }

    /// <summary>Frames drawn only where they changed.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Reads the finished frame back, before it is shown, to compare with the buffer the next frame finds.</summary>
    private void StartProbe()
    {
        _probeImage = Raylib.LoadImageFromScreen();
        _probe = 1;
    }

    private unsafe void FinishProbe()
    {
        var found = Raylib.LoadImageFromScreen();
        long bytes = (long)found.Width * found.Height * 4;
        KeepsPicture = found.Data != null && _probeImage.Data != null && found.Width == _probeImage.Width && found.Height == _probeImage.Height
            && found.Format == PixelFormat.UncompressedR8G8B8A8 && _probeImage.Format == found.Format && bytes < int.MaxValue
            && new ReadOnlySpan<byte>(found.Data, (int)bytes).SequenceEqual(new ReadOnlySpan<byte>(_probeImage.Data, (int)bytes));
        Raylib.UnloadImage(found);
        Raylib.UnloadImage(_probeImage);
        _probeImage = default;
        _probe = 2;
        Quillet.Platform.Diagnostics.Log.Info(KeepsPicture
            ? "drawing: the window keeps its last picture; still screens are drawn again only where they change"
            : "drawing: the window does not keep its last picture; every frame is drawn whole");
    }

    /// <summary>Items of the last drawn frame that the still layer stood for.</summary>
    public int LayerCount => _layer.Count;

    /// <summary>Frames that were not drawn because the window already showed exactly that picture.</summary>
    public long UnchangedFrames { get; private set; }

    public Renderer(ArtBook art, TextRenderer text)
    {
        _art = art;
        _text = text;
    }

    /// <summary>Visuals drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draws the engine's layers into <paramref name="target"/> (a 720×1280 render texture).</summary>
    public void Render(Engine engine, RenderTexture2D target)
    {
        Collect(engine, Matrix3x2.Identity, 1f, ClipRect.None);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        DrawCollected();
        Raylib.EndTextureMode();
    }

    /// <summary>Frames that clear the whole window after its size changed: one per buffer of the swap chain, and one to spare.</summary>
    private const int BuffersToClear = 3;

    private int _windowWidth = -1, _windowHeight = -1;
    private int _clearsLeft;

    /// <summary>
    /// Draws the engine's layers straight into the window, the virtual screen placed at
    /// <paramref name="offset"/> and scaled by <paramref name="scale"/> (the letterbox), clipped to it,
    /// on black bars. Pictures and text are laid out at the window's own pixel size, so nothing is drawn
    /// at a larger size only to be shrunk afterwards. Begins the window's drawing, which the caller
    /// ends, and returns true; returns false, drawing nothing, when the frame would be exactly the
    /// picture the window shows already (an idle menu, a paused game), up to <see cref="RedrawAtLeastEvery"/>.
    /// </summary>
    /// <param name="inPixels">The sizes are the framebuffer's real pixels (a high-DPI window): drawing
    /// ignores the window's own logical-to-pixel scale.</param>
    public bool RenderToWindow(Engine engine, Vector2 offset, float scale, int windowWidth, int windowHeight, bool inPixels = false)
    {
        var view = new Matrix3x2(scale, 0f, 0f, scale, offset.X, offset.Y);
        int x0 = (int)MathF.Round(offset.X), y0 = (int)MathF.Round(offset.Y);
        int x1 = (int)MathF.Round(offset.X + Camera2D.ScreenWidth * scale), y1 = (int)MathF.Round(offset.Y + Camera2D.ScreenHeight * scale);
        // a letterbox that fills the window needs no scissor
        var frame = x0 <= 0 && y0 <= 0 && x1 >= windowWidth && y1 >= windowHeight
            ? ClipRect.None
            : new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Collect(engine, view, scale, frame);
        if (SameAsShown(windowWidth, windowHeight))
        {
            UnchangedFrames++;
            return false;
        }
        bool layered = frame.IsNone ? _layer.Prepare(this, _frameKeys, windowWidth, windowHeight) : _layer.Drop();
        Raylib.BeginDrawing();
        if (inPixels)
        {
            Rlgl.LoadIdentity();
        }
        // the probe reads the buffer as this frame finds it, before anything clears or draws
        bool probed = _probe == 1;
        if (probed)
        {
            FinishProbe();
        }
        if (windowWidth != _windowWidth || windowHeight != _windowHeight)
        {
            // after a resize the buffers still hold pictures of the old size: every buffer is
            // cleared once whole, or the rim around the letterbox keeps stale pixels
            _windowWidth = windowWidth;
            _windowHeight = windowHeight;
            _clearsLeft = BuffersToClear;
        }
        bool cleared = false;
        if (_clearsLeft > 0)
        {
            _clearsLeft--;
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            cleared = true;
        }
        var part = ClipRect.None;
        if (!probed && layered && KeepsPicture && !inPixels && !cleared)
        {
            // (a high-DPI window's scissor is scaled by the window: it is always drawn whole)
            part = _layer.Changed;
        }
        if (layered)
        {
            // the layer is opaque and covers the window: it stands for the clear and the items it holds;
            // where the window keeps its last picture, only the part that changed is drawn again
            if (!part.IsNone)
            {
                _frameScissor = part;
                _clip = ClipRect.None;
                Raylib.BeginScissorMode(part.X, part.Y, Math.Max(0, part.W), Math.Max(0, part.H));
                PartialFrames++;
            }
            Rlgl.DisableBackfaceCulling();
            _blend = BlendKind.None;
            SetBlend(BlendKind.Premultiplied);
            _layer.Draw();
            DrawCollected(_layer.InLayer, false);
            if (!part.IsNone)
            {
                Raylib.EndScissorMode();
                _frameScissor = ClipRect.None;
            }
        }
        else
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            DrawCollected();
        }
        // the probe needs a frame unlike the one before it, so that an older buffer cannot pass for it
        if (part.IsNone && _probe == 0 && _unchangedRun == 0 && _clearsLeft == 0 && ++_fullFrames >= 3)
        {
            StartProbe();
        }
        return true;
    }

    /// <summary>
    /// True when this frame's items, window size and pictures are those of the frame last drawn into
    /// the window (and it was drawn recently enough); otherwise remembers this frame as the one shown.
    /// </summary>
    private bool SameAsShown(int windowWidth, int windowHeight)
    {
        _frameKeys.Clear();
        AddKeys(_world);
        AddKeys(_canvas);
        bool same = windowWidth == _shownWidth && windowHeight == _shownHeight && _art.Generation == _shownGeneration
            && _unchangedRun < RedrawAtLeastEvery - 1 && _frameKeys.Count == _shownKeys.Count;
        for (int i = 0; same && i < _frameKeys.Count; i++)
        {
            same = _frameKeys[i].Equals(_shownKeys[i]);
        }
        if (same)
        {
            _unchangedRun++;
            return true;
        }
        _unchangedRun = 0;
        _shownWidth = windowWidth;
        _shownHeight = windowHeight;
        _shownGeneration = _art.Generation;
        _shownKeys.Clear();
        _shownKeys.AddRange(_frameKeys);
        return false;
    }

    private void AddKeys(List<DrawItem> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            var tint = Blend.Premultiplied(item.Node.Tint, item.Alpha);
            uint packed = (uint)tint.R | ((uint)tint.G << 8) | ((uint)tint.B << 16) | ((uint)tint.A << 24);
            switch (item.Node.Visual)
            {
                case SpriteVisual sprite:
                    _frameKeys.Add(new FrameKey(item.Skip ? 0u : item.Texture.Id, item.M, packed, sprite.FillAmount, (int)sprite.FillMethod, item.Clip, item.Skip, null, 0f, default, null));
                    break;
                case TextVisual text:
                    _frameKeys.Add(new FrameKey(0u, item.M, packed, 0f, (int)text.Align, item.Clip, false, text.Text, text.FontSize, text.Color, text.Outline));
                    break;
            }
        }
    }

    /// <summary>What decides the pixels of one drawn item: a sprite's picture and fill, or a text's words, size and colours.</summary>
    internal readonly record struct FrameKey(uint Texture, Matrix3x2 M, uint Tint, float Fill, int Method, ClipRect Clip, bool Skip, string? Text, float Size, PColor TextColor, PColor? Outline);

    /// <summary>
    /// Collects and sorts this frame's visuals through <paramref name="view"/> (virtual screen to target
    /// pixels) and has their pictures painted, all before a target is bound.
    /// </summary>
    private void Collect(Engine engine, in Matrix3x2 view, float viewScale, ClipRect frame)
    {
        _art.BeginFrame();
        _world.Clear();
        _canvas.Clear();
        _preloadWorld.Clear();
        _preloadCanvas.Clear();
        _seq = 0;

        var cam = engine.Camera;
        float ppu = Camera2D.ScreenHeight / (2f * MathF.Max(1e-4f, cam.HalfHeight));
        var worldView = new Matrix3x2(ppu, 0f, 0f, -ppu, Camera2D.ScreenWidth / 2f - cam.Position.X * ppu, Camera2D.ScreenHeight / 2f + cam.Position.Y * ppu) * view;
        var canvasView = new Matrix3x2(1f, 0f, 0f, -1f, Camera2D.ScreenWidth / 2f, Camera2D.ScreenHeight / 2f) * view;

        var children = engine.WorldRoot.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectWorld(children[i], worldView, 1f, 0, 0f, frame, frame);
        }
        CollectionsMarshal.AsSpan(_world).Sort(_worldOrder);
        CollectCanvasChildren(engine.CanvasRoot, canvasView, 1f, frame, frame, isRoot: true);

        // pictures are painted (into their own targets) before the screen target is bound
        ResolveTextures(_world, ppu * viewScale);
        ResolveTextures(_canvas, viewScale);
        Prefetch(_preloadWorld);
        Prefetch(_preloadCanvas);
        if (_art.ScanRequested)
        {
            _art.ScanRequested = false;
            ScanAhead(engine.WorldRoot, ppu * viewScale);
            ScanAhead(engine.CanvasRoot, viewScale);
        }
        _art.PaintWanted(PaintBudgetMilliseconds);
    }

    /// <summary>
    /// Draws the collected items (world first, then canvas); with a <paramref name="mask"/>, only those
    /// whose entry is <paramref name="drawWhere"/>.
    /// </summary>
    private void DrawCollected(bool[]? mask = null, bool drawWhere = true)
    {
        Rlgl.DisableBackfaceCulling();
        if (mask is null)
        {
            _blend = BlendKind.None;
        }
        _clip = ClipRect.None;
        DrawRange(mask, drawWhere);
        if (!_clip.IsNone)
        {
            Raylib.EndScissorMode();
        }
        if (_blend != BlendKind.None)
        {
            Blend.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastDrawCount = _world.Count + _canvas.Count;
    }

    internal long ArtGeneration => _art.Generation;

    /// <summary>Items collected this frame (world and canvas).</summary>
    internal int ItemCount => _world.Count + _canvas.Count;

    private ref DrawItem ItemAt(int i) =>
        ref i < _world.Count ? ref CollectionsMarshal.AsSpan(_world)[i] : ref CollectionsMarshal.AsSpan(_canvas)[i - _world.Count];

    /// <summary>
    /// Where item <paramref name="i"/> may put pixels in the window (at least; a text's box is taken
    /// generously), and the area its picture covers when it is a whole sprite (0 otherwise).
    /// </summary>
    internal ClipRect ItemBounds(int i, out float solidArea)
    {
        ref var item = ref ItemAt(i);
        solidArea = 0f;
        ClipRect rect;
        switch (item.Node.Visual)
        {
            case SpriteVisual sprite:
                rect = ScreenRect(item.M, sprite.Size);
                if (sprite.FillAmount >= 1f && !item.Skip)
                {
                    solidArea = MathF.Abs(item.M.M11 * item.M.M22 - item.M.M12 * item.M.M21) * sprite.Size.X * sprite.Size.Y;
                }
                break;
            case TextVisual text:
                float unit = new Vector2(item.M.M21, item.M.M22).Length();
                float px = text.FontSize * unit;
                var size = _text.Measure(text, px);
                // the outline and the glyphs' overhang stay inside the margin
                float margin = MathF.Max(1.5f, px * 0.07f) + px * 0.15f + 3f;
                float cx = item.M.M31, cy = item.M.M32;
                bool turned = MathF.Abs(item.M.M12) > 1e-3f * MathF.Abs(item.M.M11) + 1e-6f;
                float left, right, half;
                if (turned)
                {
                    // a turned text stays inside the circle round its centre that holds it at any alignment
                    half = size.X + size.Y + margin;
                    left = cx - half;
                    right = cx + half;
                }
                else
                {
                    half = size.Y / 2f + margin;
                    (left, right) = text.Align switch
                    {
                        TextAlign.Left => (cx - margin, cx + size.X + margin),
                        TextAlign.Right => (cx - size.X - margin, cx + margin),
                        _ => (cx - size.X / 2f - margin, cx + size.X / 2f + margin),
                    };
                }
                int x0 = (int)MathF.Floor(left), x1 = (int)MathF.Ceiling(right);
                int y0 = (int)MathF.Floor(cy - half), y1 = (int)MathF.Ceiling(cy + half);
                rect = new ClipRect(x0, y0, x1 - x0, y1 - y0);
                break;
            default:
                rect = new ClipRect(0, 0, 0, 0);
                break;
        }
        return item.Clip.IsNone ? rect : rect.Intersect(item.Clip);
    }

    /// <summary>Frees the renderer's own textures (before the window closes).</summary>
    public void Release() => _layer.Unload();

    /// <summary>Draws the items of the frame whose <paramref name="mask"/> entry is <paramref name="drawWhere"/> (all without a mask), world first, then canvas.</summary>
    private void DrawRange(bool[]? mask, bool drawWhere)
    {
        DrawAll(_world, mask, drawWhere, 0);
        DrawAll(_canvas, mask, drawWhere, _world.Count);
    }

    /// <summary>
    /// Draws the items of this frame marked in <paramref name="mask"/> into <paramref name="target"/> over
    /// opaque black, exactly as they would be drawn into the window.
    /// </summary>
    internal void Bake(RenderTexture2D target, bool[] mask)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        _blend = BlendKind.None;
        _clip = ClipRect.None;
        DrawRange(mask, true);
        if (!_clip.IsNone)
        {
            Raylib.EndScissorMode();
        }
        if (_blend != BlendKind.None)
        {
            Blend.End();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        _blend = BlendKind.None;
        _clip = ClipRect.None;
    }

    // ---- collection ----

    private static Matrix3x2 LocalMatrix(Node node, bool childOfCanvasRoot)
    {
        var p = node.LocalPosition;
        float y = p.Y;
        if (childOfCanvasRoot)
        {
            y += node.Anchor switch
            {
                Anchor.Top => Camera2D.ScreenHeight / 2f,
                Anchor.Bottom => -Camera2D.ScreenHeight / 2f,
                _ => 0f,
            };
        }
        var s = node.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (node.LocalRotation != 0f)
        {
            m *= Matrix3x2.CreateRotation(node.LocalRotation * MathF.PI / 180f);
        }
        m.M31 = m.M31 + p.X;
        m.M32 = m.M32 + y;
        return m;
    }

    private void CollectWorld(Node node, in Matrix3x2 parent, float parentAlpha, int parentOrder, float parentZ, ClipRect clipAll, ClipRect mask)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        var m = LocalMatrix(node, false) * parent;
        float alpha = parentAlpha * node.Alpha;
        int order = parentOrder + node.Order;
        float z = parentZ + node.LocalPosition.Z;
        Visit(node, m, alpha, ref clipAll, ref mask, _world, order, z);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectWorld(children[i], m, alpha, order, z, clipAll, mask);
        }
    }

    private void CollectCanvasChildren(Node node, in Matrix3x2 m, float alpha, ClipRect clipAll, ClipRect mask, bool isRoot)
    {
        var children = node.Children;
        if (children.Count == 0)
        {
            return;
        }
        int start = _siblings.Count;
        for (int i = 0; i < children.Count; i++)
        {
            _siblings.Add(children[i]);
        }
        int end = _siblings.Count;
        for (int i = start + 1; i < end; i++)
        {
            var item = _siblings[i];
            int j = i - 1;
            while (j >= start && _siblings[j].Order > item.Order)
            {
                _siblings[j + 1] = _siblings[j];
                j--;
            }
            _siblings[j + 1] = item;
        }
        for (int i = start; i < end; i++)
        {
            CollectCanvas(_siblings[i], m, alpha, clipAll, mask, isRoot);
        }
        _siblings.RemoveRange(start, end - start);
    }

    private void CollectCanvas(Node node, in Matrix3x2 parent, float parentAlpha, ClipRect clipAll, ClipRect mask, bool childOfRoot)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        var m = LocalMatrix(node, childOfRoot) * parent;
        float alpha = parentAlpha * node.Alpha;
        Visit(node, m, alpha, ref clipAll, ref mask, _canvas, 0, 0f);
        CollectCanvasChildren(node, m, alpha, clipAll, mask, isRoot: false);
    }

    private void Visit(Node node, in Matrix3x2 m, float alpha, ref ClipRect clipAll, ref ClipRect mask, List<DrawItem> into, int order, float z)
    {
        switch (node.Visual)
        {
            case SpriteVisual { Preload: true }:
                (ReferenceEquals(into, _world) ? _preloadWorld : _preloadCanvas).Add(new DrawItem(node, m, 1f, order, z, 0, ClipRect.None));
                break;
            case SpriteVisual sprite:
                if (alpha > 0.001f && node.Tint.A > 0.001f)
                {
                    var clip = sprite.Masked ? clipAll.Intersect(mask) : clipAll;
                    into.Add(new DrawItem(node, m, alpha, order, z, _seq++, clip));
                }
                break;
            case TextVisual text:
                if (alpha > 0.001f && !string.IsNullOrEmpty(text.Text))
                {
                    into.Add(new DrawItem(node, m, alpha, order, z, _seq++, clipAll));
                }
                break;
            case MaskVisual maskVisual:
                var rect = ScreenRect(m, maskVisual.Size);
                mask = rect.Intersect(clipAll);
                if (maskVisual.ClipChildren)
                {
                    clipAll = mask;
                }
                break;
        }
    }

    private static ClipRect ScreenRect(in Matrix3x2 m, Vector2 size)
    {
        var h = size / 2f;
        var a = Vector2.Transform(new Vector2(-h.X, -h.Y), m);
        var b = Vector2.Transform(new Vector2(h.X, -h.Y), m);
        var c = Vector2.Transform(new Vector2(h.X, h.Y), m);
        var d = Vector2.Transform(new Vector2(-h.X, h.Y), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        int x0 = (int)MathF.Floor(minX), y0 = (int)MathF.Floor(minY);
        int x1 = (int)MathF.Ceiling(maxX), y1 = (int)MathF.Ceiling(maxY);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static int CompareWorld(DrawItem a, DrawItem b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }

    private void ResolveTextures(List<DrawItem> items, float unitsToPixels)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            if (item.Node.Visual is not SpriteVisual sprite)
            {
                continue;
            }
            var ax = new Vector2(item.M.M11, item.M.M12) * sprite.Size.X;
            var ay = new Vector2(item.M.M21, item.M.M22) * sprite.Size.Y;
            float w = ax.Length(), h = ay.Length();
            if (w < 0.5f || h < 0.5f || string.IsNullOrEmpty(sprite.Name))
            {
                item.Skip = true;
                continue;
            }
            var natural = sprite.Size * unitsToPixels;
            item.Texture = _art.Get(sprite.Name, (int)MathF.Floor(sprite.Frame), w, h, natural.X, natural.Y);
        }
    }

    /// <summary>
    /// Asks the art book, ahead of need, for the picture of every sprite under <paramref name="node"/>,
    /// shown or hidden (popups, panels that appear later), at its size at rest, so that a scene's
    /// pictures are painted a few a frame after it appears instead of in the frame that first shows them.
    /// </summary>
    private void ScanAhead(Node node, float unitsToPixels)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed)
            {
                continue;
            }
            if (child.Visual is SpriteVisual sprite && !string.IsNullOrEmpty(sprite.Name))
            {
                var size = sprite.Size * unitsToPixels;
                if (size.X >= 0.5f && size.Y >= 0.5f)
                {
                    _art.Prefetch(sprite.Name, (int)MathF.Floor(sprite.Frame), size.X, size.Y);
                }
            }
            ScanAhead(child, unitsToPixels);
        }
    }

    /// <summary>Asks the art book for the pictures of preload sprites at the pixel size they would be drawn.</summary>
    private void Prefetch(List<DrawItem> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            var sprite = (SpriteVisual)item.Node.Visual!;
            float w = (new Vector2(item.M.M11, item.M.M12) * sprite.Size.X).Length();
            float h = (new Vector2(item.M.M21, item.M.M22) * sprite.Size.Y).Length();
            if (w >= 0.5f && h >= 0.5f && !string.IsNullOrEmpty(sprite.Name))
            {
                _art.Prefetch(sprite.Name, (int)MathF.Floor(sprite.Frame), w, h);
            }
        }
    }

    // ---- drawing ----

    private void DrawAll(List<DrawItem> items, bool[]? mask, bool drawWhere, int first)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            if (item.Skip || (mask is not null && mask[first + i] != drawWhere))
            {
                continue;
            }
            SetClip(item.Clip);
            if (item.Clip.IsEmpty)
            {
                continue;
            }
            switch (item.Node.Visual)
            {
                case SpriteVisual sprite:
                    SetBlend(BlendKind.Premultiplied);
                    DrawSprite(sprite, item);
                    break;
                case TextVisual text:
                    // the text atlases are premultiplied too, so a frame needs no change of blend
                    SetBlend(BlendKind.Premultiplied);
                    DrawText(text, item);
                    break;
            }
        }
    }

    private void SetBlend(BlendKind kind)
    {
        if (_blend == kind)
        {
            return;
        }
        if (kind == BlendKind.Premultiplied)
        {
            Blend.BeginPremultiplied();
        }
        else
        {
            Blend.BeginStraight();
        }
        _blend = kind;
    }

    private void SetClip(ClipRect clip)
    {
        if (clip == _clip)
        {
            return;
        }
        _clip = clip;
        // within a frame drawn only where it changed, every clip stays inside that part
        var applied = _frameScissor.IsNone ? clip : clip.IsNone ? _frameScissor : clip.Intersect(_frameScissor);
        if (applied.IsNone)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Raylib.BeginScissorMode(applied.X, applied.Y, Math.Max(0, applied.W), Math.Max(0, applied.H));
        }
    }

    private static void DrawSprite(SpriteVisual sprite, in DrawItem item)
    {
        var color = Blend.Premultiplied(item.Node.Tint, item.Alpha);
        if (color.A == 0)
        {
            return;
        }
        var center = new Vector2(item.M.M31, item.M.M32);
        var ax = new Vector2(item.M.M11, item.M.M12) * sprite.Size.X;
        var down = -new Vector2(item.M.M21, item.M.M22) * sprite.Size.Y;
        float fill = Math.Clamp(sprite.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }
        uint tex = item.Texture.Id;
        if (fill >= 1f)
        {
            Quad(tex, center, ax, down, 0f, 0f, 1f, 1f, color);
            return;
        }
        switch (sprite.FillMethod)
        {
            case FillMethod.Horizontal:
                Quad(tex, center, ax, down, 0f, 0f, fill, 1f, color);
                break;
            case FillMethod.Vertical:
                Quad(tex, center, ax, down, 0f, 1f - fill, 1f, 1f, color);
                break;
            default:
                Radial(tex, center, ax, down, fill, color);
                break;
        }
    }

    /// <summary>The part (u0,v0)–(u1,v1) of a picture, v down from its top, on the quad spanned by ax and down.</summary>
    private static void Quad(uint tex, Vector2 c, Vector2 ax, Vector2 down, float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // begin first: a change of mode gives the batch a fresh draw that would forget its texture
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(c, ax, down, u0, v0);
        Corner(c, ax, down, u0, v1);
        Corner(c, ax, down, u1, v1);
        Corner(c, ax, down, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 c, Vector2 ax, Vector2 down, float u, float v)
    {
        var p = c + ax * (u - 0.5f) + down * (v - 0.5f);
        // painted textures hold the picture's top row at texture v = 1
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A radial fill: the share <paramref name="fill"/> of the picture, clockwise from twelve o'clock.</summary>
    private static void Radial(uint tex, Vector2 c, Vector2 ax, Vector2 down, float fill, RColor color)
    {
        float end = fill * 360f;
        Rlgl.CheckRenderBatchLimit(4 * 6);
        // each slice is a quad with its last corner doubled, so the batch stays in one mode
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float from = 0f;
        var prev = EdgePoint(0f);
        while (from < end)
        {
            // the picture's edge is straight between corners, which sit at 45°, 135°, 225° and 315°
            float next = MathF.Min(end, (MathF.Floor((from + 45f) / 90f) * 90f) + 45f);
            if (next <= from)
            {
                next = MathF.Min(end, from + 90f);
            }
            var p = EdgePoint(next);
            Corner(c, ax, down, 0.5f, 0.5f);
            Corner(c, ax, down, prev.X, prev.Y);
            Corner(c, ax, down, p.X, p.Y);
            Corner(c, ax, down, p.X, p.Y);
            prev = p;
            from = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f + d.X * t, 0.5f + d.Y * t);
    }

    private void DrawText(TextVisual text, in DrawItem item)
    {
        var tint = item.Node.Tint;
        var color = Blend.Premultiplied(Art.ThemePalette.Text(text.Color) * tint, item.Alpha);
        if (color.A == 0)
        {
            return;
        }
        RColor? outline = text.Outline is { } o ? Blend.Premultiplied(Art.ThemePalette.Text(o, outline: true) * tint, item.Alpha) : null;
        var center = new Vector2(item.M.M31, item.M.M32);
        float unit = new Vector2(item.M.M21, item.M.M22).Length();
        float degrees = MathF.Atan2(item.M.M12, item.M.M11) * 180f / MathF.PI;
        if (MathF.Abs(degrees) < 0.01f)
        {
            degrees = 0f;
            center = new Vector2(MathF.Round(center.X), MathF.Round(center.Y));
        }
        _text.Draw(text, center, text.FontSize * unit, degrees, color, outline);
    }

    private enum BlendKind
    {
        None,
        Straight,
        Premultiplied,
    }

    private struct DrawItem(Node node, Matrix3x2 m, float alpha, int order, float z, int seq, ClipRect clip)
    {
        public readonly Node Node = node;
        public readonly Matrix3x2 M = m;
        public readonly float Alpha = alpha;
        public readonly int Order = order;
        public readonly float Z = z;
        public readonly int Seq = seq;
        public readonly ClipRect Clip = clip;
        public Texture2D Texture;
        public bool Skip;
    }
}

/// <summary>
/// The still layer: the pictures and texts of a frame that have not changed for a while (a backdrop,
/// a board, buttons at rest), drawn once into a window-sized texture and then copied into each frame,
/// with the items that do change (a pulsing title, a piece being dragged) drawn over it in their order.
/// The software rasteriser is bound by the pixels it fills, so a still screen with a little movement
/// costs little more than the copy. An item counts as unchanged when what decides its pixels is the
/// same as in the frame before. An unchanged item goes into the layer only if no item drawn over the
/// layer comes before it and overlaps it, so the order of every overlapping pair is kept. The layer is
/// dropped as soon as one of its items changes, and baked again once the frame has held still.
/// </summary>
internal sealed class StillLayer
{
    /// <summary>Frames an item must hold before it goes into the layer.</summary>
    public const int SettleFrames = 12;

    /// <summary>Baking pays when the layer's whole sprites cover at least this share of the window.</summary>
    public const float MinCoverage = 0.75f;

    private readonly List<Renderer.FrameKey> _previous = new(512);
    private readonly List<Renderer.FrameKey> _bakedKeys = new(512);
    private readonly List<ClipRect> _over = new(64);
    private int[] _stable = new int[512];
    private bool[] _inLayer = new bool[512];
    private bool[] _candidate = new bool[512];
    private ClipRect[] _rects = new ClipRect[512];
    private ClipRect[] _bakedRects = new ClipRect[512];
    private ClipRect[] _nowRects = new ClipRect[512];
    private ClipRect[] _shownRects = new ClipRect[512];
    private bool[] _changed = new bool[512];
    private bool _shownOverLayer;
    private RenderTexture2D _target;
    private int _width, _height;
    private int _count;
    private long _generation = -1;
    private int _frames;

    /// <summary>For each item of the frame, true when the layer holds it (valid after <see cref="Prepare"/> returned true).</summary>
    public bool[] InLayer => _inLayer;

    /// <summary>Items the layer holds (0: none).</summary>
    public int Count => _count;

    /// <summary>
    /// Compares this frame's items with the last frame's, drops or bakes the layer as needed (outside
    /// any texture mode) and returns true when the layer stands for some of this frame's items.
    /// </summary>
    public bool Prepare(Renderer renderer, List<Renderer.FrameKey> keys, int width, int height)
    {
        int n = keys.Count;
        if (_stable.Length < n)
        {
            int size = Math.Max(n, _stable.Length * 2);
            Array.Resize(ref _stable, size);
            Array.Resize(ref _inLayer, size);
            Array.Resize(ref _candidate, size);
            Array.Resize(ref _rects, size);
            Array.Resize(ref _bakedRects, size);
            Array.Resize(ref _nowRects, size);
            Array.Resize(ref _shownRects, size);
            Array.Resize(ref _changed, size);
        }
        bool sameList = n == _previous.Count;
        for (int i = 0; i < n; i++)
        {
            _changed[i] = !(sameList && keys[i].Equals(_previous[i]));
            _stable[i] = _changed[i] ? 0 : _stable[i] + 1;
        }
        _previous.Clear();
        _previous.AddRange(keys);

        long generation = renderer.ArtGeneration;
        bool overLayer = _count > 0 && sameList;
        if (_count > 0 && !StillValid(renderer, keys, width, height, generation))
        {
            _count = 0;
            overLayer = false;
        }
        if (++_frames >= SettleFrames)
        {
            _frames = 0;
            int candidates = Choose(renderer, n, width, height);
            if (candidates > _count)
            {
                if (_target.Id == 0 || width != _width || height != _height)
                {
                    Unload();
                    _target = Raylib.LoadRenderTexture(width, height);
                    Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
                    _width = width;
                    _height = height;
                }
                if (_target.Id != 0)
                {
                    (_inLayer, _candidate) = (_candidate, _inLayer);
                    (_bakedRects, _rects) = (_rects, _bakedRects);
                    renderer.Bake(_target, _inLayer);
                    overLayer = false;
                    _count = candidates;
                    _generation = generation;
                    _bakedKeys.Clear();
                    _bakedKeys.AddRange(keys);
                }
            }
        }
        // the part of the window that changed since the frame drawn last over this same layer: where
        // each changed item was and where it is now
        Changed = ClipRect.None;
        if (_count > 0)
        {
            bool known = overLayer && _shownOverLayer;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            for (int i = 0; i < n; i++)
            {
                if (_inLayer[i])
                {
                    continue;
                }
                var now = renderer.ItemBounds(i, out _);
                if (known && _changed[i])
                {
                    Grow(now, ref x0, ref y0, ref x1, ref y1);
                    Grow(_shownRects[i], ref x0, ref y0, ref x1, ref y1);
                }
                _shownRects[i] = now;
            }
            if (known)
            {
                x0 = Math.Max(0, x0);
                y0 = Math.Max(0, y0);
                x1 = Math.Min(width, x1);
                y1 = Math.Min(height, y1);
                Changed = x1 > x0 && y1 > y0 ? new ClipRect(x0, y0, x1 - x0, y1 - y0) : new ClipRect(0, 0, 0, 0);
            }
        }
        _shownOverLayer = _count > 0;
        return _count > 0;
    }

    /// <summary>
    /// After <see cref="Prepare"/>: the part of the window where this frame differs from the last one
    /// drawn over the same layer (empty: nothing), or none when that is not known (draw it all).
    /// </summary>
    public ClipRect Changed { get; private set; } = ClipRect.None;

    private static void Grow(ClipRect r, ref int x0, ref int y0, ref int x1, ref int y1)
    {
        if (r.IsNone || r.W <= 0 || r.H <= 0)
        {
            return;
        }
        x0 = Math.Min(x0, r.X - 1);
        y0 = Math.Min(y0, r.Y - 1);
        x1 = Math.Max(x1, r.X + r.W + 1);
        y1 = Math.Max(y1, r.Y + r.H + 1);
    }

    private bool StillValid(Renderer renderer, List<Renderer.FrameKey> keys, int width, int height, long generation)
    {
        if (width != _width || height != _height || generation != _generation || keys.Count != _bakedKeys.Count)
        {
            return false;
        }
        for (int i = 0; i < keys.Count; i++)
        {
            if (_inLayer[i] && !keys[i].Equals(_bakedKeys[i]))
            {
                return false;
            }
        }
        // an item drawn over the layer that has grown or moved onto a later item of the layer would
        // now be drawn above what should cover it
        for (int i = 0; i < keys.Count; i++)
        {
            if (_inLayer[i])
            {
                continue;
            }
            var rect = renderer.ItemBounds(i, out _);
            for (int j = i + 1; j < keys.Count; j++)
            {
                if (_inLayer[j] && Overlap(rect, _bakedRects[j]))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Marks in the candidate mask the items that may go into the layer: unchanged for long enough, and
    /// overlapping no earlier item that stays out of it. Returns how many, or 0 when they would not
    /// cover enough of the window to pay for the copy.
    /// </summary>
    private int Choose(Renderer renderer, int n, int width, int height)
    {
        _over.Clear();
        float covered = 0f;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var rect = renderer.ItemBounds(i, out float area);
            _rects[i] = rect;
            bool still = _stable[i] >= SettleFrames;
            if (still)
            {
                for (int k = 0; k < _over.Count && still; k++)
                {
                    still = !Overlap(_over[k], rect);
                }
            }
            _candidate[i] = still;
            if (still)
            {
                count++;
                covered += area;
            }
            else
            {
                // room for a pulse or a small sway, so that a moving item does not at once reach
                // what went into the layer after it
                int mx = 8 + rect.W / 8, my = 8 + rect.H / 8;
                _over.Add(new ClipRect(rect.X - mx, rect.Y - my, rect.W + 2 * mx, rect.H + 2 * my));
            }
        }
        return covered >= MinCoverage * width * height ? count : 0;
    }

    private static bool Overlap(ClipRect a, ClipRect b) =>
        a.W > 0 && a.H > 0 && b.W > 0 && b.H > 0 && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>Forgets the layer (a frame drawn with a letterbox clip).</summary>
    public bool Drop()
    {
        _count = 0;
        _shownOverLayer = false;
        Changed = ClipRect.None;
        _previous.Clear();
        _frames = 0;
        return false;
    }

    /// <summary>Copies the layer into the bound window, premultiplied over whatever is there (it is opaque).</summary>
    public void Draw()
    {
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
    }

    public void Unload()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        _count = 0;
    }
}

/// <summary>A scissor rectangle in virtual-screen pixels; <see cref="None"/> clips nothing.</summary>
internal readonly record struct ClipRect(int X, int Y, int W, int H)
{
    public static readonly ClipRect None = new(0, 0, -1, -1);

    public bool IsNone => W < 0;

    public bool IsEmpty => !IsNone && (W == 0 || H == 0);

    public ClipRect Intersect(ClipRect other)
    {
        if (other.IsNone)
        {
            return this;
        }
        if (IsNone)
        {
            return other;
        }
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + W, other.X + other.W), y1 = Math.Min(Y + H, other.Y + other.H);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
