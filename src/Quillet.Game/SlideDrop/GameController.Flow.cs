/*
 * Turns the pointer into slides of a bar, and carries a game through its start, continue, end and
 * restart. Controller leads a drag: Press takes a bar and notes its start and limits, Drag moves
 * it between them, and Release snaps it to a cell and starts BlockSetup if it has moved.
 * SelectBlock, DragAble, FirstSelectPoint, FirstBlockPoint and the ghost hold the drag between
 * calls. CURRENT_STATE is the gate, as a bar can be taken only in PLAY. Restore and ReSetGame have
 * to keep three things in step: the shown bars, the waiting rows in HurdleList, and the board
 * model.
 */
using System.Numerics;
using Quillet.Game.SlideDrop.Model;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Ui;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

public sealed partial class GameController
{
    // ---- dragging ----

    /// <summary>Turns the pointer into the one move of the game: slide a bar sideways within its row.</summary>
    private void Controller()
    {
        var input = Engine.Input;
        bool down = input.Phase == PointerPhase.Began;
        bool up = input.Phase is PointerPhase.Ended or PointerPhase.Canceled;
        var p = Engine.Camera.ScreenToWorld(input.PointerScreen);
        if (UI_Hammer_Item_Btn.enableItem || UI_Bomb_Item_Btn.enableItem)
        {
            // An armed item takes the press, and nothing else happens in this frame.
            if (down && TouchedBar(p) is { } target)
            {
                _canShowHint = false;
                HideHint();
                if (UI_Hammer_Item_Btn.enableItem)
                {
                    ItemHammerAct(target);
                }
                else
                {
                    // The touched cell places the bomb and blast pictures; the row to clear is
                    // read from the bar's own position.
                    var at = Round(p);
                    ItemBombAct(target, (int)at.Y, (int)at.X);
                }
            }
            return;
        }
        if (down)
        {
            Press(p);
        }
        // Release comes before the drag step because it clears DragAble: otherwise a bar just
        // snapped to its cell would be moved off it again by the same pointer position.
        if (up)
        {
            Release();
        }
        if (DragAble && SelectBlock is not null)
        {
            Drag(p);
        }
    }

    /// <summary>The cell under a world point: a live, touchable cell of the grid, or none.</summary>
    public Node? HitCell(Vector2 p)
    {
        for (int y = 0; y < gridHeight; y++)
        {
            for (int x = 0; x < gridWidth; x++)
            {
                var cell = grid[x, y];
                // Empty slots, disabled colliders and inactive cells are passed over, which is why
                // switching off a cell's collider is enough to make it untouchable.
                if (cell?.Collider is not { Enabled: true } c || !cell.ActiveInHierarchy)
                {
                    continue;
                }
                var centre = cell.Position;
                var half = c.Size * 0.5f;
                // A box test around the cell's actual position plus the collider's offset. Edges
                // count as inside, so a point on a shared edge goes to the cell scanned first: the
                // smaller y, then the smaller x.
                if (MathF.Abs(p.X - centre.X - c.Offset.X) <= half.X && MathF.Abs(p.Y - centre.Y - c.Offset.Y) <= half.Y)
                {
                    return cell;
                }
            }
        }
        return null;
    }

    /// <summary>The bar a press at <paramref name="p"/> may take (the press checks of a drag or an armed item), or none.</summary>
    private Tetromino? TouchedBar(Vector2 p)
    {
        // A bar still held refuses a second press, and so does any state other than PLAY, such as
        // while an item is at work.
        if (SelectBlock is not null || CURRENT_STATE != GAME_EVENT_TYPE.PLAY)
        {
            return null;
        }
        if (popup_manager is not null && popup_manager.IsShowing(UIPop.PausePopup))
        {
            return null;
        }
        if (UiPointer.IsOverUi(Engine))
        {
            return null;
        }
        var cell = HitCell(p);
        // Cells below row 0 are not on the playing field yet and cannot be taken.
        if (cell is null || cell.Tag != "Block" || cell.Position.Y < 0f)
        {
            return null;
        }
        var bar = Tetromino.OfCell(cell);
        if (bar is null || bar.IsRemoving)
        {
            return null;
        }
        // In the tutorial, the step decides by the bar's column which bar may be picked.
        if (Tutorial_Flag && !Tutorial.MayPick(bar.Node.Position.X))
        {
            return null;
        }
        return bar;
    }

    /// <summary>
    /// Starts a drag if TouchedBar allows one; otherwise nothing changes, not even the hint.
    /// </summary>
    private void Press(Vector2 p)
    {
        if (TouchedBar(p) is not { } bar)
        {
            return;
        }
        _canShowHint = false;
        HideHint();
        _canvasPlay?.CheckAndShowNormal();

        SelectBlock = bar;
        // This point and FirstBlockPoint belong together: Drag adds the pointer's travel since the
        // first to the second.
        FirstSelectPoint = p;
        DragAble = true;
        var at = bar.Node.Position;
        FirstBlockPoint = new Vector2(at.X, at.Y);
        MakeGhost(bar);
        if (MoveGuide is not null)
        {
            MoveGuide.Position = new Vector3(at.X, MoveGuide.Position.Y, 0f);
            if (MoveGuide.Children.Count > 0)
            {
                var strip = MoveGuide.Children[0];
                // The guide stands at the bar's leftmost cell, so its strip is stretched to the
                // bar's width and shifted to the middle: a bar 3 wide gives scale 3 and offset 1.
                strip.LocalScale = new Vector3(bar.block_type, strip.LocalScale.Y, 0f);
                strip.LocalPosition = new Vector3((bar.block_type - 1) * 0.5f, strip.LocalPosition.Y, 0f);
            }
            MoveGuide.SetActive(true);
        }
        ComputeLimits(bar);
    }

    /// <summary>The free span of a bar: it slides over free cells up to the nearest other bar on each side.</summary>
    internal void ComputeLimits(Tetromino bar)
    {
        (SelectPointMin, SelectPointMax) = Board.SlideLimits(bar.Bar, SelectPointMin, SelectPointMax);
    }

    /// <summary>
    /// Leaves a faint copy of the bar at its starting place while the real one is dragged.
    /// Templates are numbered from 0, so a bar of block_type 3 uses number 2. An earlier ghost is
    /// destroyed first, as FakeBlock can hold just one.
    /// </summary>
    private void MakeGhost(Tetromino bar)
    {
        DestroyGhost();
        var node = BarTemplates.Instantiate(BarTemplates.BarPath + (bar.block_type - 1), bar.Node.Position);
        node.Name = "FakeBlock";
        (BoardRoot ?? Node).AddChild(node);
        var ghost = node.GetBehaviour<Tetromino>()!;
        ghost.IsGhost = true;
        ghost.bomb_block = bar.bomb_block;
        ghost.hard_block = bar.hard_block;
        ghost.FaceSprite = bar.FaceSprite;
        foreach (var cell in ghost.blocks)
        {
            // The copy must not answer to touches. Every cell of the template needs a collider
            // here.
            cell.Collider!.Enabled = false;
        }
        if (ghost.BlockImage is { } face)
        {
            face.Tint = face.Tint with { A = 0.4f };
            face.Order = 2;
        }
        ghost.BlockShadow?.SetActive(false);
        ghost.Tuto_light?.SetActive(false);
        FakeBlock = ghost;
    }

    private void DestroyGhost()
    {
        if (FakeBlock is not null)
        {
            FakeBlock.Node.Destroy();
            FakeBlock = null;
        }
    }

    /// <summary>
    /// Ends a drag. The flags and the guide are reset even when no bar is held, since any pointer
    /// release arrives here.
    /// </summary>
    private void Release()
    {
        DragAble = false;
        _canShowHint = true;
        MoveGuide?.SetActive(false);
        if (SelectBlock is null || CURRENT_STATE != GAME_EVENT_TYPE.PLAY)
        {
            return;
        }
        DestroyGhost();
        var bar = SelectBlock;
        var snapped = Round(new Vector2(bar.Node.Position.X, bar.Node.Position.Y));
        bar.Node.Position = new Vector3(snapped, 0f);
        if (Tutorial_Flag)
        {
            // A column the tutorial step does not accept sends the bar back to where it was picked
            // up, and no move is made.
            if (!Tutorial.Accepts((int)snapped.X))
            {
                Sfx.GameSound(0);
                bar.Node.Position = new Vector3(FirstBlockPoint, 0f);
                ClearDragState();
                return;
            }
        }
        // A bar dropped on its starting cell costs no move: BlockSetup is not started and the drag
        // state is cleared at once.
        if (snapped == FirstBlockPoint)
        {
            Sfx.GameSound(0);
            ClearDragState();
            return;
        }
        // The bomb sound wins over the stone sound when a bar is both.
        Sfx.GameSound(bar.bomb_block ? 7 : bar.hard_block ? 8 : 6);
        // SelectBlock stays set here, so TouchedBar goes on refusing presses until it is cleared.
        StartCoroutine(BlockSetup());
    }

    private void Drag(Vector2 p)
    {
        var bar = SelectBlock!;
        // Moving by the pointer's travel keeps the bar from jumping under the finger: a bar at 2
        // pressed at 3.2 and dragged to 4.0 stands at 2.8.
        float x = FirstBlockPoint.X + (p.X - FirstSelectPoint.X);
        if (x < SelectPointMin)
        {
            x = SelectPointMin;
        }
        else if (x > SelectPointMax - 1)
        {
            // SelectPointMax is exclusive and x is the bar's leftmost cell: with a maximum of 6
            // the bar stops at 5.
            x = SelectPointMax - 1;
        }
        var at = bar.Node.Position;
        bar.Node.Position = new Vector3(x, at.Y, 0f);
        if (MoveGuide is not null)
        {
            MoveGuide.Position = MoveGuide.Position with { X = x };
        }
    }

    // ---- game over, continue ----

    /// <summary>Offers the continue the first time in a game; otherwise ends the game.</summary>
    public IEnumerator<Wait> EndAction()
    {
        UI_WarningArea?.SetActive(false);
        // IsContinue is true from ReSetGame until the continue is taken. Without a screen manager
        // there is nobody to make the offer, so the game ends directly.
        if (IsContinue && screen_manager is not null)
        {
            foreach (var bar in BarsOnBoard())
            {
                bar.BlockImage?.DOFade(0.4f, 0.5f).SetDelay(Engine.Random.Range(0f, 0.5f));
            }
            // The slowest fade starts after 0.5 s and lasts 0.5 s, so all bars are dimmed before
            // the popup opens at 1.1 s.
            yield return Wait.Seconds(1.1f);
            screen_manager.OpenContinuePop();
        }
        else
        {
            GameFinal();
        }
    }

    /// <summary>The player took the continue.</summary>
    public void DoContinue() => StartCoroutine(ContinueYesAction());

    /// <summary>The game ends for good: the final clear, then the screens.</summary>
    public void GameFinal() => StartCoroutine(GameFinalActive());

    private IEnumerator<Wait> ContinueYesAction()
    {
        // The offer is used up before anything else happens, so the next EndAction ends the game.
        IsContinue = false;
        GameOverFlag = false;
        Board.RowOverflow = false;
        UI_WarningArea?.SetActive(false);
        foreach (var bar in BarsOnBoard())
        {
            bar.BlockImage?.DOFade(1f, 0.5f).SetDelay(Engine.Random.Range(0f, 0.5f));
        }
        // Covers the longest random delay plus the fade back to full opacity, so no bar is cleared
        // while still dimmed.
        yield return Wait.Seconds(1.0f);
        // The model removes the bars first and reports them; the loop then takes their shown
        // counterparts off the screen.
        var cleared = Board.ClearForContinue(new List<SlideBar>());
        Sfx.GameSound(Engine.Random.Range(1, 3));
        foreach (var bar in cleared)
        {
            if (Tetromino.Of(bar) is { } shown)
            {
                Unregister(shown);
                shown.DeleteBlockEffect(28, 27);
            }
        }
        yield return Wait.Seconds(0.5f);
        // Play resumes only after the board has settled, because presses are refused until
        // CURRENT_STATE is PLAY again.
        yield return Wait.For(DeleteRowAgain());
        if (screen_manager is not null)
        {
            screen_manager.CURRENT_SCREEN = SCREEN_EVENT_TYPE.PLAY;
        }
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
    }

    private IEnumerator<Wait> GameFinalActive()
    {
        Sfx.PlaySound("over", 0.6f);
        var bars = BarsOnBoard();
        foreach (var bar in bars)
        {
            foreach (var cell in bar.blocks)
            {
                if (cell.Collider is { } c)
                {
                    // Bars waiting for their turn to burst must not be touchable.
                    c.Enabled = false;
                }
            }
            if (bar.BlockImage is { } face)
            {
                // A fade still running from EndAction would overwrite the full opacity set next.
                Engine.Tweens.KillTarget(face);
                face.Tint = face.Tint with { A = 1f };
            }
        }
        // Bars burst one by one from the end of the list, 0.05 s apart: 20 bars take about a
        // second.
        for (int i = bars.Count - 1; i >= 0; i--)
        {
            bars[i].DeleteBlockEffect(28, 27);
            yield return Wait.Seconds(0.05f);
        }
        yield return Wait.Seconds(0.9f);
        if (Daily is { } daily)
        {
            Entity.CurrentScore = CurrentScore;
            // Finish runs before Best is read, so the best handed to Entity already takes this
            // score into account.
            daily.Finish(CurrentScore);
            Entity.BestScore = daily.Best;
        }
        else if (Entity.BestScore < CurrentScore)
        {
            // The stored best is replaced only by a higher score; an equal one takes the last
            // branch, which sets just the current score.
            Entity.CurrentScore = CurrentScore;
            Entity.BestScore = CurrentScore;
            Entity.SetBestScore(CurrentScore);
        }
        else
        {
            Entity.CurrentScore = CurrentScore;
        }
        screen_manager?.GameOver(false);
    }

    // ---- start, reset, restart ----

    /// <summary>Starts the tutorial, resumes the saved game or starts a new one.</summary>
    public void StartGame(bool isNewGame)
    {
        DestroyGhost();
        // the challenge of the day starts without the tutorial
        if (Entity.IsTutorial == 0 && Daily is null)
        {
            // Stored at once, before the first row rises: a game killed during the tutorial does not replay it.
            Entity.IsTutorial = 100;
            Entity.StoreIntNow(Entity.KEY_IS_TUTORIAL, 100);
            StartCoroutine(StartToturialHurdleUpdate());
            return;
        }
        var data = Saver?.LoadData();
        // No saver, no save or an explicit wish for a new game all lead to a fresh first row.
        if (data is null || Saver?.HasSave != true || isNewGame)
        {
            StartCoroutine(StartHurdleUpdate());
            return;
        }
        // Restoring happens at once, so play can open in the same call; a new game instead starts
        // through a coroutine.
        Restore(data);
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
    }

    /// <summary>Puts a saved game on the board: its bars, its queue, its score and the item marks.</summary>
    internal void Restore(VantrelSaveComponent data)
    {
        // The saved bars are made first, so that the sweep below can tell them from bars left over
        // from the board before, which are recycled.
        var bars = Level.CreateBlockInGame(data.BlockGrid);
        for (int y = 0; y < gridHeight; y++)
        {
            for (int x = 0; x < gridWidth; x++)
            {
                var left = Tetromino.OfCell(grid[x, y]);
                if (left is not null && !bars.Contains(left))
                {
                    left.Recycle();
                }
            }
        }
        // The model is emptied and refilled from the new bars before SyncGrid, which brings the
        // grid of cells in line with it.
        Board.Clear();
        foreach (var bar in bars)
        {
            Board.Place(bar.Bar);
        }
        SyncGrid();
        // The waiting rows are not on the board, so the sweep above does not reach them; they are
        // recycled before the list is refilled.
        foreach (var row in HurdleList)
        {
            foreach (var bar in row)
            {
                bar.Recycle();
            }
        }
        HurdleList.Clear();
        HurdleList.AddRange(Level.CreateBlockInHurdle(data.HurdleList));
        foreach (var row in HurdleList)
        {
            // The model's queue gets the rows in the order of HurdleList, so both name the same
            // row as next.
            Board.Queue.Add(RowOfBars(row));
        }
        CurrentScore = data.currentScore;
        BestScore = Entity.ShownBestScore;
        ShowText(UI_BestScore, BestScore);
        ShowText(UI_CurrentScore, CurrentScore);
        UI_Hammer_Item_Btn.userItem = data.useHammer;
        UI_Bomb_Item_Btn.userItem = data.useBomb;
        Entity.HammerItem = Entity.HammerItem;
        Entity.BombItem = Entity.BombItem;
    }

    /// <summary>Empties the board and the state; with <paramref name="now"/> a new game starts.</summary>
    public void ReSetGame(bool now)
    {
        // A hint left on would keep its guide and arrow over the next board.
        HideHint();
        SelectBlock = null;
        // Presses are refused from here until the start of a game sets PLAY.
        CURRENT_STATE = GAME_EVENT_TYPE.NONE;
        FirstSelectPoint = Vector2.Zero;
        FirstBlockPoint = Vector2.Zero;
        // The widest possible span; Press narrows it for the bar it takes.
        SelectPointMax = gridWidth;
        SelectPointMin = 0;
        DragAble = false;
        UI_WarningArea?.SetActive(false);
        if (UI_BestTrophy is not null)
        {
            UI_BestTrophy.Find("Light")?.SetActive(false);
            UI_BestTrophy.SetActive(false);
        }
        CurrentScore = 0;
        Tutorial_Flag = false;
        // Every new game gets its one continue back.
        IsContinue = true;
        Tutorial_Turn_Counter = 0;
        Item_Magnetic_Total = 0;
        BestScore = Entity.ShownBestScore;
        Entity.CurrentScore = 0;
        ShowText(UI_BestScore, BestScore);
        ShowText(UI_CurrentScore, CurrentScore);
        DestroyGhost();
        MoveGuide?.SetActive(false);
        UI_Magnetic_Item_Btn.FadeOn(0f, 0f);
        UI_Magnetic_Item_Btn.ShowCount(Item_Magnetic_Total);
        UI_Magnetic_Item_Btn.PlayAnimation("Default");
        foreach (var cover in UI_Tutorial_Cover)
        {
            cover.Alpha = 0f;
            cover.SetActive(false);
        }
        foreach (var row in HurdleList)
        {
            foreach (var bar in row)
            {
                bar.Recycle();
            }
        }
        HurdleList.Clear();
        // The bars have to be collected and recycled before the model and the grid references are
        // emptied, since those are what lead to them.
        foreach (var bar in BarsOnBoard())
        {
            bar.Recycle();
        }
        Board.ResetGame();
        ClearGridReferences();
        Level.ResetTutorial();
        // With false the board stays empty and the caller starts what comes next, as DoTutorial
        // does.
        if (now)
        {
            StartCoroutine(StartHurdleUpdate());
        }
        _canvasPlay?.CheckAndShowNormal();
    }

    /// <summary>The restart buttons: clears the board bar by bar, then a new game.</summary>
    public void ReStart() => StartCoroutine(ReStartAction());

    /// <summary>
    /// Bursts the bars while they are still on the board, and leaves the real reset to ReSetGame at
    /// the end.
    /// </summary>
    private IEnumerator<Wait> ReStartAction()
    {
        yield return Wait.Seconds(0.5f);
        HideHint();
        var bars = BarsOnBoard();
        foreach (var bar in bars)
        {
            foreach (var cell in bar.blocks)
            {
                if (cell.Collider is { } c)
                {
                    // Nothing may be picked up while the board is being cleared.
                    c.Enabled = false;
                }
            }
        }
        Sfx.GameSound(Engine.Random.Range(1, 3));
        for (int i = bars.Count - 1; i >= 0; i--)
        {
            bars[i].DeleteBlockEffect(28, 27);
            yield return Wait.Seconds(0.05f);
            // The burst sound repeats at every fourth index, the last bar included: 10 bars sound
            // at 8, 4 and 0.
            if (i % 4 == 0)
            {
                Sfx.GameSound(Engine.Random.Range(1, 3));
            }
        }
        // Gives the last bursts time to play before ReSetGame recycles what is left and starts the
        // new game.
        yield return Wait.Seconds(1.0f);
        ReSetGame(true);
    }

    /// <summary>The screens' tutorial entry.</summary>
    public void DoTutorial()
    {
        // Passing false keeps the ordinary first row from rising, as the tutorial coroutine brings
        // its own start.
        ReSetGame(false);
        StartCoroutine(StartToturialHurdleUpdate());
    }
}
