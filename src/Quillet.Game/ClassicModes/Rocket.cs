using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>A rocket resting on a board cell; clearing its cell launches it (<see cref="SetInvisible"/>).</summary>
public sealed class Rocket : CellMarker
{
    public int IRocket;
    public int JRocket;

    /// <summary>Its launch is under way (waiting out its delay).</summary>
    public bool IsLaunching { get; internal set; }

    internal RocketMode Mode { get; set; } = null!;

    internal static Rocket Create(Node parent, RocketMode mode)
    {
        var node = new Node("Rocket")
        {
            Visual = new SpriteVisual(ModesArt.Rocket, ModesArt.SpecialSize),
            LocalScale = new Vector3(0f, 0f, 1f),
            Order = 3,
        };
        parent.AddChild(node);
        return node.AddBehaviour(new Rocket { Mode = mode });
    }

    public bool CheckVisible(int i, int j) => IRocket == i && JRocket == j;

    /// <summary>Launches this rocket after 0.1 s × |delta| of real time (at once when delta is 0).</summary>
    public void SetInvisible(int delta) => Mode.Launch(this, Math.Abs(delta) * 0.1f);

    /// <summary>The warning spin: a full turn over 2 s, forth and back, for as long as the warning lasts.</summary>
    protected override void StartWarning() => Wobble(360f, 2f);

    protected override void EndWarning() => Node.LocalRotation = 0f;
}
