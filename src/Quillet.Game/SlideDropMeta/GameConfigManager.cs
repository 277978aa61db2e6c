using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// Spawns the short-lived effects of the slide-drop game (the bursts of a breaking bar, the hammer
/// strike) and holds the number of hammers a free video gives. One instance lives for the whole run;
/// a later copy removes itself. Every effect removes itself after its fixed lifetime in real time.
/// </summary>
public sealed class GameConfigManager : Behaviour
{
    /// <summary>Burst templates, indexed like the bars' wooden faces.</summary>
    public readonly List<string> _blockParticlePrefabs = new();

    /// <summary>Hammers per free video.</summary>
    public int HammerRewardVideo = 1;

    public string _hammerEffectPrefab = SlideDropArt.HammerFx;

    /// <summary>The effects of the run on <paramref name="engine"/>, or none.</summary>
    public static GameConfigManager? In(Engine? engine) => engine?.Services.TryGet<GameConfigManager>();

    protected override void Awake()
    {
        var engine = Engine;
        if (In(engine) is { } earlier && !ReferenceEquals(earlier, this) && earlier.Node is { IsDestroyed: false } other && ReferenceEquals(other.Engine, engine))
        {
            Node.Destroy();
            return;
        }
        engine.Services.Set(this);
        Node.Persistent = true;
        for (int k = 0; k < SlideDropArt.FacesPerWidth; k++)
        {
            _blockParticlePrefabs.Add(SlideDropArt.Burst("wood", k));
        }
    }

    protected override void OnDestroy()
    {
        Node.Engine?.Services.Remove(this);
    }

    /// <summary>The burst of one breaking cell; an index outside the templates draws one at random.</summary>
    public Node SpawnBlockParticle(int indexParticle, Vector3 position) => SpawnBlockParticle(indexParticle, position, "wood");

    /// <summary>The burst of one breaking cell of a wooden, bomb or stone bar.</summary>
    public Node SpawnBlockParticle(int indexParticle, Vector3 position, string kind)
    {
        if (indexParticle < 0 || indexParticle >= _blockParticlePrefabs.Count)
        {
            indexParticle = Engine.Random.Range(0, _blockParticlePrefabs.Count);
        }
        string sprite = kind == "wood" ? _blockParticlePrefabs[indexParticle] : SlideDropArt.Burst(kind, 0);
        var fx = new Node("BlockParticle" + indexParticle)
        {
            LocalPosition = position with { Z = -1f },
            LocalScale = new Vector3(1.5f, 1.5f, 1f),
            Visual = new SpriteVisual(sprite, new Vector2(1.2f, 1.2f)),
            Order = 30,
        };
        Node.AddChild(fx);
        fx.AddBehaviour(new FrameFlipbook(8, 0.5f));
        Engine.Routines.Start(RemoveLater(fx, 5f), fx);
        return fx;
    }

    /// <summary>The hammer strike at <paramref name="pos"/>: its sound half a second in, gone after 0.85 s.</summary>
    public Node SpawnHammerEffect(Vector3 pos)
    {
        var fx = new Node("HammerEffect")
        {
            LocalPosition = pos with { Z = -1f },
            Visual = new SpriteVisual(_hammerEffectPrefab, new Vector2(2f, 2f)),
            Order = 31,
        };
        Node.AddChild(fx);
        fx.AddBehaviour(new FrameFlipbook(6, 0.85f));
        Engine.Tweens.DelayedCall(0.5f, () => Engine.Services.SlideDrop().GameSound(22), unscaled: true);
        Engine.Routines.Start(RemoveLater(fx, 0.85f), fx);
        return fx;
    }

    private static IEnumerator<Wait> RemoveLater(Node fx, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        fx.Destroy();
    }
}

/// <summary>
/// Plays a picture's frames over a fixed real time, then hides it (or removes it, or plays them again
/// for as long as it lives).
/// </summary>
public sealed class FrameFlipbook : Behaviour
{
    private readonly int _frames;
    private readonly float _seconds;
    private readonly bool _loop;
    private readonly bool _destroyAtEnd;
    private float _t;

    public FrameFlipbook(int frames, float seconds, bool loop = false, bool destroyAtEnd = false)
    {
        _frames = frames;
        _seconds = seconds;
        _loop = loop;
        _destroyAtEnd = destroyAtEnd;
    }

    /// <summary>Starts again from the first frame.</summary>
    public void Play() => _t = 0f;

    protected override void Update()
    {
        _t += Engine.Clock.UnscaledDeltaTime;
        if (_loop && _t >= _seconds)
        {
            _t %= _seconds;
        }
        if (Node.Visual is SpriteVisual s)
        {
            s.Frame = Math.Min(_frames - 1, (int)(_t / _seconds * _frames));
        }
        if (_t >= _seconds)
        {
            if (_destroyAtEnd)
            {
                Node.Destroy();
            }
            else
            {
                Node.SetActive(false);
            }
        }
    }
}

/// <summary>A pop-in, pop-out animation for a piece of text; the object removes itself at the end.</summary>
public sealed class TextEffect : Behaviour
{
    public Sequence? _sequence;

    public void PlayAnim()
    {
        _sequence?.Kill();
        var node = Node;
        node.LocalScale = new Vector3(0f, 0f, 1f);
        var seq = Engine.Tweens.Sequence();
        seq.Append(node.DOScale(1f, 0.75f));
        seq.AppendInterval(1f);
        seq.Append(node.DOScale(0f, 0.75f));
        seq.OnComplete(() => node.Destroy());
        _sequence = seq;
    }
}
