using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The time mode's countdown panel: seconds left as a number and a draining bar. The countdown ticks
/// once a second on game time, the first tick 2 s after each start or restart; it ends the game one
/// tick after it shows 0. Collected bonuses float up over the panel and are added when they land,
/// capped at <see cref="maxTime"/>.
/// </summary>
public sealed class TimeCount : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>Seconds of a new countdown.</summary>
    public const float FullTime = 120f;

    /// <summary>Seconds from a start or restart to the first tick.</summary>
    public const float FirstTickDelay = 2f;

    /// <summary>Seconds from the countdown running out to the game-over sequence.</summary>
    public const float TimeUpToGameOver = 1f;

    /// <summary>Where a bonus label appears on the panel.</summary>
    public static readonly Vector3 AddTimeLabelAt = new(173.3f, 12f, 0f);

    /// <summary>The seconds left and the rules of the ticks.</summary>
    public Countdown Count { get; } = new();

    public float countTimeLeft => Count.countTimeLeft;

    /// <summary>Full countdown and upper bound after bonuses (the screen's configuration may change it).</summary>
    public float maxTime
    {
        get => Count.maxTime;
        set => Count.maxTime = value;
    }

    private bool _active;
    private bool _ticking;
    private double _nextTick;

    /// <summary>The mode whose clocks tick with the countdown and whose game it ends.</summary>
    public TimeMode? Mode { get; set; }

    public Node frame { get; private set; } = null!;
    public Node txtTime { get; private set; } = null!;
    public Node _filled { get; private set; } = null!;

    /// <summary>True while the countdown is started and has not run out (it may be paused).</summary>
    public bool IsActive => _active;

    /// <summary>True while ticks are scheduled.</summary>
    public bool IsTicking => _ticking;

    /// <summary>Builds the hidden panel between the board and the tray.</summary>
    public static TimeCount Create(Node canvas)
    {
        TimeCount panel = null!;
        ScreenBuilder.Build(canvas, TimeCountLayout.Parts(), ui =>
            panel = ui["TimeCount"].AddBehaviour(new TimeCount { frame = ui["frame"], txtTime = ui["txtTime"], _filled = ui["_filled"] }));
        return panel;
    }

    /// <summary>Shows or hides the panel and (re)starts the countdown at <paramref name="t"/> seconds.</summary>
    public void SetActive(bool isActive, float t)
    {
        frame.SetActive(isActive);
        WriteText(t);
        _ticking = false;
        _active = isActive;
        if (isActive)
        {
            SetBar(1f);
            Schedule();
            Count.Reset(t);
            SetBar(Count.Fill);
        }
    }

    /// <summary>Stops (true) or restarts (false) the ticks; a restart waits 2 s again. Time mode only.</summary>
    public void PauseTime(bool isPause)
    {
        if (Data.idTypeGame != ETypeGame.Time)
        {
            return;
        }
        if (isPause)
        {
            _ticking = false;
        }
        else if (_active)
        {
            Schedule();
        }
    }

    /// <summary>Stops the countdown for good (the game ended); a later restart does nothing.</summary>
    public void Stop()
    {
        _ticking = false;
        _active = false;
    }

    private void Schedule()
    {
        _ticking = true;
        _nextTick = Engine.Clock.Time + FirstTickDelay;
    }

    protected override void Update()
    {
        // Ticks fall due on an absolute timeline, so a long frame never loses part of a second.
        while (_ticking && Engine.Clock.Time >= _nextTick)
        {
            _nextTick += 1.0;
            StepTime();
        }
    }

    /// <summary>One tick: a second off, its sound, one tick of every clock; or, at 0, the end of the game.</summary>
    public void StepTime()
    {
        if (Data.idTypeGame != ETypeGame.Time)
        {
            return;
        }
        var tick = Count.Step();
        if (tick != CountdownTick.TimeUp)
        {
            WriteText(countTimeLeft);
            SetBar(Count.Fill);
            var services = ClassicServices.Of(Node.Engine);
            if (tick == CountdownTick.Tick)
            {
                services.PlaySound("ReliveCountdown", 0.3f);
            }
            else if (tick == CountdownTick.Warning)
            {
                services.PlaySound("Countdown", 0.3f);
            }
            Mode?.CheckAddTime();
            return;
        }
        Stop();
        var manager = Mode?.Board?.Manager;
        if (manager is not null)
        {
            manager.SetTxtEnd(true, false);
            manager.EndAfter(TimeUpToGameOver, "StepTime 0");
        }
    }

    /// <summary>Shows a floating "+n" over the panel; when it lands the seconds are added (not after the game ended).</summary>
    public void AddTime(int n)
    {
        var label = ClassicUi.Text(frame, "addTime", "+" + n.ToString(CultureInfo.InvariantCulture), 40f, ClassicUi.TextGold, new Vector2(AddTimeLabelAt.X, AddTimeLabelAt.Y));
        label.LocalScale = Vector3.One;
        label.DOLocalMoveY(AddTimeLabelAt.Y + 50f, 0.5f).SetEase(Ease.OutBounce).SetTarget(label).OnComplete(() =>
        {
            if (!Data.isGameOver && _active)
            {
                Count.Add(n);
                WriteText(countTimeLeft);
                SetBar(Count.Fill);
            }
            label.Destroy();
        });
    }

    private void WriteText(float t) => ClassicUi.ShowNumber(txtTime, (int)MathF.Round(t));

    private void SetBar(float fill) => ((SpriteVisual)_filled.Visual!).FillAmount = fill;
}
