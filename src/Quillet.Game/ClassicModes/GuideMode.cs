using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Game.Prefs;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The guided start of the first 8 × 8 games, and the one-time tips of the bomb and time modes.
/// The guide lays three prepared boards one over the other; on each, a hand shows where to drag the
/// one tray piece, which is accepted only at that place and scores nothing. After the third placement
/// "BP_Help8x8" is stored as 3 and the game goes on with random pieces. The counter is stored only
/// then, so leaving the screen during the guide starts it again from the first board.
/// </summary>
public class GuideMode : IGuidedStart
{
    private Data Data => _manager!.Data;

    private FilePrefs FilePrefs => FilePrefs.Of(_manager!.Engine);

    public const int Steps = 3;

    /// <summary>Where the hand starts (over the tray) and ends (over the board) at each step, in world units.</summary>
    public static readonly IReadOnlyList<Vector3> HandStart = [new(0f, -4.49f, -3.3f), new(0f, -4.58f, -3f), new(0f, -4.44f, -3f)];

    public static readonly IReadOnlyList<Vector3> HandEnd = [new(0f, 0.61f, -3.3f), new(0.38f, 0.18f, -3f), new(0f, 0.18f, -3f)];

    /// <summary>Scale of the hand while it is lifted (it presses down to 1).</summary>
    public const float HandLifted = 1.2f;

    private GameBlockManager? _manager;
    private bool _skipped;
    private bool _boardShown;
    private BPointAnchor? _anchor;
    private TipController? _tip;

    /// <summary>The hand of the guide.</summary>
    public Node? guid_hand { get; private set; }

    /// <summary>The hand's running loop.</summary>
    public Sequence? mySequence { get; private set; }

    /// <summary>The tip panel of this screen (time and bomb modes).</summary>
    public TipController? Tip => _tip;

    /// <summary>Ties the guide to the play screen's controller; makes the hand and, in the bomb and time modes, the tip panel.</summary>
    public virtual void Attach(GameBlockManager manager)
    {
        _manager = manager;
        _skipped = false;
        _boardShown = false;
        _anchor = null;
        var engine = manager.Engine;
        var hand = new Node("guid_hand") { Order = 12 };
        engine.WorldRoot.AddChild(hand);
        // the picture hangs below the node so that the node's position is the fingertip
        hand.AddChild(new Node("Picture")
        {
            Visual = new SpriteVisual(ContinueGuideArt.Hand, ContinueGuideArt.HandSize),
            LocalPosition = new Vector3(ContinueGuideArt.HandTip.X, ContinueGuideArt.HandTip.Y, 0f),
        });
        hand.SetActive(false);
        guid_hand = hand;
        if (Data.idTypeGame is ETypeGame.Time or ETypeGame.Bomb)
        {
            _tip = TipController.Create(engine.CanvasRoot, manager);
        }
    }

    /// <summary>No guide on this screen (the challenge of the day starts straight away).</summary>
    public void Skip() => _skipped = true;

    /// <summary>True while the guide places the pieces.</summary>
    public virtual bool IsRunning => !_skipped && _manager is not null && Data.idTypeGame == ETypeGame.Classic8x8 && Data.countHelp8x8 < Steps;

    /// <summary>The only anchor the guide accepts at its current step.</summary>
    public virtual BPointAnchor? Anchor => IsRunning ? _anchor : null;

    /// <summary>
    /// Lays the current step's prepared board over the board and puts its piece into the tray. A
    /// missing or damaged board ends the guide for this screen: at the start the saved game or a new
    /// tray comes instead, later a new tray.
    /// </summary>
    public virtual void ReadFileHelp8x8()
    {
        Log.Info("@LOG ReadFileHelp8x8");
        var m = _manager;
        if (m is null)
        {
            return;
        }
        int step = Data.countHelp8x8;
        var board = GuideBoards.Of(m.Engine).Load(step, m.cells.N);
        BPointAnchor? target = null;
        if (board is not null)
        {
            // the board as it will be once the prepared cells are laid over it
            var laid = new ClassicBoard(m.cells.N);
            laid.CopyFrom(m.cells.Model);
            foreach (var c in board.Data.cells)
            {
                laid.SetActiveCell(true, c.idSprite, ClassicBoard.StatusFilled, c.i, c.j);
            }
            target = GuideBoards.TargetOf(board.Shown.id, laid);
            if (target is null)
            {
                Log.Warning($"@LOG ReadFileHelp8x8: the piece of prepared board {step} fits nowhere; the guide is skipped");
            }
        }
        bool first = !_boardShown;
        if (board is null || target is null)
        {
            _skipped = true;
            SetGuilHand(false);
            if (first)
            {
                m.LoadGameData();
            }
            else if (m.blocks.Count == 0)
            {
                m.SpawBlock(3);
            }
            return;
        }
        _boardShown = true;
        _anchor = target;
        if (first)
        {
            m.bestScore = FilePrefs.GetInt(Data.KEY_BEST_SCORE, 0);
            GamePlayUI.instance(m.Engine)?.SetBest(m.bestScore);
        }
        if (board.Data.score > 0)
        {
            m.SetScore(board.Data.score);
        }
        foreach (var c in board.Data.cells)
        {
            m.cells.SetActiveCell(true, c.idSprite, c.status, c.i, c.j);
            if (c.status == 4)
            {
                m.Modes.Rocket.CreateRocket(c.i, c.j);
            }
        }
        foreach (var b in board.Data.blocks)
        {
            m.AddToTray(m.CreateBlock(b.id, b.idPosInBot, b.idTypeJewel));
        }
        if (first)
        {
            // later boards come at the end of a turn, whose own fit test follows
            m.CheckAbilitiContinue();
        }
    }

    /// <summary>A guided placement was made: the guide moves on; after the third it is stored as done.</summary>
    public virtual void Advance()
    {
        Data.countHelp8x8++;
        if (Data.countHelp8x8 >= Steps)
        {
            Data.countHelp8x8 = Steps;
            SetGuilHand(false);
            FilePrefs.SetInt(PrefKeys.KEY_HELP8x8, Steps);
            FilePrefs.Flush();
        }
    }

    /// <summary>Starts the hand's loop for the current step (true), or stops and hides it (false).</summary>
    public virtual void SetGuilHand(bool isActive)
    {
        var hand = guid_hand;
        if (hand is null || hand.IsDestroyed)
        {
            return;
        }
        mySequence?.Kill();
        mySequence = null;
        if (!isActive || !IsRunning)
        {
            hand.SetActive(false);
            return;
        }
        int k = Math.Clamp(Data.countHelp8x8, 0, Steps - 1);
        hand.LocalPosition = HandStart[k];
        hand.LocalScale = new Vector3(HandLifted, HandLifted, 1f);
        var tweens = hand.Engine!.Tweens;
        var end = HandEnd[k];
        mySequence = tweens.Sequence();
        mySequence.AppendInterval(0.2f)
            .Append(hand.DOScale(new Vector3(1f, 1f, 1f), 0.3f).SetEase(Ease.Linear))
            .AppendInterval(0.3f)
            .Append(hand.DOMove(end, 1.0f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(hand.DOScale(new Vector3(HandLifted, HandLifted, 1f), 0.3f).SetEase(Ease.Linear))
            .Append(hand.DOMove(end, 0.7f).SetEase(Ease.Linear));
        mySequence.SetLoops(-1).SetTarget(hand);
        hand.SetActive(true);
    }

    /// <summary>Opens the mode tip when it has not been shown in this installation; true when it opened.</summary>
    public virtual bool ShowTipIfNeeded()
    {
        bool seen = Data.idTypeGame switch
        {
            ETypeGame.Time => Data.isTipTime,
            ETypeGame.Bomb => Data.isTipBoomb,
            _ => true,
        };
        if (seen || _tip is null)
        {
            return false;
        }
        _tip.SetActive(true);
        return true;
    }

    /// <summary>Opens the mode tip even when it has been seen (the development key); nothing in modes without one.</summary>
    public virtual void ShowTip() => _tip?.SetActive(true);

    /// <summary>Back key on the open tip.</summary>
    public virtual void HideTip() => _tip?.SetActive(false);
}
