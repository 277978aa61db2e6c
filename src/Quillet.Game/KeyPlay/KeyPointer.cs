using System.Numerics;
using Quillet.Game.Leaderboard;
using Quillet.Platform;
using Quillet.Platform.Input;
using Nodes = Quillet.Platform.Nodes;

namespace Quillet.Game.KeyPlay;

/// <summary>
/// Turns the play keys (keyboard or gamepad) into the pointer: before each frame's updates it puts a
/// finger of its own into the input snapshot, exactly as a mouse or a touch would arrive, so every
/// rule, sound and animation runs the same for keys as for a drag. The board of the scene (the classic
/// tray and board, the slide-drop bars) has the keys while no popup covers it; otherwise the focus
/// moves between the buttons that can be pressed. While the finger rests, the real pointer goes
/// through untouched; a real press puts the key cursor away.
/// </summary>
public sealed class KeyPointer
{
    /// <summary>Frames a key press holds the finger down on a button (a tap lasts longer than a frame).</summary>
    public const int TapFrames = 2;

    private readonly Engine _engine;

    private Data Data => field ??= Data.Of(_engine);
    private readonly Queue<(bool Down, Vector2 Screen)> _script = new();
    private readonly ButtonFocus _buttons;
    private readonly IKeyBoard[] _boards;
    private (bool Down, Vector2 Screen) _last = (false, new Vector2(360f, 640f));
    private bool _held;
    private Vector2 _heldAt;

    private KeyPointer(Engine engine)
    {
        _engine = engine;
        _buttons = new ButtonFocus(engine);
        _boards = [new ClassicKeys(engine), new SlideDropKeys(engine)];
        Legend = new KeyLegend(engine);
    }

    /// <summary>The legend overlay (toggled with ? or F1).</summary>
    public KeyLegend Legend { get; }

    /// <summary>The button focus of the screens.</summary>
    public ButtonFocus Buttons => _buttons;

    /// <summary>True while the key finger is down (a piece or a bar is held by the keys, or a tap runs).</summary>
    public bool IsDown => _last.Down;

    /// <summary>True while a scripted gesture (a tap, a lift) is still playing.</summary>
    public bool Busy => _script.Count > 0;

    /// <summary>Puts the translator on the engine (once) and returns it.</summary>
    public static KeyPointer Attach(Engine engine)
    {
        if (engine.Services.TryGet<KeyPointer>() is { } existing)
        {
            return existing;
        }
        var keys = new KeyPointer(engine);
        engine.Services.Set(keys);
        engine.BeforeUpdate += keys.Drive;
        engine.Scenes.SceneLoaded += _ => keys.OnSceneLoaded();
        return keys;
    }

    // ---- the finger, for the boards and the buttons ----

    /// <summary>Press, hold and release at a screen point (a button tap).</summary>
    public void Tap(Vector2 screen)
    {
        for (int i = 0; i < TapFrames; i++)
        {
            _script.Enqueue((true, screen));
        }
        _script.Enqueue((false, screen));
    }

    /// <summary>Presses at a screen point and keeps holding there for <paramref name="frames"/> frames, then stays down.</summary>
    public void PressAndHold(Vector2 screen, int frames)
    {
        for (int i = 0; i < Math.Max(1, frames); i++)
        {
            _script.Enqueue((true, screen));
        }
        _held = true;
        _heldAt = screen;
    }

    /// <summary>Moves the held finger (it follows in the next frame).</summary>
    public void MoveHeld(Vector2 screen)
    {
        if (_held)
        {
            _heldAt = screen;
        }
    }

    /// <summary>Lets the held finger go at its place (or at <paramref name="screen"/>).</summary>
    public void Release(Vector2? screen = null)
    {
        if (!_held)
        {
            return;
        }
        var at = screen ?? _heldAt;
        _held = false;
        _script.Enqueue((true, at));
        _script.Enqueue((false, at));
    }

    // ---- each frame ----

    private void OnSceneLoaded()
    {
        _script.Clear();
        _held = false;
        _last = (false, _last.Screen);
        _buttons.Clear();
        foreach (var b in _boards)
        {
            b.Reset();
        }
    }

    // Runs after the host read its input and before the updates.
    private void Drive()
    {
        var input = _engine.Input;
        var keys = input.KeysDown;
        if (TypingInField())
        {
            return;
        }
        bool fingerIdle = !_held && _script.Count == 0 && !_last.Down;
        if (fingerIdle && input.Phase == PointerPhase.Began)
        {
            // the player took the mouse: the key cursor steps aside
            _buttons.Hide();
            foreach (var b in _boards)
            {
                b.Hide();
            }
        }
        if (keys.Has(GameKey.Help))
        {
            Legend.Toggle();
        }
        else if (Legend.IsShown && keys.Has(GameKey.Back))
        {
            // the legend lies over everything: Back closes it first, like any panel on top
            Legend.Toggle();
            keys = keys.Without(GameKey.Back);
            input.ReplaceKeys(keys);
        }

        var swallowed = Handle(keys);
        if (swallowed != keys)
        {
            input.ReplaceKeys(swallowed);
        }
        Inject(swallowed);
    }

    // Works out what the keys do this frame; returns the keys the screens still see.
    private GameKeySet Handle(GameKeySet keys)
    {
        if (keys.Has(GameKey.Pause))
        {
            // Start pauses a game (as Back does there) and opens the settings on the menu, never quits
            keys = keys.Without(GameKey.Pause);
            if (_engine.Scenes.ActiveScene == App.SceneNames.Menu && Data.idPopup == 0)
            {
                if (_engine.CanvasRoot.FindDeep("BtnSettings") is { } settings)
                {
                    Tap(Nodes.Camera2D.CanvasToScreen(new Vector2(settings.Position.X, settings.Position.Y)));
                }
            }
            else
            {
                keys = keys.With(GameKey.Back);
            }
        }
        if (keys.IsEmpty)
        {
            foreach (var b in _boards)
            {
                b.Idle(this);
            }
            _buttons.Draw();
            return keys;
        }
        if (_script.Count > 0 && !_held)
        {
            // a tap is still under way: its keys wait for it
            return keys.Without(GameKey.Confirm);
        }
        foreach (var board in _boards)
        {
            if (board.HasKeys(_buttons))
            {
                return board.Handle(keys, this);
            }
        }
        return _buttons.Handle(keys, this);
    }

    private void Inject(GameKeySet keys)
    {
        if (_script.Count == 0 && !_held && !_last.Down)
        {
            return; // the finger rests: the mouse is the pointer
        }
        (bool Down, Vector2 Screen) next = _script.Count > 0 ? _script.Dequeue() : (_held ? (true, _heldAt) : (false, _last.Screen));
        var input = _engine.Input;
        string? typed = input.Typed.Length > 0 ? input.Typed : null;
        input.Apply(new InputFrame(_last.Down, _last.Screen, keys));
        input.Apply(new InputFrame(next.Down, next.Screen, keys, typed, false, input.BackspaceDown, input.EnterDown));
        _last = next;
    }

    private bool TypingInField()
    {
        var field = UILeaderBoardController.instance(_engine)?.inputField;
        return field is { Focused: true } && field.Node.ActiveInHierarchy;
    }
}
