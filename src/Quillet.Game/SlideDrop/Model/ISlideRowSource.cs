namespace Quillet.Game.SlideDrop.Model;

/// <summary>Where the board's rising rows come from: the random rows of a game and the tutorial's fixed rows.</summary>
public interface ISlideRowSource
{
    /// <summary>A new row for the back of the queue (its bars' columns set, off the board).</summary>
    List<SlideBar> NextRow();

    /// <summary>The next fixed row of the tutorial.</summary>
    List<SlideBar> NextTutorialRow();

    /// <summary>The front row of the queue has just entered the board; the list is no longer the board's.</summary>
    void RowEntered(List<SlideBar> row);
}
