using System.Collections;

namespace Quillet.Game.SlideDrop.Model;

/// <summary>
/// The steps of one sequence of the board's rules (a turn, a new game, the aftermath of an item), worked
/// out one at a time: each step's work is done when <see cref="MoveNext"/> hands it out, so whoever shows
/// the steps sees the board as it stands after each. A sequence is read once. The board lends its
/// sequences out and takes each back when its last step is read or it is disposed, so turn after turn
/// reuses the same few objects and allocates nothing.
/// </summary>
public sealed class SlideSteps : IEnumerable<SlideStep>, IEnumerator<SlideStep>
{
    private enum Phase
    {
        /// <summary>Notes the combo as the turn begins (no step of its own).</summary>
        NoteCombo,

        /// <summary>A generated row rises (a step per row).</summary>
        Rise,

        /// <summary>A row of the tutorial's script rises (a step per row).</summary>
        TutorialRise,

        /// <summary>Rounds of gravity and deletion while rows go.</summary>
        SettleAndDelete,

        /// <summary>The refill rule: rows rise while row 1 or row 0 is empty.</summary>
        Refill,

        /// <summary>The combo goes back to 0 unless the turn deleted; then the turn's score is final.</summary>
        Score,

        WarningCheck,
        EndCheck,

        /// <summary>The turn's counters reset, and a long combo earns magnets (not in the tutorial, nor when the game is over).</summary>
        Rewards,
    }

    private readonly SlideBoard _board;
    private readonly Stack<SlideSteps> _spares;
    private readonly SettleRounds _settle;
    private readonly RefillRounds _refill;
    private readonly (Phase Phase, int Count)[] _script = new (Phase, int)[12];
    private int _length;
    private int _at;
    private int _done;
    private bool _entered;
    private bool _lent;
    private bool _tutorial;
    private int _comboAtStart;
    private SlideStep _current;

    internal SlideSteps(SlideBoard board, Stack<SlideSteps> spares)
    {
        _board = board;
        _spares = spares;
        _settle = new SettleRounds(board);
        _refill = new RefillRounds(board);
    }

    public SlideStep Current => _current;

    object IEnumerator.Current => _current;

    /// <summary>The sequence itself: it is read once.</summary>
    public SlideSteps GetEnumerator() => this;

    IEnumerator<SlideStep> IEnumerable<SlideStep>.GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    // ---- the script, written by the board ----

    /// <summary>An empty script, lent out until it is read to its end or disposed.</summary>
    internal SlideSteps Begin()
    {
        _length = 0;
        _at = 0;
        _done = 0;
        _entered = false;
        _tutorial = false;
        _comboAtStart = 0;
        _current = default;
        _lent = true;
        return this;
    }

    internal SlideSteps NoteCombo(bool tutorial)
    {
        _tutorial = tutorial;
        return Then(Phase.NoteCombo);
    }

    internal SlideSteps Rises(int rows) => Then(Phase.Rise, rows);

    internal SlideSteps TutorialRises(int rows) => Then(Phase.TutorialRise, rows);

    internal SlideSteps SettleAndDelete() => Then(Phase.SettleAndDelete);

    internal SlideSteps Refill() => Then(Phase.Refill);

    internal SlideSteps Score() => Then(Phase.Score);

    internal SlideSteps WarningCheck() => Then(Phase.WarningCheck);

    internal SlideSteps EndCheck() => Then(Phase.EndCheck);

    internal SlideSteps Rewards() => Then(Phase.Rewards);

    private SlideSteps Then(Phase phase, int count = 1)
    {
        if (count > 0)
        {
            _script[_length++] = (phase, count);
        }
        return this;
    }

    // ---- reading ----

    public bool MoveNext()
    {
        while (_at < _length)
        {
            var (phase, count) = _script[_at];
            if (!_entered)
            {
                _entered = true;
                _done = 0;
                Enter(phase);
            }
            if (Next(phase, count, out _current))
            {
                return true;
            }
            _at++;
            _entered = false;
        }
        GiveBack();
        return false;
    }

    private void Enter(Phase phase)
    {
        switch (phase)
        {
            case Phase.SettleAndDelete:
                _settle.Begin();
                break;
            case Phase.Refill:
                _refill.Begin();
                break;
        }
    }

    /// <summary>The phase's next step, its work done; false when the phase has no more.</summary>
    private bool Next(Phase phase, int count, out SlideStep step)
    {
        step = default;
        switch (phase)
        {
            case Phase.NoteCombo:
                _comboAtStart = _board.ComboCounter;
                return false;
            case Phase.Rise:
            case Phase.TutorialRise:
                if (_done == count)
                {
                    return false;
                }
                _done++;
                step = _board.RiseStep(phase == Phase.TutorialRise);
                return true;
            case Phase.SettleAndDelete:
                return _settle.Next(out step);
            case Phase.Refill:
                return _refill.Next(out step);
            case Phase.Score:
                if (_done++ > 0)
                {
                    return false;
                }
                if (_board.ComboCounter <= _comboAtStart)
                {
                    _board.ComboCounter = 0;
                }
                step = new SlideStep(SlideStepKind.Scored);
                return true;
            case Phase.WarningCheck:
                if (_done++ > 0)
                {
                    return false;
                }
                step = _board.WarningCheck();
                return true;
            case Phase.EndCheck:
                if (_done++ > 0)
                {
                    return false;
                }
                step = _board.EndCheck();
                return true;
            default:
                return NextReward(out step);
        }
    }

    /// <summary>A combo of more than 4, 14 and 29 rows earns 1, 2 and 3 magnets, each once a game.</summary>
    private bool NextReward(out SlideStep step)
    {
        step = default;
        if (_done == 0)
        {
            _board.Delete_Line_Counter = 0;
            _board.AllClearAgain_flag = false;
            if (_board.GameOver || _tutorial)
            {
                return false;
            }
        }
        while (_done < 3)
        {
            int magnets = ++_done;
            if (_board.TakeComboReward(magnets))
            {
                step = new SlideStep(SlideStepKind.Rewarded, magnets);
                return true;
            }
        }
        return false;
    }

    public void Dispose() => GiveBack();

    public void Reset() => throw new NotSupportedException("a sequence of steps is read once");

    private void GiveBack()
    {
        if (_lent)
        {
            _lent = false;
            _spares.Push(this);
        }
    }

    /// <summary>
    /// Rounds of a gravity pass and a deletion pass, again while the round deleted rows; then one
    /// <see cref="SlideStepKind.RoundEnded"/> per round.
    /// </summary>
    private sealed class SettleRounds(SlideBoard board)
    {
        private enum Stage { Settle, Delete, AfterDelete, Ending }

        private Stage _stage;
        private int _rounds;
        private int _ended;

        public void Begin()
        {
            _stage = Stage.Settle;
            _rounds = 0;
            _ended = 0;
        }

        public bool Next(out SlideStep step)
        {
            while (true)
            {
                switch (_stage)
                {
                    case Stage.Settle:
                        _rounds++;
                        board.Delete_Line_Counter = 0;
                        board.Settle();
                        _stage = Stage.Delete;
                        step = new SlideStep(SlideStepKind.Fell, board.Falls.Count);
                        return true;
                    case Stage.Delete:
                        board.DeleteRows();
                        _stage = Stage.AfterDelete;
                        step = new SlideStep(SlideStepKind.Deleted, board.Deletion.Rows);
                        return true;
                    case Stage.AfterDelete:
                        _stage = board.Delete_Line_Counter == 0 ? Stage.Ending : Stage.Settle;
                        continue;
                    default:
                        step = new SlideStep(SlideStepKind.RoundEnded);
                        return _ended++ < _rounds;
                }
            }
        }
    }

    /// <summary>
    /// The refill rule: while row 1 or row 0 is empty, a row rises for each, then settle and delete; then
    /// one <see cref="SlideStepKind.RefillEnded"/> per round.
    /// </summary>
    private sealed class RefillRounds(SlideBoard board)
    {
        private enum Stage { Round, Row1, Row0, AfterRows, Settling, Ending }

        private readonly SettleRounds _settle = new(board);
        private Stage _stage;
        private int _rounds;
        private int _ended;
        private bool _row0Empty;
        private bool _row1Empty;

        public void Begin()
        {
            _stage = Stage.Round;
            _rounds = 0;
            _ended = 0;
        }

        public bool Next(out SlideStep step)
        {
            while (true)
            {
                switch (_stage)
                {
                    case Stage.Round:
                        _rounds++;
                        board.AllClearAgain_flag = false;
                        _row0Empty = !board.RowHasCell(0);
                        _row1Empty = !board.RowHasCell(1);
                        _stage = Stage.Row1;
                        continue;
                    case Stage.Row1:
                        _stage = Stage.Row0;
                        if (_row1Empty)
                        {
                            board.AllClearAgain_flag = true;
                            step = board.RiseStep(false);
                            return true;
                        }
                        continue;
                    case Stage.Row0:
                        _stage = Stage.AfterRows;
                        if (_row0Empty)
                        {
                            board.AllClearAgain_flag = true;
                            step = board.RiseStep(false);
                            return true;
                        }
                        continue;
                    case Stage.AfterRows:
                        if (!board.AllClearAgain_flag)
                        {
                            _stage = Stage.Ending;
                            continue;
                        }
                        _settle.Begin();
                        _stage = Stage.Settling;
                        continue;
                    case Stage.Settling:
                        if (_settle.Next(out step))
                        {
                            return true;
                        }
                        _stage = Stage.Round;
                        continue;
                    default:
                        step = new SlideStep(SlideStepKind.RefillEnded);
                        return _ended++ < _rounds;
                }
            }
        }
    }
}
