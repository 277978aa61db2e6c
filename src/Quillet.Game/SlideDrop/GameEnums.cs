namespace Quillet.Game.SlideDrop;

/// <summary>States of the slide-drop game controller.</summary>
public enum GAME_EVENT_TYPE
{
    /// <summary>After a reset, before a game has started.</summary>
    NONE = 0,
    READY = 1,
    /// <summary>A turn or an item action is running; touches are ignored.</summary>
    WATING = 2,
    /// <summary>Waiting for the player.</summary>
    PLAY = 3,
    PAUSE = 4,
    /// <summary>The game is over; the game-over sequence runs.</summary>
    FINISH = 5,
    /// <summary>The board is being cleared for a restart.</summary>
    RESTART = 6,
}
