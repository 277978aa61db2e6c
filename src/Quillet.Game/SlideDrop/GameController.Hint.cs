using System.Numerics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

// The hint: after a while of idle play the board shows one slide that deletes a row. The hinted bar
// nudges towards the move, its arrow points the way and a guide outlines where it should go. The
// search itself is the HintManager's; this part times it, shows it and takes it away on the next press.
public sealed partial class GameController
{
    /// <summary>The search for the hinted slide.</summary>
    public HintManager _hintManger = new();

    /// <summary>Seconds of idle play counted so far.</summary>
    public float _idleDuration;

    /// <summary>Idle seconds before the hint shows.</summary>
    public float _showHintDuration = 2.0f;

    /// <summary>A search has been made since the last hide (found or not): the timer waits for the next hide.</summary>
    public bool _hasShowHint;

    /// <summary>The timer may run: false from a press until its release, and while an item acts.</summary>
    public bool _canShowHint = true;

    /// <summary>The nudge of the hinted bar.</summary>
    public Sequence? _hintSeq;

    public Tetromino? _targetHintBlock;
    public float _targetHintBlockFirstPos;

    /// <summary>Guides of the target span; the one for a bar of width k at index k − 1.</summary>
    public readonly List<Node> _strokeGuides = new();

    public Node? _targetGuide;

    /// <summary>Offset from a bar's leftmost cell to its middle, by width − 1.</summary>
    public readonly List<float> _gaps = [0f, 0.5f, 1.0f, 1.5f];

    /// <summary>The slide the hint shows now, if one shows (the bot reads it).</summary>
    public HintManager.PossibleMoveData? HintShown { get; private set; }

    /// <summary>The idle timer, first thing every frame.</summary>
    public void ShowHintUpdate()
    {
        if (CURRENT_STATE != GAME_EVENT_TYPE.PLAY || Tutorial_Flag || _hasShowHint || !_canShowHint)
        {
            return;
        }
        _idleDuration += Engine.Clock.DeltaTime;
        if (_idleDuration >= _showHintDuration)
        {
            _hasShowHint = true;
            _idleDuration = 0f;
            ShowHint();
        }
    }

    /// <summary>Searches the board and shows the slide found; nothing shows when there is none.</summary>
    public void ShowHint()
    {
        var found = _hintManger.FindHint(Board);
        if (found is not { } move || BarAt(move.startCol, move.row) is not { } bar)
        {
            return;
        }
        HintShown = move;
        bool left = move.endCol < move.startCol;
        _targetHintBlock = bar;
        _targetHintBlockFirstPos = bar.Node.Position.X;
        bar.SetShowArrowEnable(true, left);
        if (move.blockType >= 1 && move.blockType <= _strokeGuides.Count)
        {
            _targetGuide = _strokeGuides[move.blockType - 1];
            _targetGuide.Position = new Vector3(_gaps[move.blockType - 1] + move.endCol, move.row, 0f);
            _targetGuide.SetActive(true);
        }
        // The picture nudges, not the bar: its cells stay on their columns while the hint shows.
        var picture = bar.View ?? bar.Node;
        float rest = picture.LocalPosition.X;
        float toward = rest + (left ? -0.15f : 0.15f);
        var seq = Engine.Tweens.Sequence();
        for (int i = 0; i < 3; i++)
        {
            seq.Append(picture.DOLocalMoveX(toward, 0.25f));
            seq.Append(picture.DOLocalMoveX(rest, 0.1f));
        }
        seq.AppendInterval(0.3f);
        seq.SetLoops(-1);
        _hintSeq = seq;
    }

    /// <summary>Takes the hint away and lets the timer start again from 0.</summary>
    public void HideHint()
    {
        _idleDuration = 0f;
        _hasShowHint = false;
        HintShown = null;
        _hintSeq?.Kill();
        _hintSeq = null;
        if (_targetHintBlock is { } bar)
        {
            bar.SetShowArrowEnable(false, false);
            if (!bar.IsGone)
            {
                var at = bar.Node.Position;
                bar.Node.Position = new Vector3(_targetHintBlockFirstPos, at.Y, at.Z);
                if (bar.View is { } view)
                {
                    view.LocalPosition = view.LocalPosition with { X = 0f };
                }
            }
            _targetHintBlock = null;
        }
        _targetGuide?.SetActive(false);
        _targetGuide = null;
    }
}
