using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>
/// The rule of the parts a play screen or the menu holds once (board, controller, score bar, popups):
/// the one made for the screen becomes the instance, and a second copy in the same engine removes itself.
/// One left over from an earlier run (another engine) or already destroyed does not count.
/// </summary>
internal static class ScreenInstance
{
    /// <summary>Makes <paramref name="self"/> the instance, or destroys its node and answers false when a live one exists.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance is not null && !instance.Node.IsDestroyed && ReferenceEquals(instance.Node.Engine, self.Node.Engine) && !ReferenceEquals(instance, self))
        {
            self.Node.Destroy();
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> when it is the instance (called as it is destroyed).</summary>
    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (ReferenceEquals(instance, self))
        {
            instance = null;
        }
    }
}
