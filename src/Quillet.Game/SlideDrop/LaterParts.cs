namespace Quillet.Game.SlideDrop;

// The items come later. The board already calls them where they belong;
// until they arrive these objects keep the calls harmless.

/// <summary>The hammer or bomb item button, as the board sees it.</summary>
public class ItemButtonHook
{
    /// <summary>Armed: the next press on a bar goes to the item.</summary>
    public bool enableItem;

    /// <summary>The item was used in this game.</summary>
    public bool userItem;

    /// <summary>Puts the button back for a new game.</summary>
    public virtual void ResetNewGame()
    {
        enableItem = false;
        userItem = false;
    }
}

/// <summary>The magnet item button, as the board sees it.</summary>
public class MagnetButtonHook
{
    /// <summary>The counter the button shows.</summary>
    public int ItemCounter;

    /// <summary>The last animation asked for ("Default", "BtnItemMagetic", "BtnItemMagetic2").</summary>
    public string Animation { get; private set; } = "Default";

    public virtual void PlayAnimation(string nameAnim) => Animation = nameAnim;
}
