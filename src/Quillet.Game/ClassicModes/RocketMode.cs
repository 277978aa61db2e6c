using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// Rockets on the board (cells of status 4, from prepared boards and saved games) and their flights,
/// as the rocket rules (<see cref="Rules"/>) have them. Clearing a rocket's cell launches four flying
/// rockets that empty its whole row and column; a flight passing over another rocket launches that one
/// at once. The end-of-turn fit test waits while any launch or flight is under way, and the last flight
/// to land runs it.
/// </summary>
public class RocketMode
{
    private Data Data => Board!.Data;

    /// <summary>How far in front of its cell a resting rocket is drawn, and a flying one starts.</summary>
    public const float RestingLift = 0.3f;
    public const float FlyingLift = 4f;

    private Node? _pool;

    /// <summary>The rocket rules: launches under way and flights in the air.</summary>
    public RocketRules Rules { get; } = new();

    /// <summary>The rockets resting on the board.</summary>
    public readonly List<Rocket> pooledObjects = new();

    /// <summary>The rockets in flight (one for each flight of the rules, in the same order).</summary>
    public readonly List<RocketFly> rocketFlyObjects = new();

    /// <summary>The board the rockets stand on (set when the board takes this mode set).</summary>
    public Cells? Board { get; set; }

    /// <summary>
    /// True while a rocket is waiting out its launch delay or is in flight: the fit test waits for
    /// these, and only for these, so no board or saved game can leave the game waiting for ever.
    /// </summary>
    public bool IsFlying => Rules.IsFlying;

    private Node Pool
    {
        get
        {
            if (_pool is null || _pool.IsDestroyed)
            {
                _pool = Board!.Node.AddChild(new Node("PoolsRocket"));
            }
            return _pool;
        }
    }

    /// <summary>Puts a rocket on cell (i, j): status 4, tinted, the rocket growing in over 0.5 s.</summary>
    public virtual void CreateRocket(int i, int j)
    {
        var board = Board!;
        RocketRules.CreateRocket(board.Model, i, j);
        board.cells[i, j].ChangeColor(BombMode.SpecialTint);
        var rocket = GetRocket();
        rocket.Node.LocalPosition = board.transformsCells[i, j] + new Vector3(0f, 0f, -RestingLift);
        float s = Data.scaleBlockTypeGame;
        rocket.Node.DOScale(new Vector3(s, s, 1f), 0.5f).SetEase(Ease.OutBack).SetTarget(rocket.Node);
        rocket.IRocket = i;
        rocket.JRocket = j;
    }

    public Rocket GetRocket()
    {
        var rocket = Rocket.Create(Pool, this);
        pooledObjects.Add(rocket);
        return rocket;
    }

    /// <summary>A cleared cell launches the rocket standing on it, after 0.1 s × |delta|.</summary>
    public virtual void OnCellEaten(int i, int j, int delta)
    {
        for (int k = pooledObjects.Count - 1; k >= 0; k--)
        {
            if (k < pooledObjects.Count && pooledObjects[k].CheckVisible(i, j))
            {
                pooledObjects[k].SetInvisible(delta);
            }
        }
    }

    internal void Launch(Rocket rocket, float delay)
    {
        if (rocket.IsLaunching || rocket.Node.IsDestroyed)
        {
            return;
        }
        rocket.IsLaunching = true;
        Rules.Launch();
        if (delay <= 0f)
        {
            Fire(rocket);
        }
        else
        {
            rocket.Engine.Tweens.DelayedCall(delay, () => Fire(rocket), unscaled: true).SetTarget(rocket.Node);
        }
    }

    // The four flights start from the rocket, which then goes.
    private void Fire(Rocket rocket)
    {
        if (rocket.Node.IsDestroyed || !pooledObjects.Contains(rocket))
        {
            return;
        }
        Rules.Fire(rocket.IRocket, rocket.JRocket);
        var board = Board!;
        board.Manager?.Sound("RocketsFlight", 0.6f);
        var start = rocket.Node.LocalPosition + new Vector3(0f, 0f, RestingLift - FlyingLift);
        var flights = new RocketFly[4];
        for (int z = 0; z < 4; z++)
        {
            var fly = RocketFly.Create(Pool, this, start, Rules.flights[Rules.flights.Count - 4 + z]);
            rocketFlyObjects.Add(fly);
            flights[z] = fly;
        }
        pooledObjects.Remove(rocket);
        rocket.Engine.Tweens.KillTarget(rocket.Node);
        rocket.Node.Destroy();
        foreach (var fly in flights)
        {
            fly.Fly(() => Landed(fly));
        }
    }

    private void Landed(RocketFly fly)
    {
        if (!rocketFlyObjects.Remove(fly))
        {
            return;
        }
        bool last = Rules.Landed(fly.Flight);
        fly.Node.Engine?.Tweens.KillTarget(fly.Node);
        fly.Node.Destroy();
        if (!last)
        {
            return;
        }
        Data.isHaveRocketFly = false;
        Board?.Manager?.CheckAbilitiContinue();
    }

    /// <summary>Starts (shake 1) or stops the warning spin of the first rocket on (i, j).</summary>
    public virtual void Effect(int i, int j, int shake)
    {
        foreach (var rocket in pooledObjects)
        {
            if (rocket.CheckVisible(i, j))
            {
                if (shake == 1)
                {
                    rocket.Shake();
                }
                else
                {
                    rocket.Idle();
                }
                return;
            }
        }
    }

    /// <summary>Destroys every rocket on the board, unlaunched, and every flight (the game ended or starts again).</summary>
    public virtual void RemoveAll()
    {
        foreach (var rocket in pooledObjects)
        {
            rocket.Node.Engine?.Tweens.KillTarget(rocket.Node);
            rocket.Node.Destroy();
        }
        pooledObjects.Clear();
        foreach (var fly in rocketFlyObjects)
        {
            fly.Node.Engine?.Tweens.KillTarget(fly.Node);
            fly.Node.Destroy();
        }
        rocketFlyObjects.Clear();
        Rules.Clear();
        Data.isHaveRocketFly = false;
    }

    /// <summary>Alias of <see cref="RemoveAll"/> by the pool's own name.</summary>
    public void PoolObject() => RemoveAll();
}
