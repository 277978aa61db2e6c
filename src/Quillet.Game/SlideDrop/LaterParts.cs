namespace Quillet.Game.SlideDrop;

// The hint and the tutorial come later. The board already calls them where they belong;
// until they arrive these objects keep the calls harmless.

/// <summary>The hint, as the board sees it.</summary>
public class HintHook
{
    /// <summary>Called every frame before the touch input.</summary>
    public virtual void ShowHintUpdate(GameController controller)
    {
    }

    /// <summary>Removes any hint and restarts the idle timer.</summary>
    public virtual void HideHint()
    {
    }
}

/// <summary>The tutorial, as the board sees it: until it is built, it counts as seen.</summary>
public class TutorialHook
{
    /// <summary>True once the tutorial can be played; until then the game behaves as if it had been seen.</summary>
    public virtual bool Available => false;

    public virtual IEnumerator<Quillet.Platform.Routines.Wait> StartToturialHurdleUpdate(GameController controller)
    {
        yield break;
    }

    /// <summary>The rows that rise in tutorial turn <paramref name="turn"/>.</summary>
    public virtual IEnumerator<Quillet.Platform.Routines.Wait> TurnRows(GameController controller, int turn)
    {
        yield break;
    }

    /// <summary>Bookkeeping at the end of a tutorial turn.</summary>
    public virtual void EndOfTurn(GameController controller)
    {
    }
}
