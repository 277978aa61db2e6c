using System.Globalization;
using System.Numerics;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Settings;
using Raylib_cs;

namespace Quillet.Desktop;

/// <summary>
/// Where the window is and whether it fills the screen, kept in settings.json: restored at start on the
/// display it was on (clamped so that it is all visible there), switched by F11 or Alt+Enter, written
/// back whenever it is switched and when the game closes. Full screen is a borderless window the size
/// of the display, so the switch is quick and the letterbox keeps the 9:16 screen whole.
/// </summary>
public sealed class WindowPlacement
{
    /// <summary>A window rectangle on the desktop, in screen coordinates.</summary>
    public readonly record struct Rect(int X, int Y, int Width, int Height);

    private readonly GameSettings? _settings;
    private Rect _windowed;
    private int _monitor;

    public WindowPlacement(GameSettings? settings)
    {
        _settings = settings;
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size the window opens at: the remembered one, or the default.</summary>
    public (int Width, int Height) InitialSize()
    {
        int w = Read("window_width") ?? GameWindow.DefaultWidth;
        int h = Read("window_height") ?? GameWindow.DefaultHeight;
        return (Math.Max(GameWindow.MinWidth, w), Math.Max(GameWindow.MinHeight, h));
    }

    /// <summary>Puts the new window where it was (size, place, display, full screen) and shows it if it opened hidden.</summary>
    public void Restore()
    {
        int count = Math.Max(1, Raylib.GetMonitorCount());
        _monitor = Math.Clamp(Read("window_monitor") ?? 0, 0, count - 1);
        var monitor = MonitorRect(_monitor);
        var size = InitialSize();
        int? x = Read("window_x"), y = Read("window_y");
        var place = Clamp(new Rect(x ?? int.MinValue, y ?? int.MinValue, size.Width, size.Height), monitor);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        _windowed = place;
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (_settings is not null && _settings.GetBool("window_fullscreen"))
        {
            Toggle(save: false);
        }
    }

    /// <summary>
    /// Fits a window into a display: no larger than the display, wholly on it; a window with no
    /// remembered place (int.MinValue) is centred.
    /// </summary>
    public static Rect Clamp(Rect window, Rect monitor)
    {
        int w = Math.Clamp(window.Width, GameWindow.MinWidth, Math.Max(GameWindow.MinWidth, monitor.Width));
        int h = Math.Clamp(window.Height, GameWindow.MinHeight, Math.Max(GameWindow.MinHeight, monitor.Height));
        int x = window.X == int.MinValue ? monitor.X + (monitor.Width - w) / 2 : window.X;
        int y = window.Y == int.MinValue ? monitor.Y + (monitor.Height - h) / 2 : window.Y;
        x = Math.Clamp(x, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        y = Math.Clamp(y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
        return new Rect(x, y, w, h);
    }

    /// <summary>Switches between the window and full screen (F11, Alt+Enter) and remembers the choice.</summary>
    public void Toggle(bool save = true)
    {
        if (!IsFullScreen)
        {
            _windowed = Current();
            _monitor = Math.Max(0, Raylib.GetCurrentMonitor());
        }
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullScreen && _windowed.Width > 0)
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        Log.Info(IsFullScreen ? "full screen" : "windowed");
        if (save)
        {
            Save();
        }
    }

    /// <summary>Writes the windowed size and place, the display and the full-screen state.</summary>
    public void Save()
    {
        if (_settings is null)
        {
            return;
        }
        bool full = IsFullScreen;
        var rect = full ? _windowed : Current();
        if (!full)
        {
            _monitor = Math.Max(0, Raylib.GetCurrentMonitor());
        }
        var inv = CultureInfo.InvariantCulture;
        _settings.Store(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["window_width"] = rect.Width.ToString(inv),
            ["window_height"] = rect.Height.ToString(inv),
            ["window_x"] = rect.X.ToString(inv),
            ["window_y"] = rect.Y.ToString(inv),
            ["window_monitor"] = _monitor.ToString(inv),
            ["window_fullscreen"] = full ? "true" : "false",
        });
    }

    private static Rect Current()
    {
        Vector2 p = Raylib.GetWindowPosition();
        return new Rect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static Rect MonitorRect(int monitor)
    {
        Vector2 p = Raylib.GetMonitorPosition(monitor);
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0)
        {
            // no display reported (some virtual servers): the window keeps what it has
            return new Rect(0, 0, int.MaxValue / 4, int.MaxValue / 4);
        }
        return new Rect((int)p.X, (int)p.Y, w, h);
    }

    private int? Read(string key)
    {
        if (_settings is null)
        {
            return null;
        }
        var text = _settings.GetString(key).Trim();
        return text.Length > 0 && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
