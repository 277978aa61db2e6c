using System.Globalization;
using System.Numerics;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// A picture standing on one board cell of a special mode (a bomb, a clock, a rocket): the warning
/// motion it makes while a dragged piece would clear its cell, stopped by <see cref="Idle"/>, and its
/// tweens (tagged with the marker itself) killed when it goes.
/// </summary>
public abstract class CellMarker : Behaviour
{
    /// <summary>The warning motion is playing.</summary>
    public bool isShake;

    /// <summary>Starts the warning motion, once; it loops until <see cref="Idle"/>.</summary>
    public void Shake()
    {
        if (isShake)
        {
            return;
        }
        isShake = true;
        StartWarning();
    }

    /// <summary>Stops the warning motion and puts the picture back at rest.</summary>
    public void Idle()
    {
        if (!isShake)
        {
            return;
        }
        Engine.Tweens.Kill(this);
        EndWarning();
        isShake = false;
    }

    /// <summary>Starts the looping warning tween, with this marker as its id.</summary>
    protected abstract void StartWarning();

    /// <summary>Puts back what the warning moved, once its tween is gone.</summary>
    protected abstract void EndWarning();

    /// <summary>A turn to <paramref name="degrees"/> over <paramref name="seconds"/>, forth and back, forever.</summary>
    protected void Wobble(float degrees, float seconds) =>
        Node.DOLocalRotate(degrees, seconds).SetLoops(-1, LoopType.Yoyo).SetId(this);

    protected override void OnDestroy() => Node.Engine?.Tweens.Kill(this);
}

/// <summary>A cell marker that shows the number of its counter of the rules (a bomb's moves left, a clock's ticks left).</summary>
public abstract class CountedCellMarker : CellMarker
{
    /// <summary>The count it shows, as the mode's rules keep it.</summary>
    public CellCounter State { get; internal set; } = new(0, 0, 0);

    public int Count
    {
        get => State.Count;
        set => State.Count = value;
    }

    /// <summary>Its cell was cleared: it is on its way out.</summary>
    public bool IsEat
    {
        get => State.IsEat;
        set => State.IsEat = value;
    }

    public Node txtCount { get; private set; } = null!;

    /// <summary>Puts the count label (<paramref name="label"/>, at height <paramref name="y"/>) on <paramref name="node"/> and adds <paramref name="marker"/> to it.</summary>
    protected static T Attach<T>(Node node, T marker, TextVisual label, float y, CellCounter state) where T : CountedCellMarker
    {
        marker.State = state;
        var text = new Node("txtCount") { Visual = label, LocalPosition = new Vector3(0f, y, -0.01f) };
        node.AddChild(text);
        node.AddBehaviour(marker);
        marker.txtCount = text;
        return marker;
    }

    /// <summary>Shows the count and rests the marker at <paramref name="position"/> (its parent's space).</summary>
    protected void PlaceAt(Vector3 position)
    {
        txtCount.SetActive(true);
        Node.LocalPosition = position;
        IsEat = false;
    }

    public void SetCount(int count)
    {
        Count = count;
        SetTxtCount();
    }

    public void SetTxtCount() => ((TextVisual)txtCount.Visual!).Text = Count.ToString(CultureInfo.InvariantCulture);
}
