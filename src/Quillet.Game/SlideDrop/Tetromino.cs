using System.Numerics;
using Quillet.Game.SlideDrop.Model;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

/// <summary>
/// A slide-drop bar: one to four cells in a row. The bar's node stands at the centre of its leftmost
/// cell; its cells (children of "Blocks", tag "Block") sit at local x 0 … width − 1 and carry the
/// colliders that touches find. The pictures hang under a "View" child whose local offset the board
/// animates, so that the bar's node (and so its cells) always stands where the board logic put it
/// while the picture catches up.
/// </summary>
public sealed class Tetromino : Behaviour
{
    /// <summary>Below this height a bar destroys itself (bars thrown off the board fall out this way).</summary>
    public const float OffScreenY = -7f;

    public Tetromino()
    {
        Bar = new SlideBar { Tag = this };
    }

    /// <summary>The bar as the board's rules see it; this behaviour shows it.</summary>
    public SlideBar Bar { get; }

    /// <summary>Width in cells, 1 … 4.</summary>
    public int block_type
    {
        get => Bar.Width;
        set => Bar.Width = value;
    }

    /// <summary>A bomb bar: its deletion blasts its neighbours.</summary>
    public bool bomb_block
    {
        get => Bar.Bomb;
        set => Bar.Bomb = value;
    }

    /// <summary>A stone bar: survives deletions while it has strength left.</summary>
    public bool hard_block
    {
        get => Bar.Stone;
        set => Bar.Stone = value;
    }

    /// <summary>Strength left of a stone bar.</summary>
    public int hard_block_break_counter
    {
        get => Bar.Strength;
        set => Bar.Strength = value;
    }

    /// <summary>The bar that shows <paramref name="bar"/>, if a bar of the scene shows it.</summary>
    public static Tetromino? Of(SlideBar? bar) => bar?.Tag as Tetromino;

    internal int _indexSprite = -1;

    internal Node? _blockImage;

    public Node? BlockShadow;
    public Node? BombSpark;
    public Node? BombEffect;
    public Node? BlockParent;
    public Node? Tuto_light;
    public Node? EndBlock;
    public Node? Ef_Electro;
    public Node? arrowLeft;
    public Node? arrowRight;

    /// <summary>The cells, left to right.</summary>
    public readonly List<Node> blocks = new(4);

    /// <summary>The container of the pictures; its local offset is the picture's lag behind the bar.</summary>
    public Node? View;

    private Routine? _electroOff;

    /// <summary>Where a bar from a pool goes back to instead of being destroyed; none destroys it.</summary>
    internal Action<Tetromino>? ReturnToPool;

    /// <summary>True while the bar waits in its pool, unused.</summary>
    public bool InPool { get; internal set; }

    /// <summary>The bar has left the game: destroyed, or back in its pool.</summary>
    public bool IsGone => InPool || Node.IsDestroyed;

    internal Vector3 FaceRest;

    /// <summary>Index of the face picture in the face list of its width.</summary>
    public int IndexSprite => _indexSprite;

    /// <summary>The face picture node.</summary>
    public Node? BlockImage
    {
        get => _blockImage;
        set => _blockImage = value;
    }

    /// <summary>The face picture's name.</summary>
    public string FaceSprite
    {
        get => (_blockImage?.Visual as SpriteVisual)?.Name ?? "";
        set
        {
            if (_blockImage?.Visual is SpriteVisual s)
            {
                s.Name = value;
            }
        }
    }

    /// <summary>True once the removal effect has started: the bar is on its way out.</summary>
    public bool IsRemoving { get; private set; }

    /// <summary>Set when the bar only shows where a dragged bar started (the ghost).</summary>
    public bool IsGhost { get; internal set; }

    protected override void Awake() => LinkChildren();

    /// <summary>Finds the named children the template did not link.</summary>
    internal void LinkChildren()
    {
        View ??= Node.Find("View");
        _blockImage ??= Node.FindDeep("BlockImage");
        BlockShadow ??= Node.FindDeep("BlockShadow");
        BombSpark ??= Node.FindDeep("BombSpark");
        BombEffect ??= Node.FindDeep("BombEffect");
        BlockParent ??= Node.Find("Blocks");
        Tuto_light ??= Node.FindDeep("Tuto_light");
        EndBlock ??= Node.FindDeep("EndBlock");
        Ef_Electro ??= Node.FindDeep("Ef_Electro_Line_03");
        if (blocks.Count == 0 && BlockParent is not null)
        {
            blocks.AddRange(BlockParent.Children);
        }
    }

    /// <summary>Sets the face picture and remembers its index in the face list.</summary>
    public void Setup(string blockSprite, int indexSprite)
    {
        FaceSprite = blockSprite;
        _indexSprite = indexSprite;
    }

    /// <summary>Sets the drawing order of face and shadow, then plays the removal effect.</summary>
    public void DeleteBlockEffect(int sortBlockImage, int sortBlockShadow)
    {
        if (_blockImage is not null)
        {
            _blockImage.Order = sortBlockImage;
        }
        if (BlockShadow is not null)
        {
            BlockShadow.Order = sortBlockShadow;
        }
        DeleteBlockEffect();
    }

    /// <summary>
    /// The removal effect: the cells stop taking touches at once, each cell bursts, the pictures hide,
    /// and 0.45 s of real time later the bar is destroyed. The grid is not touched here.
    /// </summary>
    public void DeleteBlockEffect()
    {
        foreach (var cell in blocks)
        {
            if (cell.Collider is { } c)
            {
                c.Enabled = false;
            }
            GameConfigManager.In(Node.Engine)?.SpawnBlockParticle(_indexSprite, cell.Position, BurstKind);
        }
        _blockImage?.SetActive(false);
        BlockShadow?.SetActive(false);
        Tuto_light?.SetActive(false);
        BombSpark?.SetActive(false);
        if (IsRemoving)
        {
            return;
        }
        IsRemoving = true;
        if (Node.Engine is null)
        {
            Recycle();
            return;
        }
        StartCoroutine(DestroyLater());
    }

    private IEnumerator<Wait> DestroyLater()
    {
        yield return Wait.RealSeconds(0.45f);
        Recycle();
    }

    /// <summary>Takes the bar out of the game: back to its pool, or destroyed when it has none.</summary>
    public void Recycle()
    {
        if (IsGone)
        {
            return;
        }
        if (ReturnToPool is { } back)
        {
            back(this);
        }
        else
        {
            Node.Destroy();
        }
    }

    /// <summary>Clears what a game did to the bar, on its way into the pool.</summary>
    internal void Clean()
    {
        if (Node.Engine is { } engine)
        {
            StopAllCoroutines();
            engine.Tweens.KillTarget(Node);
            if (View is not null)
            {
                engine.Tweens.KillTarget(View);
            }
            if (_blockImage is not null)
            {
                engine.Tweens.KillTarget(_blockImage);
            }
        }
        _electroOff = null;
        // A bar the magnet threw off falls and turns: it comes back still and upright.
        Node.Body = null;
        Node.LocalRotation = 0f;
    }

    /// <summary>Puts the bar back as a new copy of its template has it (a plain bar, intact, all shown).</summary>
    internal void ResetForReuse()
    {
        Bar.Reset();
        _indexSprite = -1;
        IsRemoving = false;
        IsGhost = false;
        Node.LocalScale = Vector3.One;
        Node.Alpha = 1f;
        if (View is not null)
        {
            View.LocalPosition = Vector3.Zero;
        }
        if (_blockImage is not null)
        {
            _blockImage.SetActive(true);
            _blockImage.Tint = Quillet.Platform.Nodes.Color.White;
            _blockImage.Order = BarTemplates.FaceOrder;
            _blockImage.LocalPosition = FaceRest;
        }
        if (BlockShadow is not null)
        {
            BlockShadow.SetActive(true);
            BlockShadow.Order = BarTemplates.ShadowOrder;
        }
        BombSpark?.SetActive(false);
        BombEffect?.SetActive(false);
        Tuto_light?.SetActive(false);
        Ef_Electro?.SetActive(false);
        arrowLeft?.SetActive(false);
        arrowRight?.SetActive(false);
        foreach (var cell in blocks)
        {
            if (cell.Collider is { } c)
            {
                c.Enabled = true;
            }
        }
    }

    /// <summary>What the bursts of this bar look like: a wooden face, a bomb or stone.</summary>
    internal string BurstKind => bomb_block ? "bomb" : hard_block ? "stone" : "wood";

    /// <summary>Shows the electric effect for <paramref name="timeEnable"/> seconds.</summary>
    public void EnableEfxElectro(float timeEnable)
    {
        if (Ef_Electro is null)
        {
            return;
        }
        Ef_Electro.SetActive(true);
        if (Node.Engine is null)
        {
            return;
        }
        StopCoroutine(_electroOff);
        _electroOff = StartCoroutine(ElectroOff(timeEnable));
    }

    private IEnumerator<Wait> ElectroOff(float seconds)
    {
        float t = 0f;
        var sprite = Ef_Electro?.Visual as SpriteVisual;
        while (t < seconds)
        {
            if (sprite is not null)
            {
                sprite.Frame = (int)(t * 20f) % 4;
            }
            yield return Wait.NextFrame;
            t += Engine.Clock.DeltaTime;
        }
        Ef_Electro?.SetActive(false);
    }

    /// <summary>The hammer strike at the bar's end marker.</summary>
    public void EnableEfxHammer()
    {
        var at = EndBlock?.Position ?? Node.Position;
        GameConfigManager.In(Node.Engine)?.SpawnHammerEffect(at);
    }

    /// <summary>The stone shake: the face trembles sideways for 0.7 s and comes back to rest.</summary>
    public void PlayAnimationHardBlock()
    {
        if (_blockImage is null || Node.Engine is null)
        {
            return;
        }
        var face = _blockImage;
        var rest = face.LocalPosition;
        face.Engine!.Tweens.KillTarget(face);
        face.DOShakePosition(0.7f, new Vector3(0.25f, 0f, 0f), 40, 90f, false, true)
            .SetEase(Ease.InOutElastic)
            .OnComplete(() => face.LocalPosition = rest);
    }

    /// <summary>Shows the left hint arrow exactly when enabled and left, the right one when enabled and right.</summary>
    public void SetShowArrowEnable(bool enable, bool isLeft)
    {
        arrowLeft?.SetActive(enable && isLeft);
        arrowRight?.SetActive(enable && !isLeft);
    }

    protected override void Update()
    {
        if (Node.Position.Y < OffScreenY)
        {
            Recycle();
        }
    }

    /// <summary>The bar that owns a cell: the parent of the cell's parent.</summary>
    public static Tetromino? OfCell(Node? cell) => cell?.Parent?.Parent?.GetBehaviour<Tetromino>();
}
