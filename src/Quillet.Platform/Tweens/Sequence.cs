namespace Quillet.Platform.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> puts a tween at the current end,
/// <see cref="Join"/> at the start of whatever was placed last (a tween, an interval or a callback),
/// <see cref="Insert"/> at a given time; <see cref="Prepend"/> pushes everything later. A placed tween's own delay and loops count
/// inside its slot. Callbacks run when the timeline passes their time going forwards (so every loop of
/// a restarting sequence runs them again; the backward half of a yoyo does not). When the sequence
/// restarts a loop it rewinds its tweens, the last placed first, so each property shows its first
/// tween's start value (an incremental sequence loops like a restarting one). A sequence is linear
/// unless given an ease, which then shapes its whole timeline. Place everything in the frame the
/// sequence is made, before it starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastPlacedAt;
    private double _inner;
    private bool _fresh = true;
    private int _innerLoop;

    /// <summary>An empty sequence (its length, <see cref="Tween.Duration"/>, is the end of the last placed tween, interval or callback).</summary>
    internal Sequence()
    {
        EaseKind = Ease.Linear;
    }

    /// <summary>Places the tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        Place(DurationSeconds, tween);
        return this;
    }

    /// <summary>Places the tween at the start of what was placed last: a tween, an interval or a callback.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastPlacedAt, tween);
        return this;
    }

    /// <summary>Places the tween at <paramref name="atSeconds"/> from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(Math.Max(0f, atSeconds), tween);
        return this;
    }

    /// <summary>Places the tween at the start, moving everything already placed later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.Span);
        AddItem(new Item(0.0, tween, null));
        _lastPlacedAt = 0.0;
        return this;
    }

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastPlacedAt = DurationSeconds;
        DurationSeconds += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds an empty stretch at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        _lastPlacedAt = 0.0;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> at the current end.</summary>
    public Sequence AppendCallback(Action action)
    {
        _lastPlacedAt = DurationSeconds;
        AddItem(new Item(DurationSeconds, null, action));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action action)
    {
        double at = Math.Max(0f, atSeconds);
        _lastPlacedAt = at;
        AddItem(new Item(at, null, action));
        DurationSeconds = Math.Max(DurationSeconds, (float)at);
        return this;
    }

    private void Place(double at, Tween tween)
    {
        Adopt(tween);
        AddItem(new Item(at, tween, null));
        _lastPlacedAt = at;
        DurationSeconds = Math.Max(DurationSeconds, (float)(at + tween.Span));
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.Killed || tween.Started)
        {
            throw new InvalidOperationException("only a new tween that is not yet in a sequence can be placed in one");
        }
        tween.Parent = this;
        tween.ReleaseTarget();
        tween.Manager?.MarkDirty();
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            _items[i] = item with { At = item.At + by };
        }
        _lastPlacedAt += by;
        DurationSeconds += (float)by;
    }

    // Items stay sorted by time; equal times keep the order they were placed in.
    private void AddItem(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At)
        {
            i--;
        }
        _items.Insert(i, item);
    }

    internal override void CaptureStart()
    {
    }

    internal override void Apply(float eased, int loop, float t)
    {
        double target = Math.Clamp(eased, 0f, 1f) * (double)DurationSeconds;
        if (loop != _innerLoop)
        {
            if (Loop != LoopType.Yoyo && loop > _innerLoop)
            {
                Move(0.0); // a new loop: rewind every tween, then play forwards from the start
                if (Killed)
                {
                    return;
                }
            }
            _innerLoop = loop;
            _fresh = _inner <= 0.0;
        }
        Move(target);
    }

    private void Move(double to)
    {
        double from = _inner;
        if (to > from || (to == from && _fresh))
        {
            bool fresh = _fresh;
            _fresh = false;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                double s = item.At;
                if (s > to)
                {
                    break;
                }
                if (item.Tween is { } tw)
                {
                    double e = s + tw.Span;
                    if (e > from || (fresh && e >= from))
                    {
                        tw.GotoPosition(to - s);
                    }
                }
                else if (s > from || (fresh && s >= from))
                {
                    _inner = s;
                    item.Callback!();
                }
                if (Killed)
                {
                    return;
                }
            }
        }
        else if (to < from)
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is { } tw && item.At < from && item.At + tw.Span >= to)
                {
                    tw.GotoPosition(to - item.At);
                }
            }
            _fresh = to <= 0.0;
        }
        _inner = to;
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } tw && !tw.Killed)
            {
                tw.Killed = true;
                tw.OnKilled();
            }
        }
    }

    private readonly record struct Item(double At, Tween? Tween, Action? Callback);
}
