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
    /// <summary>Time each frame may spend painting sizes that a stand-in served (animations settle within a few frames).</summary>
    public const double PaintBudgetMilliseconds = 4.0;

    private readonly ArtBook _art;
    private readonly TextRenderer _text;
    private readonly List<DrawItem> _world = new(1024);
    private readonly List<DrawItem> _canvas = new(1024);
    private readonly List<Node> _siblings = new(256);
    private readonly Comparison<DrawItem> _worldOrder = CompareWorld;
    private int _seq;
    private BlendKind _blend;
    private ClipRect _clip;
    private readonly StillLayer _layer = new();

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
    /// at a larger size only to be shrunk afterwards. Begins the window's drawing; the caller ends it.
    /// </summary>
    /// <param name="inPixels">The sizes are the framebuffer's real pixels (a high-DPI window): drawing
    /// ignores the window's own logical-to-pixel scale.</param>
    public void RenderToWindow(Engine engine, Vector2 offset, float scale, int windowWidth, int windowHeight, bool inPixels = false)
    {
        var view = new Matrix3x2(scale, 0f, 0f, scale, offset.X, offset.Y);
        int x0 = (int)MathF.Round(offset.X), y0 = (int)MathF.Round(offset.Y);
        int x1 = (int)MathF.Round(offset.X + Camera2D.ScreenWidth * scale), y1 = (int)MathF.Round(offset.Y + Camera2D.ScreenHeight * scale);
        // a letterbox that fills the window needs no scissor
        var frame = x0 <= 0 && y0 <= 0 && x1 >= windowWidth && y1 >= windowHeight
            ? ClipRect.None
            : new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Collect(engine, view, scale, frame);
        int baked = frame.IsNone ? _layer.Prepare(this, windowWidth, windowHeight) : _layer.Drop();
        Raylib.BeginDrawing();
        if (inPixels)
        {
            Rlgl.LoadIdentity();
        }
        if (windowWidth != _windowWidth || windowHeight != _windowHeight)
        {
            // after a resize the buffers still hold pictures of the old size: every buffer is
            // cleared once whole, or the rim around the letterbox keeps stale pixels
            _windowWidth = windowWidth;
            _windowHeight = windowHeight;
            _clearsLeft = BuffersToClear;
        }
        if (_clearsLeft > 0)
        {
            _clearsLeft--;
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        }
        if (baked > 0)
        {
            // the layer is opaque and covers the window: it stands for the clear and the first items
            Rlgl.DisableBackfaceCulling();
            _blend = BlendKind.None;
            SetBlend(BlendKind.Premultiplied);
            _layer.Draw();
        }
        else
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        }
        DrawCollected(baked);
    }

    /// <summary>
    /// Collects and sorts this frame's visuals through <paramref name="view"/> (virtual screen to target
    /// pixels) and has their pictures painted, all before a target is bound.
    /// </summary>
    private void Collect(Engine engine, in Matrix3x2 view, float viewScale, ClipRect frame)
    {
        _art.BeginFrame();
        _world.Clear();
        _canvas.Clear();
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
        _art.PaintWanted(PaintBudgetMilliseconds);
    }

    /// <summary>Draws the collected items, from the <paramref name="skip"/>th on (world first, then canvas).</summary>
    private void DrawCollected(int skip = 0)
    {
        Rlgl.DisableBackfaceCulling();
        if (skip == 0)
        {
            _blend = BlendKind.None;
        }
        _clip = ClipRect.None;
        DrawRange(skip, int.MaxValue);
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

    private float[] _areas = new float[256];

    internal long ArtGeneration => _art.Generation;

    /// <summary>
    /// The keys of this frame's leading run of full sprites (up to the first text or partial fill), with
    /// the running sum of their drawn areas.
    /// </summary>
    internal void LeadingKeys(List<StillLayer.Key> keys, out float[] areas)
    {
        keys.Clear();
        float area = 0f;
        int total = _world.Count + _canvas.Count;
        for (int i = 0; i < total; i++)
        {
            ref var item = ref (i < _world.Count ? ref CollectionsMarshal.AsSpan(_world)[i] : ref CollectionsMarshal.AsSpan(_canvas)[i - _world.Count]);
            if (item.Node.Visual is not SpriteVisual sprite || sprite.FillAmount < 1f)
            {
                break;
            }
            var color = Blend.Premultiplied(item.Node.Tint, item.Alpha);
            uint packed = (uint)color.R | ((uint)color.G << 8) | ((uint)color.B << 16) | ((uint)color.A << 24);
            keys.Add(new StillLayer.Key(item.Skip ? 0u : item.Texture.Id, item.M, packed, 1f, 0, item.Clip, item.Skip));
            if (!item.Skip)
            {
                area += MathF.Abs(item.M.M11 * item.M.M22 - item.M.M12 * item.M.M21) * sprite.Size.X * sprite.Size.Y;
            }
            if (_areas.Length <= i)
            {
                Array.Resize(ref _areas, _areas.Length * 2);
            }
            _areas[i] = area;
        }
        areas = keys.Count == 0 ? Array.Empty<float>() : _areas;
    }

    /// <summary>Frees the renderer's own textures (before the window closes).</summary>
    public void Release() => _layer.Unload();

    internal void BakeLeading(RenderTexture2D target, int count) => Bake(target, count);

    /// <summary>Draws items [<paramref name="from"/>, <paramref name="to"/>) of the frame, world first, then canvas.</summary>
    private void DrawRange(int from, int to)
    {
        int n = _world.Count;
        DrawAll(_world, from, to);
        DrawAll(_canvas, from - n, to == int.MaxValue ? int.MaxValue : to - n);
    }

    /// <summary>
    /// Draws the first <paramref name="count"/> items of this frame into <paramref name="target"/> over
    /// opaque black, exactly as they would be drawn into the window.
    /// </summary>
    private void Bake(RenderTexture2D target, int count)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        _blend = BlendKind.None;
        _clip = ClipRect.None;
        DrawRange(0, count);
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

    // ---- drawing ----

    private void DrawAll(List<DrawItem> items, int from = 0, int to = int.MaxValue)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = Math.Max(0, from), end = Math.Min(to, span.Length); i < end; i++)
        {
            ref var item = ref span[i];
            if (item.Skip)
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
        if (!_clip.IsNone)
        {
            Raylib.EndScissorMode();
        }
        _clip = clip;
        if (!clip.IsNone && !clip.IsEmpty)
        {
            Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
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
/// The still layer: the leading pictures of a frame (a backdrop, a board, its empty cells) that have
/// not changed for a while, drawn once into a window-sized texture and then copied into each frame in
/// their place. The software rasteriser is bound by the pixels it fills, so a still stack of layers is
/// paid for once instead of every frame. An item counts as unchanged when its texture, placement,
/// colour, fill and clip are the same as in the frame before; the layer is dropped as soon as one of
/// its items changes and is baked again once the new leading run has held still.
/// </summary>
internal sealed class StillLayer
{
    /// <summary>Frames the leading run must hold before it is baked.</summary>
    public const int SettleFrames = 12;

    /// <summary>Baking pays when the run covers at least this share of the window.</summary>
    public const float MinCoverage = 0.75f;

    private readonly List<Key> _previous = new(256);
    private readonly List<Key> _current = new(256);
    private RenderTexture2D _target;
    private int _width, _height;
    private int _baked;
    private long _generation = -1;
    private int _candidate = int.MaxValue;
    private int _frames;

    /// <summary>Items the layer holds (0: none).</summary>
    public int Baked => _baked;

    /// <summary>
    /// Compares this frame's leading sprites with the last frame's, drops or bakes the layer as needed
    /// (outside any texture mode) and returns how many leading items the layer stands for.
    /// </summary>
    public int Prepare(Renderer renderer, int width, int height)
    {
        renderer.LeadingKeys(_current, out var areas);
        int common = 0;
        int n = Math.Min(_current.Count, _previous.Count);
        while (common < n && _current[common].Equals(_previous[common]))
        {
            common++;
        }
        long generation = renderer.ArtGeneration;
        if (_baked > 0 && (common < _baked || width != _width || height != _height || generation != _generation))
        {
            _baked = 0;
        }
        _candidate = Math.Min(_candidate, common);
        if (++_frames >= SettleFrames)
        {
            int run = _candidate;
            if (run > _baked && areas.Length >= run && areas[run - 1] >= MinCoverage * width * height)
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
                    renderer.BakeLeading(_target, run);
                    _baked = run;
                    _generation = generation;
                }
            }
            _frames = 0;
            _candidate = int.MaxValue;
        }
        _previous.Clear();
        _previous.AddRange(_current);
        return _baked;
    }

    /// <summary>Forgets the layer (a frame drawn with a letterbox clip).</summary>
    public int Drop()
    {
        _baked = 0;
        _previous.Clear();
        _candidate = int.MaxValue;
        _frames = 0;
        return 0;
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
        _baked = 0;
    }

    /// <summary>What decides the pixels of one drawn sprite.</summary>
    internal readonly record struct Key(uint Texture, Matrix3x2 M, uint Color, float Fill, int Method, ClipRect Clip, bool Skip);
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
