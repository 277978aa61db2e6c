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

    /// <summary>The service of type <typeparamref name="T"/> of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static T? Of<T>(Engine engine) where T : Behaviour => SingleInstances.Of(engine).Get<T>();

    /// <summary>The service of type <typeparamref name="T"/> of the run these services belong to, or null.</summary>
    public static T? Of<T>(ServiceRegistry services) where T : Behaviour => SingleInstances.Of(services).Get<T>();

    /// <summary>
    /// Makes <paramref name="self"/> the instance of its run and keeps its node across scene loads,
    /// unless a live instance is held already: then <paramref name="self"/> is disabled, its node
    /// destroyed, and the result is false.
    /// </summary>
    public static bool Claim<T>(T self) where T : Behaviour
    {
        var held = SingleInstances.Of(self.Engine);
        if (held.Get<T>() is { } instance && !ReferenceEquals(instance, self) && !instance.Node.IsDestroyed)
        {
            self.Enabled = false;
            self.Node.Destroy();
            return false;
        }
        held.Set(self);
        self.Node.Persistent = true;
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> when it is the instance held (called as it is destroyed).</summary>
    public static void Release<T>(T self) where T : Behaviour
    {
        if (self.Node.Engine is { } engine)
        {
            SingleInstances.Of(engine).Release(self);
        }
    }
}
