using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>
/// The rule of the parts a play screen or the menu holds once (board, controller, score bar, popups):
/// the one made for the screen becomes the instance of its run, and a second copy in the same run
/// removes itself. One already destroyed does not count.
/// </summary>
internal static class ScreenInstance
{
    /// <summary>The live part of type <typeparamref name="T"/> of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static T? Of<T>(Engine engine) where T : Behaviour => SingleInstances.Of(engine).Get<T>();

    /// <summary>Makes <paramref name="self"/> the instance, or destroys its node and answers false when a live one exists.</summary>
    public static bool Claim<T>(T self) where T : Behaviour
    {
        var held = SingleInstances.Of(self.Engine);
        if (held.Get<T>() is { } instance && !instance.Node.IsDestroyed && !ReferenceEquals(instance, self))
        {
            self.Node.Destroy();
            return false;
        }
        held.Set(self);
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> when it is the instance (called as it is destroyed).</summary>
    public static void Release<T>(T self) where T : Behaviour
    {
        if (self.Node.Engine is { } engine)
        {
            SingleInstances.Of(engine).Release(self);
        }
    }
}
