using System.Numerics;
using Quillet.Game.Ui;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Leaderboard;

/// <summary>
/// A vertical scroll view: a drag that starts on the view moves its content up and down, kept within
/// the content's height. The view node clips its children.
/// </summary>
public sealed class LeaderboardScroll : Behaviour
{
    private readonly Node _content;
    private readonly float _viewHeight;
    private bool _dragging;

    public LeaderboardScroll(Node content, float viewHeight)
    {
        _content = content;
        _viewHeight = viewHeight;
    }

    /// <summary>Height of what is shown inside, in canvas pixels.</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far the content is scrolled down from its top, in canvas pixels.</summary>
    public float Offset { get; private set; }

    public float MaxOffset => MathF.Max(0f, ContentHeight - _viewHeight);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        _content.LocalPosition = new Vector3(0f, _viewHeight / 2f + Offset, 0f);
    }

    public void ScrollToTop() => ScrollTo(0f);

    protected override void OnDisable() => _dragging = false;

    protected override void Update()
    {
        var input = Engine.Input;
        switch (input.Phase)
        {
            case PointerPhase.Began:
                _dragging = ReferenceEquals(UiPointer.HitTop(Engine, input.PointerCanvas), Node);
                break;
            case PointerPhase.Moved when _dragging:
                // screen y grows downwards: dragging up shows rows further down
                ScrollTo(Offset - input.PointerDelta.Y);
                break;
            case PointerPhase.Ended or PointerPhase.Canceled:
                _dragging = false;
                break;
        }
    }
}
