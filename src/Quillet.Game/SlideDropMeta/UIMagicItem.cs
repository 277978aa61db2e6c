using System.Globalization;
using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.Ui;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The magnet button of the play screen. The game controller drives it: its counter shows the magnets
/// held in this game, its "on" picture shows while there is one, and it plays one of three states:
/// "Default" (at rest), "BtnItemMagetic" (a shake: nothing to use it on, or none held) and
/// "BtnItemMagetic2" (a glowing pulse: the board is in danger and a magnet is held). A tap goes to
/// <see cref="GameController.Item_Magnetic"/>. Without a node it only remembers what it was told.
/// </summary>
public sealed class UIMagicItem : Behaviour
{
    public const string AnimDefault = "Default";
    public const string AnimBtnItemMagetic = "BtnItemMagetic";
    public const string AnimBtnItemMagetic2 = "BtnItemMagetic2";

    /// <summary>The magnets held, in decimal.</summary>
    public Node? ItemCounter;

    /// <summary>The picture shown while a magnet is held.</summary>
    public Node? BtnItemMagetic_On;

    /// <summary>The glow behind the button in the danger state.</summary>
    public Node? Glow;

    public UiButton? _btn;

    public GameController? _gameController;

    private Tween? _state;

    /// <summary>The state last played.</summary>
    public string Animation { get; private set; } = AnimDefault;

    /// <summary>The number the counter shows.</summary>
    public int Shown { get; private set; }

    private bool Attached => Node?.Engine is not null;

    protected override void Awake()
    {
        _btn ??= Node.GetBehaviour<UiButton>();
        _gameController ??= Engine.WorldRoot.GetBehaviourInChildren<GameController>();
        if (_btn is not null)
        {
            _btn.Clicked += HandleBtnItem_Click;
        }
        Glow?.SetActive(false);
    }

    /// <summary>A tap on the button.</summary>
    public void HandleBtnItem_Click() => _gameController?.Item_Magnetic();

    /// <summary>The counter shows <paramref name="total"/>.</summary>
    public void ShowCount(int total)
    {
        Shown = total;
        if (ItemCounter is not null)
        {
            Quillet.Game.Ui.Ui.SetText(ItemCounter, total.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Fades the "on" picture to <paramref name="alpha"/> over <paramref name="seconds"/> (at once for 0 s).</summary>
    public void FadeOn(float alpha, float seconds)
    {
        if (BtnItemMagetic_On is not { } on)
        {
            return;
        }
        if (!Attached || seconds <= 0f)
        {
            if (Attached)
            {
                Engine.Tweens.KillTarget(on);
            }
            on.Tint = on.Tint with { A = alpha };
            return;
        }
        Engine.Tweens.KillTarget(on);
        on.DOFade(alpha, seconds);
    }

    /// <summary>Plays the named state at once.</summary>
    public void PlayAnimation(string nameAnim)
    {
        if (Animation == nameAnim && nameAnim != AnimBtnItemMagetic)
        {
            return;
        }
        Animation = nameAnim;
        if (!Attached)
        {
            return;
        }
        _state?.Kill();
        _state = null;
        Node.LocalScale = Vector3.One;
        Node.LocalRotation = 0f;
        Glow?.SetActive(false);
        switch (nameAnim)
        {
            case AnimBtnItemMagetic:
                _state = Node.DOShakeRotation(0.5f, 18f, 14, 0f);
                break;
            case AnimBtnItemMagetic2:
                Glow?.SetActive(true);
                _state = Node.DOScale(1.14f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
        }
    }

    protected override void OnDestroy() => _state?.Kill();
}
