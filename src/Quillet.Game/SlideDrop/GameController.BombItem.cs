using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop.Model;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;
using Color = Quillet.Platform.Nodes.Color;

namespace Quillet.Game.SlideDrop;

public sealed partial class GameController
{
    /// <summary>The picture of the bomb shown at the touched point.</summary>
    public string BombAnimationTemplate = SlideDropArt.ItemBomb;

    /// <summary>Bomb pictures made and not yet destroyed.</summary>
    public readonly List<Node> LiveBombAnimations = new();

    /// <summary>The bar of light laid over the target row.</summary>
    public Node? _bombHighlight;

    /// <summary>The colours the highlight steps through before the blast.</summary>
    public readonly List<Color> _highlightColors = new()
    {
        Color.FromHex("#FFF4B0"),
        Color.FromHex("#FFB347"),
        Color.FromHex("#FF5A36"),
    };

    /// <summary>The blast over the touched point.</summary>
    public Node? _bombParticle;

    /// <summary>The picture of the blast in each column of the row.</summary>
    public string _bombSubParticle = SlideDropArt.Burst("bomb", 0);

    /// <summary>Starts the bomb on a bar (the press of an armed bomb) touched at cell (<paramref name="col"/>, <paramref name="row"/>).</summary>
    public void ItemBombAct(Tetromino tetromino, int row, int col) => StartCoroutine(IE_ItemBombAct(tetromino, row, col));

    /// <summary>
    /// The bomb: one item is spent, the bomb shows where the row was touched, the row's light warms up,
    /// and every bar of the touched bar's row goes, whatever its kind (stone bars whatever their
    /// strength, bomb bars without blasting). Then the board settles as after an item.
    /// </summary>
    public IEnumerator<Wait> IE_ItemBombAct(Tetromino tetromino, int row, int col)
    {
        KillBombAnimations();
        CURRENT_STATE = GAME_EVENT_TYPE.WATING;
        UI_Bomb_Item_Btn.UseItem();
        int r = (int)tetromino.Node.Position.Y;
        var point = new Vector3(col, row, 0f);
        var bomb = new Node("BombAnimation")
        {
            LocalPosition = point with { Z = -2f },
            Visual = new SpriteVisual(BombAnimationTemplate, new Vector2(1.6f, 1.6f)),
            Order = 34,
        };
        (BoardRoot ?? Node).AddChild(bomb);
        bomb.AddBehaviour(new FrameFlipbook(SlideDropArt.ItemBombFrames, 0.5f, loop: true));
        LiveBombAnimations.Add(bomb);
        if (_bombHighlight is not null)
        {
            _bombHighlight.Position = new Vector3(3.5f, r, _bombHighlight.Position.Z);
        }
        yield return Wait.Seconds(0.5f);

        var light = _bombHighlight;
        if (light is not null)
        {
            Engine.Tweens.KillTarget(light);
            light.Tint = _highlightColors[0] with { A = 0f };
            light.SetActive(true);
            var warm = Engine.Tweens.Sequence();
            foreach (var colour in _highlightColors)
            {
                warm.Append(light.DOColor(colour, 0.2f));
            }
        }
        yield return Wait.Seconds(0.6f);

        KillBombAnimations();
        Sfx.GameSound(2);
        light?.DOFade(0f, 0.25f);
        if (_bombParticle is not null)
        {
            _bombParticle.Position = point with { Z = _bombParticle.Position.Z };
            _bombParticle.SetActive(true);
            _bombParticle.GetBehaviour<FrameFlipbook>()?.Play();
        }
        for (int x = gridWidth - 1; x >= 0; x--)
        {
            var burst = new Node("BombSubParticle")
            {
                LocalPosition = new Vector3(x, r, -1f),
                LocalScale = new Vector3(1.5f, 1.5f, 1f),
                Visual = new SpriteVisual(_bombSubParticle, new Vector2(1.2f, 1.2f)),
                Order = 33,
            };
            (BoardRoot ?? Node).AddChild(burst);
            burst.AddBehaviour(new FrameFlipbook(8, 0.6f, destroyAtEnd: true));
        }
        foreach (var bar in Board.BombRow(r, new List<SlideBar>(8)))
        {
            if (Tetromino.Of(bar) is { } shown)
            {
                TakeOff(shown);
            }
        }
        // The spent bomb is on disk already: the cleared row goes there at once too.
        Saver?.SaveData();
        yield return Wait.Seconds(0.6f);
        _bombParticle?.SetActive(false);
        _bombHighlight?.SetActive(false);

        yield return Wait.For(ItemAftermath());
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        _canShowHint = true;
        Saver?.SaveData();
    }

    /// <summary>Every bar of row <paramref name="r"/> once, right to left, each found through its leftmost cell.</summary>
    public List<Tetromino> BarsOfRow(int r)
    {
        var bars = new List<Tetromino>(8);
        foreach (var bar in Board.BarsOfRow(r, new List<SlideBar>(8)))
        {
            if (Tetromino.Of(bar) is { } shown)
            {
                bars.Add(shown);
            }
        }
        return bars;
    }

    private void KillBombAnimations()
    {
        foreach (var bomb in LiveBombAnimations)
        {
            bomb.Destroy();
        }
        LiveBombAnimations.Clear();
    }
}
