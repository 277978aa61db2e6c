using Quillet.Game.SlideDrop.Model;
using Quillet.Platform.Routines;

namespace Quillet.Game.SlideDrop;

public sealed partial class GameController
{
    /// <summary>Starts the hammer on a bar (the press of an armed hammer).</summary>
    public void ItemHammerAct(Tetromino tetromino) => StartCoroutine(IE_ItemHammerAct(tetromino));

    /// <summary>
    /// The hammer: one item is spent, the strike shows, then a stone bar with strength left cracks and
    /// any other bar goes. The board settles and deletes full rows as after a turn, but no row rises,
    /// no end check runs and the hammer itself scores nothing.
    /// </summary>
    public IEnumerator<Wait> IE_ItemHammerAct(Tetromino tetromino)
    {
        CURRENT_STATE = GAME_EVENT_TYPE.WATING;
        UI_Hammer_Item_Btn.UseItem();
        tetromino.EnableEfxHammer();
        yield return Wait.Seconds(0.5f);
        HammerStrike(tetromino);
        // The spent hammer is on disk already: the blow goes there at once too, so a kill loses neither.
        Saver?.SaveData();
        yield return Wait.Seconds(0.6f);
        yield return Wait.For(ItemAftermath());
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        _canShowHint = true;
        Saver?.SaveData();
    }

    /// <summary>The hammer's blow: true when it only cracked a stone bar, false when the bar went.</summary>
    internal bool HammerStrike(Tetromino bar)
    {
        if (bar.IsGone || bar.IsRemoving)
        {
            return false;
        }
        switch (Board.Hammer(bar.Bar))
        {
            case HammerBlow.Cracked:
                bar.PlayAnimationHardBlock();
                bar.FaceSprite = Level.Hard_image_second[bar.block_type - 1];
                return true;
            case HammerBlow.Removed:
                TakeOff(bar);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Shows a bar an item took off the board: its cells leave the grid, its removal effect plays.</summary>
    private void TakeOff(Tetromino bar)
    {
        Unregister(bar);
        bar.DeleteBlockEffect(28, 27);
    }

    /// <summary>After an item: settle and delete, refill, bring the warning up to date.</summary>
    private IEnumerator<Wait> ItemAftermath() => Play(Board.AfterItem());
}
