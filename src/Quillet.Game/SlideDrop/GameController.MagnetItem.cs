using System.Numerics;
using Quillet.Game.SlideDrop.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;
using Quillet.Platform.Randomness;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

public sealed partial class GameController
{
    /// <summary>Most bars one magnet carries off.</summary>
    public const int MagnetBars = SlideBoard.MagnetBars;

    /// <summary>Where the magnet hangs over the board while it works.</summary>
    public static readonly Vector3 MagnetHover = new(3.5f, 7.75f, 0f);

    /// <summary>Where an earned magnet first shows.</summary>
    public static readonly Vector3 MagnetEarnedAt = new(3.6f, 4.65f, 0f);

    /// <summary>Turn of a falling bar, in degrees a second, per unit of the torque drawn from [−10, 10].</summary>
    public const float SpinPerTorque = 36f;

    /// <summary>The magnet that flies over the board (world layer).</summary>
    public Node? UI_Magnetic;

    /// <summary>The magnet shown when one is earned (world layer).</summary>
    public Node? UI_Magnetic_Get;

    /// <summary>The explanation shown when the magnet is pressed with none held (canvas).</summary>
    public Node? UI_Magnetic_Explain;

    /// <summary>The magnet button: uses a magnet, or explains how to earn one.</summary>
    public void Item_Magnetic()
    {
        if (CURRENT_STATE == GAME_EVENT_TYPE.WATING)
        {
            return;
        }
        var bars = BarsOnBoard();
        UI_Magnetic_Item_Btn.PlayAnimation("Default");
        // Only a game waiting for the player can be changed: not one ending, restarting or not yet
        // begun, nor the tutorial's scripted board.
        if (Item_Magnetic_Total > 0 && CURRENT_STATE == GAME_EVENT_TYPE.PLAY && !Tutorial_Flag)
        {
            if (bars.Count > 0)
            {
                StartCoroutine(Item_Magnetic_Act());
            }
            else
            {
                UI_Magnetic_Item_Btn.PlayAnimation("BtnItemMagetic");
            }
            return;
        }
        Sfx.GameSound(0);
        UI_Magnetic_Item_Btn.PlayAnimation("BtnItemMagetic");
        // A second press starts the explanation over: the first one's fade-out must not cut it short.
        StopCoroutine(_explaining);
        _explaining = StartCoroutine(Magnetic_Explain());
    }

    private Routine? _explaining;

    /// <summary>The explanation fades in over 0.5 s and, 1.5 s after it began, fades out over 0.5 s.</summary>
    public IEnumerator<Wait> Magnetic_Explain()
    {
        if (UI_Magnetic_Explain is not { } explain)
        {
            yield break;
        }
        Engine.Tweens.KillTarget(explain);
        explain.SetActive(true);
        explain.DOFadeGroup(1f, 0.5f);
        yield return Wait.Seconds(1.5f);
        explain.DOFadeGroup(0f, 0.5f);
    }

    /// <summary>
    /// The magnet: one magnet is spent and up to five bars drawn at random fall away, turning and
    /// shrinking, while the magnet hangs over the board. Then the board settles as after an item.
    /// </summary>
    public IEnumerator<Wait> Item_Magnetic_Act()
    {
        CURRENT_STATE = GAME_EVENT_TYPE.WATING;
        Item_Magnetic_Total -= 1;
        UI_Magnetic_Item_Btn.ShowCount(Item_Magnetic_Total);
        if (Item_Magnetic_Total == 0)
        {
            UI_Magnetic_Item_Btn.FadeOn(0f, 0.5f);
        }
        var chosen = new List<Tetromino>(MagnetBars);
        foreach (var picked in Board.PickMagnetBars(Engine.Random, new List<SlideBar>(MagnetBars)))
        {
            if (Tetromino.Of(picked) is { } shown)
            {
                chosen.Add(shown);
            }
        }

        Sfx.GameSound(20);
        var magnet = UI_Magnetic;
        var home = MagnetButtonWorld();
        if (magnet is not null)
        {
            Engine.Tweens.KillTarget(magnet);
            magnet.Position = home;
            magnet.SetActive(true);
            magnet.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
            magnet.DOMove(MagnetHover with { Z = magnet.Position.Z }, 1.0f).SetEase(Ease.OutBack);
        }
        yield return Wait.Seconds(0.4f);
        Sfx.GameSound(18);
        yield return Wait.Seconds(0.6f);

        foreach (var bar in chosen)
        {
            Board.Remove(bar.Bar);
            Unregister(bar);
            foreach (var cell in bar.blocks)
            {
                if (cell.Collider is { } c)
                {
                    c.Enabled = false;
                }
            }
            var body = new Body2D();
            bar.Node.Body = body;
            body.AddTorque(Engine.Random.Range(-10f, 10f) * SpinPerTorque);
            if (bar.BlockImage is { } face)
            {
                face.Order = 32;
            }
            if (bar.BlockShadow is { } shadow)
            {
                shadow.Order = 31;
                shadow.SetActive(true);
            }
            bar.Node.DOScale(0.5f, 0.5f);
            Sfx.GameSound(19);
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(1.0f);

        Sfx.GameSound(21);
        if (magnet is not null)
        {
            magnet.DOMove(home with { Z = magnet.Position.Z }, 1.0f).SetEase(Ease.InOutBack);
            magnet.DOScale(0f, 1.0f).SetEase(Ease.InBack);
        }
        foreach (var bar in chosen)
        {
            if (!bar.IsGone)
            {
                bar.Node.DOScale(0f, 1.0f).SetEase(Ease.InBack);
            }
        }
        yield return Wait.Seconds(1.0f);
        magnet?.SetActive(false);
        foreach (var bar in chosen)
        {
            // A bar that fell out of sight has gone already (and may be back in its pool, in use again).
            if (!bar.IsGone && bar.Node.Body is not null)
            {
                bar.Recycle();
            }
        }

        yield return Wait.For(ItemAftermath());
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        // The magnet changed the board: a game resumed after a kill starts from the board as it is now.
        Saver?.SaveData();
        yield return Wait.NextFrame;
    }

    /// <summary>Fisher–Yates: for n = count down to 2, swap entry n − 1 with a uniform entry of [0, n).</summary>
    public static void ShuffleGenericList_GameObj<T>(List<T> list, IRandomSource random) => SlideBoard.Shuffle(list, random);

    /// <summary>
    /// The reward of a long combo: the earned magnet pops up over the board, flies to the magnet button
    /// and is counted there.
    /// </summary>
    public IEnumerator<Wait> Item_Get_Magnetic_Act(int amount)
    {
        Sfx.GameSound(16);
        var prize = UI_Magnetic_Get;
        if (prize is not null)
        {
            Engine.Tweens.KillTarget(prize);
            prize.Position = MagnetEarnedAt with { Z = prize.Position.Z };
            prize.LocalScale = new Vector3(0f, 0f, 1f);
            prize.SetActive(true);
            prize.DOScale(0.9f, 0.5f).SetEase(Ease.OutBack);
        }
        yield return Wait.Seconds(1.0f);
        if (prize is not null)
        {
            prize.DOMove(MagnetButtonWorld() with { Z = prize.Position.Z }, 1.0f).SetEase(Ease.InOutBack);
            prize.DOScale(0.5f, 1.0f).SetEase(Ease.InOutBack);
        }
        yield return Wait.Seconds(1.2f);
        prize?.DOScale(0f, 0.5f);
        if (Item_Magnetic_Total == 0)
        {
            UI_Magnetic_Item_Btn.FadeOn(1f, 0.5f);
        }
        Item_Magnetic_Total += amount;
        yield return Wait.Seconds(0.2f);
        Sfx.GameSound(17);
        yield return Wait.Seconds(0.3f);
        prize?.SetActive(false);
        UI_Magnetic_Item_Btn.ShowCount(Item_Magnetic_Total);
    }

    /// <summary>The magnet button's place on the board's layer (the board's middle when there is no button).</summary>
    private Vector3 MagnetButtonWorld()
    {
        if (UI_Magnetic_Item_Btn.Node is { Engine: not null } button)
        {
            var screen = Camera2D.CanvasToScreen(new Vector2(button.Position.X, button.Position.Y));
            return new Vector3(Engine.Camera.ScreenToWorld(screen), 0f);
        }
        return MagnetHover;
    }
}
