using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic.Model;
using Quillet.Game.ClassicModes;
using Quillet.Game.Daily;
using Quillet.Game.Prefs;
using Quillet.Game.Services;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Storage;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

/// <summary>
/// The controller of the classic play screen: deals pieces into the three-slot tray, reads the finger,
/// ends each turn with a refill and the game-over test, holds the score and the best score, and runs
/// the screen's sequences (opening, end of a game, restart, replay, the Back key, saving on pause).
/// </summary>
public sealed class GameBlockManager : Behaviour
{
    /// <summary>The shared state of the run this controller plays in.</summary>
    public Data Data => field ??= Data.Of(Engine);

    private FilePrefs FilePrefs => field ??= FilePrefs.Of(Engine);

    public const float BoardRestY = 1.1f;
    public const float TrayRestY = -4.04f;
    public const float BoardAwayY = 15f;
    public const float TrayAwayY = -15f;

    /// <summary>Seconds from a game over to the board flying off.</summary>
    public const float GameOverHold = 2.5f;

    /// <summary>Where new pieces wait, to the right of their slot, before sliding in.</summary>
    public const float SpawnOffsetX = 7f;

    private bool _loaded;
    private DailyRun? _daily;
    private bool _ending;
    private ClassicModeSet _modes = new();

    /// <summary>The one GameBlockManager of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static GameBlockManager? instance(Quillet.Platform.Engine engine) => ScreenInstance.Of<GameBlockManager>(engine);

    /// <summary>The tray's pieces on screen, in dealing order (the same order as <see cref="Tray"/>).</summary>
    public readonly List<Block> blocks = new();

    /// <summary>The tray's rules: its pieces, how they are drawn and the scan at the end of a turn.</summary>
    public ClassicTray Tray { get; } = new();

    /// <summary>The score and the best score of this game.</summary>
    public ClassicScore Scoring { get; } = new();

    public int score
    {
        get => Scoring.score;
        set => Scoring.score = value;
    }

    public int bestScore
    {
        get => Scoring.bestScore;
        set => Scoring.bestScore = value;
    }

    public bool isHighScore
    {
        get => Scoring.isHighScore;
        set => Scoring.isHighScore = value;
    }
    public bool isSaveMe;
    /// <summary>Placements without a line since the last bomb (the bomb rules keep it).</summary>
    public int countStep
    {
        get => _modes.Bomb.Rules.countStep;
        set => _modes.Bomb.Rules.countStep = value;
    }
    public bool isBlockTouched;
    public Block? blockTouched;

    /// <summary>The board group; rests at y = 1.1 while playing.</summary>
    public Node board = null!;

    /// <summary>The tray group; tray pieces are its children. Rests at y = −4.04 while playing.</summary>
    public Node bot = null!;

    public Node blackOut = null!;
    public Node spriteEnd = null!;
    public Node? boomLayer;
    public Node? mSkeletonGraphicTop;
    public Node? mSkeletonGraphicBot;
    public Cells cells = null!;

    /// <summary>Number of drops made in this game (the autoplay report counts them).</summary>
    public int Drops { get; private set; }

    /// <summary>True from the restore or first deal until the game ends.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>True from a bomb going off or the countdown running out until the game-over sequence has run.</summary>
    public bool IsEnding => _ending;

    /// <summary>The caller tag of the last game-over sequence ("CheckBomb", "StepTime 0", …).</summary>
    public string LastGameOverCall { get; private set; } = "";

    /// <summary>True once the opening has handed over to play (the restore or first deal ran).</summary>
    public bool IsOpened { get; private set; }

    public ClassicModeSet Modes
    {
        get => _modes;
        set
        {
            _modes = value ?? new ClassicModeSet();
            if (cells is not null)
            {
                cells.Modes = _modes;
            }
        }
    }

    /// <summary>Raised when the game-over panel opens (score, drops).</summary>
    public event Action<int, int>? GameOverShown;

    /// <summary>Raised when a drop completes lines, with how many (the statistics and achievements count them).</summary>
    public event Action<int>? LinesCleared;

    private IClassicServices Services => ClassicServices.Of(Node.Engine);

    internal void Sound(string name, float volume) => Services.PlaySound(name, volume);

    protected override void Awake()
    {
        if (!ScreenInstance.Claim(this))
        {
            return;
        }
        Engine.Clock.TargetFrameRate = 60;
    }

    protected override void OnEnable() => Engine.ApplicationPaused += OnApplicationPause;

    protected override void OnDisable()
    {
        var engine = Node.Engine;
        if (engine is not null)
        {
            engine.ApplicationPaused -= OnApplicationPause;
        }
    }

    protected override void OnDestroy() => ScreenInstance.Release(this);

    protected override void Start()
    {
        _daily = DailyChallenge.RunningIn(Engine);
        cells.Manager = this;
        cells.Modes = _modes;
        _modes.Continue.Attach(this);
        _modes.Guide.Attach(this);
        if (_daily is not null)
        {
            // the challenge of the day has no guided start
            _modes.Guide.Skip();
        }
        boomLayer?.SetActive(Data.idTypeGame == ETypeGame.Bomb);
        blocks.Clear();
        Tray.pieces.Clear();
        score = 0;
        isSaveMe = false;
        isHighScore = false;
        PlaySkeletonGraphic(true);
        OpeningAnimation();
        Engine.Tweens.DelayedCall(OpeningSeconds, LoadScene).SetTarget(Node);
    }

    /// <summary>Seconds from the screen opening to the restore or first deal (2.2 on 8×8, 2.4 on 10×10).</summary>
    public float OpeningSeconds => (Data.MATRIX_N - 1) * 0.1f + 1.5f;

    /// <summary>The guide's board, or the saved game, or a fresh tray; then play begins.</summary>
    public void LoadScene()
    {
        // The flags are cleared before the restore: a restored game in which nothing fits ends at once,
        // and its ending must keep input paused.
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        _loaded = true;
        _ending = false;
        IsOpened = true;
        if (Data.idTypeGame == ETypeGame.Classic8x8 && _modes.Guide.IsRunning)
        {
            _modes.Guide.ReadFileHelp8x8();
            _modes.Guide.SetGuilHand(true);
        }
        else
        {
            LoadGameData();
        }
        if (Data.idTypeGame is ETypeGame.Time or ETypeGame.Bomb)
        {
            _modes.Guide.ShowTipIfNeeded();
        }
        BlocksIn();
    }

    // ---- input ----

    protected override void Update()
    {
        var input = Engine.Input;
        if (BackKey.Pressed(Engine))
        {
            HandleBack();
        }
        else if (input.GetKeyDown(GameKey.T))
        {
            SaveFile("help_start_3");
        }
        else if (input.GetKeyDown(GameKey.X))
        {
            Data.idPopup = 2;
            GameOverController.instance(Engine)?.SetActive(true, false);
            EffectScore();
        }
        else if (input.GetKeyDown(GameKey.P))
        {
            _modes.Guide.ShowTip();
        }

        var phase = input.Phase;
        if (phase == PointerPhase.None)
        {
            return;
        }
        var world = Engine.Camera.ScreenToWorld(input.PointerScreen);
        if (phase == PointerPhase.Began && !Data.isPauseGame)
        {
            var hit = Engine.Physics.OverlapPoint(world, Block.LayerMask);
            var block = hit?.GetBehaviour<Block>();
            if (block is not null && blocks.Contains(block))
            {
                isBlockTouched = true;
                blockTouched = block;
                block.Down(world);
            }
        }
        if (isBlockTouched && blockTouched is not null)
        {
            if (phase == PointerPhase.Moved)
            {
                blockTouched.Drag(world);
            }
            else if (phase is PointerPhase.Ended or PointerPhase.Canceled)
            {
                var b = blockTouched;
                blockTouched = null;
                isBlockTouched = false;
                b.Up();
            }
        }
    }

    /// <summary>The Back key, by the open popup.</summary>
    public void HandleBack()
    {
        switch (Data.idPopup)
        {
            case 1:
                Setting.instance(Engine)?.ResumeButton();
                break;
            case 2:
                GameOverController.instance(Engine)?.ReSetButton();
                break;
            case 3:
            case 4:
            case 5:
                Services.BackOnLeaderboard();
                break;
            case 7:
                _modes.Continue.Hide();
                SetTxtEnd(true, true);
                GameOverFunction("Update SaveMe.instance.Hide");
                break;
            case 11:
                _modes.Guide.HideTip();
                break;
            case 6:
            case 8:
            case 9:
            case 10:
                break;
            default:
                if (!Data.isPauseGame && !Data.isPlayEffect)
                {
                    GamePlayUI.instance(Engine)?.SettingClick();
                }
                break;
        }
    }

    // ---- the tray ----

    /// <summary>Deals <paramref name="countMax"/> pieces into slots 0 … countMax − 1; bigger shapes come with the score.</summary>
    public void SpawBlock(int countMax)
    {
        var random = _daily?.Rules ?? Engine.Random;
        int from = Tray.pieces.Count;
        Tray.SpawBlock(countMax, random, score);
        for (int k = from; k < Tray.pieces.Count; k++)
        {
            blocks.Add(MakeBlock(Tray.pieces[k]));
        }
    }

    /// <summary>How many shapes may be dealt at this score: 12, 13 from 3000 points, 14 from 5000.</summary>
    public static int DealRange(int score) => ClassicTray.DealRange(score);

    /// <summary>Makes one piece off-screen to the right of its slot (the caller puts it into the tray).</summary>
    public Block CreateBlock(int id, int idPosInBot, int idTypeJewel) => MakeBlock(new TrayPiece(id, idPosInBot, idTypeJewel));

    /// <summary>Puts a piece made by <see cref="CreateBlock"/> last into the tray.</summary>
    public void AddToTray(Block block)
    {
        blocks.Add(block);
        Tray.pieces.Add(block.Piece);
    }

    private Block MakeBlock(TrayPiece piece)
    {
        var block = Block.Create(bot, piece, this, cells);
        block.posY = 0f;
        block.Node.LocalPosition = new Vector3(Data.POS_BLOCK_BOT[piece.idPosInBot] + SpawnOffsetX, 0f, -2f);
        block.Node.LocalScale = new Vector3(Data.SCALE_BOT, Data.SCALE_BOT, 1f);
        block.SetSprites();
        return block;
    }

    /// <summary>Slides every tray piece to its slot over 0.5 s.</summary>
    public void BlocksIn()
    {
        foreach (var b in blocks)
        {
            b.Node.DOLocalMoveX(Data.POS_BLOCK_BOT[b.idPosInBot], 0.5f);
        }
    }

    public void RemoveBlock(Block block)
    {
        if (blocks.Remove(block))
        {
            Tray.pieces.Remove(block.Piece);
        }
    }

    public void ResetBlock()
    {
        foreach (var b in blocks)
        {
            b.Node.Destroy();
        }
        blocks.Clear();
        Tray.pieces.Clear();
        blockTouched = null;
        isBlockTouched = false;
    }

    // ---- a drop ----

    /// <summary>The dragged piece fits at its last anchor: fill, score, clear, run the mode steps and end the turn.</summary>
    internal void Place(Block block)
    {
        var guide = _modes.Guide;
        bool guided = guide.IsRunning;
        Sound("move", 0.8f);
        cells.ResetSuggest();
        ResetUnique();
        Drops++;
        if (!guide.IsRunning)
        {
            SetScore(block.CellCount);
        }
        var matrix = block.MatrixWorldSpan;
        cells.SetActiveCells(true, block.idSprite, matrix);
        int lines = cells.CheckFullCells(matrix, block.idSprite);
        if (lines < 1)
        {
            if (!Data.isGameOver)
            {
                CreateBomb();
                CreateAddTime();
            }
        }
        else
        {
            cells.EatCells(matrix, block.idSprite);
            LinesCleared?.Invoke(lines);
        }
        CheckBomb();
        if (guided)
        {
            guide.Advance();
            Engine.Tweens.DelayedCall(1f, () => CheckAndCreateBlocks(block, 3)).SetTarget(Node);
        }
        else
        {
            CheckAndCreateBlocks(block, 3);
        }
        Engine.Tweens.KillTarget(block.Node);
        block.Node.Destroy();
    }

    public void CreateBomb()
    {
        if (Data.idTypeGame == ETypeGame.Bomb)
        {
            _modes.Bomb.CreateBomb();
        }
    }

    public void CreateAddTime()
    {
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _modes.Time.CreateAddTime();
        }
    }

    public void CheckBomb()
    {
        if (Data.idTypeGame == ETypeGame.Bomb)
        {
            _modes.Bomb.CheckBomb();
        }
    }

    /// <summary>The end of a turn: the placed piece leaves the tray, an empty tray is refilled, then the game-over test.</summary>
    public void CheckAndCreateBlocks(Block block, int countSpaw)
    {
        RemoveBlock(block);
        if (Data.idTypeGame == ETypeGame.Classic8x8 && _modes.Guide.IsRunning)
        {
            _modes.Guide.ReadFileHelp8x8();
            _modes.Guide.SetGuilHand(true);
            BlocksIn();
        }
        else if (blocks.Count == 0)
        {
            SpawBlock(countSpaw);
            BlocksIn();
        }
        // The last rocket to land runs the test instead.
        if (!_modes.Rocket.IsFlying)
        {
            CheckAbilitiContinue();
        }
    }

    /// <summary>The continue's reward (a rewarded advertisement was watched): a random 5 × 5 square empties.</summary>
    public void SaveMeEat() => _modes.Continue.SaveMeEat();

    /// <summary>Does the piece fit anywhere? Tints it white or grey accordingly.</summary>
    public bool CheckAbilitiBlock(Block block)
    {
        bool fits = FitsAnywhere(block);
        block.SetColors(fits);
        return fits;
    }

    /// <summary>True when the piece fits with its anchor on some empty cell (row by row, first fit wins).</summary>
    public bool FitsAnywhere(Block block) => cells.Placement.FitsAnywhere(block.matrixLocal);

    /// <summary>The game-over test: end (or offer a continue) when nothing fits, mark the only placement when one piece fits once.</summary>
    public void CheckAbilitiContinue()
    {
        // A game that is over, or ending after a bomb or the clock, has nothing left to test.
        if (!_loaded || _ending)
        {
            return;
        }
        // While the continue is on offer (or clearing its square) the board waits for its answer.
        if (_modes.Continue.Stage != ContinueStage.None)
        {
            return;
        }
        var scan = Tray.Scan(cells.Placement, score, out var last);
        TintTray();
        switch (scan)
        {
            case TrayScan.NothingFits:
                if (isSaveMe || !_modes.Continue.CanOffer(isSaveMe))
                {
                    SetTxtEnd(true, true);
                    GameOverFunction("CheckAbilitiContinue false");
                }
                else
                {
                    _modes.Continue.Begin();
                }
                break;
            case TrayScan.DealAgain:
                // No points yet: deal three more instead of ending a game that never started.
                SpawBlock(3);
                Tray.Scan(cells.Placement, score, out _);
                TintTray();
                break;
            case TrayScan.OnlyOneFits:
                SetUnique(blocks[Tray.pieces.IndexOf(last!)]);
                break;
        }
    }

    // each piece white when it fits somewhere, grey when it does not (as the latest scan found)
    private void TintTray()
    {
        foreach (var b in blocks)
        {
            b.SetColors(b.isVisible);
        }
    }

    /// <summary>Marks the piece's placement on the board when it has exactly one.</summary>
    public void SetUnique(Block block)
    {
        if (cells.Placement.UniquePlacement(block.matrixLocal) is not { } only)
        {
            return;
        }
        float s = Data.scaleBlockTypeGame;
        foreach (var p in block.GetMatrixWorld(only.Row, only.Col))
        {
            if (!cells.OnBoard(p.x, p.y))
            {
                continue;
            }
            var marker = new Node("Suggest")
            {
                Visual = new SpriteVisual(ClassicArt.Hint, ClassicArt.CellSize),
                LocalPosition = cells.transformsCells[p.x, p.y] + new Vector3(0f, 0f, -0.05f),
                LocalScale = new Vector3(s, s, 1f),
                Order = 2,
            };
            cells.Node.AddChild(marker);
            marker.DOFade(0.45f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            cells.listUnique.Add(marker);
        }
    }

    /// <summary>Removes the hint markers.</summary>
    public void ResetUnique()
    {
        foreach (var m in cells.listUnique)
        {
            m.Destroy();
        }
        cells.listUnique.Clear();
    }

    // ---- score ----

    /// <summary>Adds points; a new best is raised live (and stored only when the game ends).</summary>
    public void SetScore(int add)
    {
        bool best = Scoring.SetScore(add);
        GamePlayUI.instance(Engine)?.SetScore(score);
        if (best)
        {
            GamePlayUI.instance(Engine)?.SetBest(bestScore);
        }
    }

    /// <summary>Plays (true) or freezes the two decorations at the top and bottom of the screen.</summary>
    public void PlaySkeletonGraphic(bool isPlay)
    {
        foreach (var deco in new[] { mSkeletonGraphicTop, mSkeletonGraphicBot })
        {
            if (deco is null)
            {
                continue;
            }
            Engine.Tweens.Kill(deco);
            if (isPlay)
            {
                deco.LocalScale = Vector3.One;
                deco.DOPunchScale(new Vector3(0.12f, 0.12f, 0f), 0.6f, 6, 0.6f).SetId(deco);
            }
        }
    }

    /// <summary>Hands the score and best to the game-over panel.</summary>
    public void EffectScore()
    {
        var panel = GameOverController.instance(Engine);
        panel?.SetScore(score);
        panel?.SetBest(bestScore);
    }

    // ---- opening and ending ----

    /// <summary>The cover fades, then the board drops in from above and the tray rises from below.</summary>
    public void OpeningAnimation()
    {
        var tweens = Engine.Tweens;
        blackOut.SetActive(true);
        blackOut.Tint = Color.Black;
        blackOut.DOFade(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Sound("Down", 0.7f);
            board.DOMoveY(BoardRestY, 0.5f).SetEase(Ease.OutBack);
            bot.DOMoveY(TrayRestY, 0.5f).SetEase(Ease.OutBack);
            blackOut.SetActive(false);
        });
        _ = tweens;
    }

    /// <summary>Shows (or takes away) the caption of a finished game: 0 no move, 1 time up, 2 bomb.</summary>
    public void SetTxtEnd(bool isActive, bool isNoMove)
    {
        var sprite = (SpriteVisual)spriteEnd.Visual!;
        Engine.Tweens.Kill(spriteEnd);
        if (isActive)
        {
            int picture = isNoMove || Data.idTypeGame is ETypeGame.Classic8x8 or ETypeGame.Classic10x10 ? 0
                : Data.idTypeGame == ETypeGame.Time ? 1 : 2;
            sprite.Name = ClassicArt.End(picture);
            spriteEnd.LocalScale = Vector3.One;
            spriteEnd.SetActive(true);
            spriteEnd.DOScale(2f, 0.2f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo).SetId(spriteEnd);
        }
        else
        {
            spriteEnd.DOScale(2f, 0.2f).SetLoops(2, LoopType.Yoyo).SetId(spriteEnd)
                .OnComplete(() => spriteEnd.SetActive(false));
        }
    }

    /// <summary>
    /// A bomb went off or the countdown ran out: touches are ignored from now on and after
    /// <paramref name="delay"/> seconds the game-over sequence runs. No continue is offered.
    /// </summary>
    public void EndAfter(float delay, string posCall)
    {
        _ending = true;
        Data.isPauseGame = true;
        Engine.Tweens.DelayedCall(delay, () => GameOverFunction(posCall)).SetTarget(Node);
    }

    /// <summary>Ends the game: stores and submits the best, deletes the saved game, greys the board, then shows the panel.</summary>
    public void GameOverFunction(string posCall)
    {
        Log.Info("@LOG GameOverFunction posCall:" + posCall);
        LastGameOverCall = posCall;
        _ending = false;
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _modes.Time.PauseTime(true);
        }
        Sound("over", 0.6f);
        Data.isPauseGame = true;
        Data.isGameOver = true;
        _loaded = false;
        GameOverController.instance(Engine)?.ResetScore();
        if (bestScore > FilePrefs.GetInt(Data.KEY_BEST_SCORE, 0))
        {
            FilePrefs.SetInt(Data.KEY_BEST_SCORE, bestScore);
        }
        Services.SetBestScore(Data.KEY_BEST_SCORE, bestScore);
        FilePrefs.DeleteKey(Data.KEY_GAME_DATA);
        FilePrefs.Flush();
        _daily?.Finish(score);
        cells.GameOverEffect();
        _modes.Rocket.RemoveAll();
        _modes.Bomb.RemoveAll();
        _modes.Time.RemoveAll();
        cells.PoolCrack.ReturnAll();
        cells.PoolCrack.DestroyFree();
        cells.ResetSuggest();
        cells.PoolsCellShadown.DestroyFree();
        Sound("Up", 0.6f);
        Engine.Tweens.DelayedCall(GameOverHold, () =>
        {
            SetTxtEnd(false, false);
            Services.ShowInterstitial(FlyAway);
        }).SetTarget(Node);
    }

    private void FlyAway()
    {
        if (Node.IsDestroyed)
        {
            return;
        }
        board.DOMoveY(BoardAwayY, 0.5f).SetEase(Ease.InBack);
        bot.DOMoveY(TrayAwayY, 0.5f).SetEase(Ease.InBack).OnComplete(() =>
        {
            ResetBlock();
            cells.RemoveEndBlocks();
            Data.idPopup = 2;
            GameOverController.instance(Engine)?.SetActive(true, false);
            EffectScore();
            GameOverShown?.Invoke(score, Drops);
        });
    }

    // ---- restart and replay ----

    /// <summary>Restart in place from the settings popup: the saved game goes, the board clears, a new tray comes.</summary>
    public void ResetButton()
    {
        Data.isPlayEffect = true;
        Data.isPauseGame = false;
        Data.isGameOver = false;
        FilePrefs.DeleteKey(Data.KEY_GAME_DATA);
        FilePrefs.Flush();
        // a restart begins a new game, and a new game has its own continue
        isSaveMe = false;
        bool had = cells.EatCells();
        ResetGame(!had);
        ResetUnique();
    }

    public void ResetGame(bool isNow)
    {
        ResetBlock();
        _daily?.NewGame();
        SpawBlock(3);
        countStep = 0;
        _ending = false;
        score = 0;
        Drops = 0;
        bestScore = FilePrefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance(Engine)?.ResetScore();
        if (isNow)
        {
            FinishReset();
        }
        else
        {
            Engine.Tweens.DelayedCall(1f, () =>
            {
                Engine.Tweens.CompleteAll();
                // settings opened while the board cleared keep their hold on the Back key and the board
                FinishReset(keepPopup: Data.idPopup != 0);
            }).SetTarget(Node);
        }
    }

    private void FinishReset(bool keepPopup = false)
    {
        if (!keepPopup)
        {
            Data.isPlayEffect = false;
            Data.idPopup = 0;
        }
        _loaded = true;
        CheckAbilitiContinue();
        cells.ResetEffect();
        Engine.Tweens.DelayedCall((Data.MATRIX_N - 1) * 0.1f, () =>
        {
            cells.EffectIn();
            BlocksIn();
        }).SetTarget(Node);
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _modes.Time.SetActive(true, 120f);
        }
    }

    /// <summary>Play again from the game-over panel.</summary>
    public void RePlayButton()
    {
        Data.isPlayEffect = true;
        Engine.Tweens.CompleteAll();
        cells.ResetCells();
        Data.isPlayEffect = false;
        Data.isPauseGame = false;
        Data.isGameOver = false;
        Data.idPopup = 0;
        countStep = 0;
        _ending = false;
        ResetStart();
    }

    public void ResetStart()
    {
        score = 0;
        Drops = 0;
        isSaveMe = false;
        isHighScore = false;
        bestScore = FilePrefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance(Engine)?.ResetScore();
        OpeningAnimation();
        Engine.Tweens.DelayedCall(1.5f, () =>
        {
            cells.EffectIn();
            _daily?.NewGame();
            SpawBlock(3);
            _loaded = true;
            CheckAbilitiContinue();
            BlocksIn();
            if (Data.idTypeGame == ETypeGame.Time)
            {
                _modes.Time.SetActive(true, 120f);
            }
        }).SetTarget(Node);
    }

    public void ResumeButton()
    {
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
    }

    // ---- saving ----

    private void OnApplicationPause(bool paused)
    {
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _modes.Time.PauseTime(paused);
        }
        if (paused && !Data.isGameOver)
        {
            SaveGameData();
        }
    }

    /// <summary>The game as it stands.</summary>
    public GameData BuildGameData() => new()
    {
        score = score,
        cells = cells.GetCellsData(),
        countStep = countStep,
        countTimeLeft = Data.idTypeGame == ETypeGame.Time ? _modes.Time.TimeLeft : 0f,
        blocks = Tray.pieces.ConvertAll(p => p.GetBlockData()),
        isSaveMe = isSaveMe,
    };

    /// <summary>
    /// Stores the game under the mode's key and writes the store to disk. Before the game has been
    /// restored (during the opening) there is nothing of this game to save, and writing would replace
    /// the stored game with an empty board, so nothing is written then.
    /// </summary>
    public void SaveGameData()
    {
        // the guide's boards are not a game of the player's: the guide starts again instead
        if (!_loaded || !cells.IsBuilt || _modes.Guide.IsRunning)
        {
            return;
        }
        FilePrefs.SetString(Data.KEY_GAME_DATA, BuildGameData().ToJson());
        FilePrefs.Flush();
        _daily?.Saved();
    }

    /// <summary>Restores the mode's saved game, or deals a fresh tray; then the game-over test.</summary>
    public void LoadGameData()
    {
        bestScore = FilePrefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance(Engine)?.SetBest(bestScore);
        var text = FilePrefs.GetString(Data.KEY_GAME_DATA) ?? "";
        var faults = new List<string>();
        var data = GameData.Parse(text, cells.N, PieceCatalog.Count, faults);
        if (faults.Count > 0)
        {
            KeepDamagedGameAside(text, faults, data is null);
        }
        if (data is null)
        {
            _daily?.NewGame();
            SpawBlock(3);
            if (Data.idTypeGame == ETypeGame.Time)
            {
                _modes.Time.SetActive(true, 120f);
            }
        }
        else
        {
            SetScore(data.score);
            isSaveMe = data.isSaveMe;
            foreach (var c in data.cells)
            {
                cells.SetActiveCell(true, c.idSprite, c.status, c.i, c.j);
                if (Data.idTypeGame == ETypeGame.Bomb && c.status == 3)
                {
                    _modes.Bomb.CreateBomb(c.i, c.j, c.count);
                }
                if (c.status == 4)
                {
                    _modes.Rocket.CreateRocket(c.i, c.j);
                }
                if (Data.idTypeGame == ETypeGame.Time && c.status == 5)
                {
                    _modes.Time.CreateAddTime(c.i, c.j, c.addTime);
                }
            }
            foreach (var b in data.blocks)
            {
                AddToTray(CreateBlock(b.id, b.idPosInBot, b.idTypeJewel));
            }
            if (blocks.Count == 0)
            {
                SpawBlock(3);
            }
            if (Data.idTypeGame == ETypeGame.Time)
            {
                _modes.Time.SetActive(true, data.countTimeLeft);
            }
            if (Data.idTypeGame == ETypeGame.Bomb)
            {
                countStep = data.countStep;
            }
        }
        CheckAbilitiContinue();
    }

    /// <summary>The damaged saved game goes aside as "&lt;key&gt;.bad" in the data folder, with one log line.</summary>
    private void KeepDamagedGameAside(string text, List<string> faults, bool dropped)
    {
        var outcome = dropped ? "a new game starts" : $"dropped {faults.Count} bad entries, the rest of the game resumes";
        var what = $"@LOG LoadGameData: the saved game {Data.KEY_GAME_DATA}";
        if (Engine.Services.TryGet<DataFolderPath>()?.Path is { } dir)
        {
            DamagedFile.KeepTextAside(Path.Combine(dir, Data.KEY_GAME_DATA), text, what, DamagedFile.Summary(faults), outcome);
        }
        else
        {
            Log.Warning($"{what} is damaged ({DamagedFile.Summary(faults)}); {outcome}");
        }
    }

    /// <summary>Writes the game (without the timer) as <paramref name="name"/>.json in the data folder.</summary>
    public void SaveFile(string name)
    {
        if (!cells.IsBuilt)
        {
            return;
        }
        var data = BuildGameData();
        data.countTimeLeft = 0f;
        var dir = Engine.Services.TryGet<DataFolderPath>()?.Path;
        if (dir is null)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dir, Path.GetFileName(name) + ".json"), data.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("@LOG SaveFile failed: " + e.Message);
        }
    }
}

/// <summary>The data folder of the running game, for files the classic game writes beside the store.</summary>
public sealed record DataFolderPath(string Path);
