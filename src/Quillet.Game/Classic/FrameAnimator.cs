using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>
/// Steps the frame of the node's animated picture (a burst, a praise sparkle) on game time: once, then
/// the node is destroyed, or looping for as long as the node lives.
/// </summary>
public sealed class FrameAnimator : Behaviour
{
    private readonly int _frames;
    private readonly float _secondsPerFrame;
    private readonly bool _loop;
    private float _elapsed;

    public FrameAnimator(int frames, float secondsPerFrame, bool loop)
    {
        _frames = Math.Max(1, frames);
        _secondsPerFrame = secondsPerFrame;
        _loop = loop;
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        SetFrame(0);
    }

    protected override void Update()
    {
        _elapsed += Engine.Clock.DeltaTime;
        int frame = (int)(_elapsed / _secondsPerFrame);
        if (frame >= _frames)
        {
            if (!_loop)
            {
                SetFrame(_frames - 1);
                Node.Destroy();
                return;
            }
            frame %= _frames;
        }
        SetFrame(frame);
    }

    private void SetFrame(int frame)
    {
        if (Node.Visual is SpriteVisual s)
        {
            s.Frame = frame;
        }
    }
}
