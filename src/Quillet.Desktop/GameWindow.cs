using System.Numerics;
using System.Text;
using Quillet.Desktop.Art;
using Quillet.Desktop.Rendering;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Settings;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Camera2D = Quillet.Platform.Nodes.Camera2D;

namespace Quillet.Desktop;

/// <summary>
/// The native window: a resizable window showing the 720×1280 virtual screen letterboxed (9:16, black
/// bars), the mouse and keyboard read as the game's input (left button = the first touch, Escape =
/// Back), and the renderer with its art book and fonts. Made after nothing else of Raylib exists;
/// disposed before the process ends.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Quillet Blocks";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    private readonly StringBuilder _typed = new(16);
    private bool _everFocused;
    private bool _disposed;
    private Engine? _shown;

    public GameWindow(HostOptions options, GameSettings? settings = null, StartupTrace? trace = null)
        : this(options, () => settings, trace)
    {
    }

    /// <summary>
    /// Opens the window hidden at once and waits for <paramref name="settings"/> only then (they may
    /// still be read on another thread meanwhile): it is shown once it has the size and place it had.
    /// </summary>
    public GameWindow(HostOptions options, Func<GameSettings?> settings, StartupTrace? trace = null)
    {
        Options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // high-DPI: the framebuffer has the display's real pixels and the frame is drawn at that size
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        trace?.Mark("window opened");
        Placement = new WindowPlacement(settings());
        trace?.Mark("settings waited for");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Placement.Restore();
        WindowIcon.Apply();
        // Escape is the game's Back key, not a way out
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        trace?.Mark("window placed");
        Fonts = new FontBook();
        trace?.Mark("fonts loaded");
        Text = new TextRenderer(Fonts);
        // pictures painted at an earlier start come from the disk
        Art = new ArtBook(Fonts, kept: ArtCache.ForUser(Fonts.FontPath));
        Renderer = new Renderer(Art, Text);
        trace?.Mark("renderer made");
    }

    /// <summary>Size, place and full screen, remembered in the settings.</summary>
    public WindowPlacement Placement { get; }

    /// <summary>The keyboard as the game's keys (and the full-screen shortcut).</summary>
    public Input.KeyboardReader Keyboard { get; } = new();

    /// <summary>The gamepads as the game's keys.</summary>
    public Input.GamepadReader Gamepads { get; } = new();

    /// <summary>The command line the host was started with.</summary>
    public HostOptions Options { get; }

    public FontBook Fonts { get; }

    public TextRenderer Text { get; }

    public ArtBook Art { get; }

    public Renderer Renderer { get; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>
    /// True while the player is away: the window is minimised, or it had the focus and lost it. A
    /// window that never had the focus (a headless display without a window manager) is not away.
    /// </summary>
    public bool IsAway
    {
        get
        {
            bool focused = Raylib.IsWindowFocused();
            _everFocused |= focused;
            return Raylib.IsWindowMinimized() || (_everFocused && !focused);
        }
    }

    /// <summary>Where the virtual screen sits in the window: top-left corner and scale.</summary>
    public (Vector2 Offset, float Scale) Letterbox()
    {
        return Compute(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The letterbox of a window of the given size.</summary>
    public static (Vector2 Offset, float Scale) Compute(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Camera2D.ScreenWidth, windowHeight / Camera2D.ScreenHeight);
        if (scale <= 0f)
        {
            scale = 1e-3f;
        }
        var offset = new Vector2((windowWidth - Camera2D.ScreenWidth * scale) / 2f, (windowHeight - Camera2D.ScreenHeight * scale) / 2f);
        return (offset, scale);
    }

    /// <summary>A window position (pixels) on the virtual screen.</summary>
    public Vector2 ToVirtual(Vector2 window)
    {
        var (offset, scale) = Letterbox();
        return (window - offset) / scale;
    }

    /// <summary>Reads this frame's pointer, keys and typed characters.</summary>
    public InputFrame ReadInput()
    {
        // a press and release between two polls leaves no trace in Raylib's button state; a real
        // click lasts longer than a frame
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pointer = ToVirtual(Raylib.GetMousePosition());

        var keys = default(GameKeySet);
        bool backspace = false, enter = false;
        Keyboard.Read(ref keys, ref backspace, ref enter);
        if (Keyboard.FullScreenAsked)
        {
            Placement.Toggle();
        }
        Gamepads.Read(ref keys, Raylib.GetTime());

        _typed.Clear();
        int ch;
        Span<char> units = stackalloc char[2];
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch == '?')
            {
                keys = keys.With(GameKey.Help);
            }
            if (Rune.TryCreate(ch, out var rune) && !Rune.IsControl(rune))
            {
                int n = rune.EncodeToUtf16(units);
                _typed.Append(units[..n]);
            }
        }
        string? typed = _typed.Length > 0 ? _typed.ToString() : null;
        return new InputFrame(down, pointer, keys, typed, false, backspace, enter);
    }

    /// <summary>Draws the game letterboxed into the window and shows it (unless it shows that picture already).</summary>
    public void Present(Engine engine)
    {
        _shown = engine;
        SyncColourSymbols(engine);
        int pixelsW = Raylib.GetRenderWidth(), pixelsH = Raylib.GetRenderHeight();
        if (pixelsW != Raylib.GetScreenWidth() || pixelsH != Raylib.GetScreenHeight())
        {
            // a high-DPI display: lay the frame out in its real pixels, so pictures are painted sharp
            var (pixelOffset, pixelScale) = Compute(pixelsW, pixelsH);
            if (Renderer.RenderToWindow(engine, pixelOffset, pixelScale, pixelsW, pixelsH, inPixels: true))
            {
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.PollInputEvents();
            }
            return;
        }
        var (offset, scale) = Letterbox();
        if (Renderer.RenderToWindow(engine, offset, scale, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            Raylib.EndDrawing();
        }
        else
        {
            // the window shows this very picture already: only the events are read
            Raylib.PollInputEvents();
        }
    }

    // The colour-blind option of the game decides whether the pictures of pieces and bars carry symbols.
    private void SyncColourSymbols(Engine engine)
    {
        bool on = engine.Services.TryGet<Game.Access.ColourSymbolsOption>()?.On ?? false;
        if (on != ColourSymbols.Enabled)
        {
            ColourSymbols.Enabled = on;
            Art.Forget(ColourSymbols.Marks);
        }
    }

    /// <summary>Keeps the window's events flowing while nothing is drawn (minimised).</summary>
    public static void PollEvents() => Raylib.PollInputEvents();

    /// <summary>
    /// Writes the last drawn picture as the virtual screen (720×1280) PNG, creating the folder: the
    /// window shows the game at its own size, so the frame is drawn again into a full-size screen
    /// target made for the capture and freed after it. False, with one log line, when it could not be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var target = Raylib.LoadRenderTexture((int)Camera2D.ScreenWidth, (int)Camera2D.ScreenHeight);
            if (_shown is not null)
            {
                Renderer.Render(_shown, target);
            }
            else
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new RColor(0, 0, 0, 255));
                Raylib.EndTextureMode();
            }
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.UnloadRenderTexture(target);
            Raylib.ImageFlipVertical(ref image);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                Log.Error($"screenshot could not be written to {full}");
            }
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Renderer.Release();
        Art.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
