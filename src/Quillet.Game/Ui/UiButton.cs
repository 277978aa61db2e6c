using System.Numerics;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Ui;

/// <summary>
/// A canvas button. A press that begins on the button (the topmost canvas collider under the finger)
/// and ends on it raises <see cref="Clicked"/>. While held the button shrinks a little; a button that
/// is not <see cref="Interactable"/> ignores touches and is drawn dimmed.
/// </summary>
public sealed class UiButton : Behaviour
{
    private bool _pressed;
    private bool _interactable = true;
    private Vector3 _restScale = Vector3.One;

    /// <summary>Raised on a completed tap.</summary>
    public event Action? Clicked;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            Node.Tint = Node.Tint with { R = value ? 1f : 0.6f, G = value ? 1f : 0.6f, B = value ? 1f : 0.6f };
        }
    }

    /// <summary>Simulates a tap (bots and keyboard shortcuts).</summary>
    public void Click()
    {
        if (_interactable)
        {
            Clicked?.Invoke();
        }
    }

    protected override void OnDisable()
    {
        Release();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        switch (input.Phase)
        {
            case PointerPhase.Began:
                if (_interactable && ReferenceEquals(UiPointer.HitTop(Engine, input.PointerCanvas), Node))
                {
                    _pressed = true;
                    _restScale = Node.LocalScale;
                    Node.LocalScale = _restScale * 0.94f;
                }
                break;
            case PointerPhase.Ended:
                if (_pressed)
                {
                    bool inside = UiPointer.Contains(Node, input.PointerCanvas);
                    Release();
                    if (inside && _interactable)
                    {
                        Clicked?.Invoke();
                    }
                }
                break;
            case PointerPhase.Canceled:
                Release();
                break;
        }
    }

    private void Release()
    {
        if (_pressed)
        {
            _pressed = false;
            Node.LocalScale = _restScale;
        }
    }
}
