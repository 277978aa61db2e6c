using Quillet.Platform.Time;

namespace Quillet.Platform.Tweens;

/// <summary>Placeholder: the tween library replaces this file.</summary>
public sealed class TweenManager
{
    private readonly FrameClock _clock;

    public TweenManager(FrameClock clock)
    {
        _clock = clock;
    }

    public void Update()
    {
        _ = _clock;
    }

    public void KillTarget(object target)
    {
        _ = target;
    }
}
