using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game;

/// <summary>
/// The rule shared by the services that live once for a whole run: the first one made survives scene
/// changes, and a later copy removes itself as it is created.
/// </summary>
internal static class PersistentSingleton
{
    /// <summary>Puts <paramref name="service"/> on a new node of the world layer, named <paramref name="name"/>, that survives scene loads.</summary>
    public static T Spawn<T>(Engine engine, string name, T service) where T : Behaviour
    {
        var node = new Node(name) { Persistent = true };
        engine.WorldRoot.AddChild(node);
        return node.AddBehaviour(service);
    }

    /// <summary>
    /// Makes <paramref name="self"/> the instance held in <paramref name="instance"/> and keeps its node
    /// across scene loads, unless a live instance of the same engine is held already: then
    /// <paramref name="self"/> is disabled, its node destroyed, and the result is false. One left over
    /// from an earlier run of the application (another engine) does not count.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance is not null && !ReferenceEquals(instance, self) && !instance.Node.IsDestroyed
            && ReferenceEquals(instance.Node.Engine, self.Node.Engine))
        {
            self.Enabled = false;
            self.Node.Destroy();
            return false;
        }
        instance = self;
        self.Node.Persistent = true;
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> when it is the instance held (called as it is destroyed).</summary>
    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (ReferenceEquals(instance, self))
        {
            instance = null;
        }
    }
}
