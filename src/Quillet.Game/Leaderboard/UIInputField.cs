using System.Globalization;
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Leaderboard;

/// <summary>
/// A one-line text box. While it has the focus it takes the characters typed this frame (at most
/// <see cref="MaxLength"/> in all; control and formatting characters are refused), Backspace removes
/// the last one and Enter raises <see cref="Submitted"/>.
/// </summary>
public sealed class UIInputField : Behaviour
{
    /// <summary>The most characters the box takes from the keyboard.</summary>
    public const int MaxLength = 20;

    private readonly Node _label;
    private string _text = "";

    public UIInputField(Node label)
    {
        _label = label;
    }

    /// <summary>Raised when Enter is pressed while the box has the focus.</summary>
    public event Action? Submitted;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Refresh();
        }
    }

    public bool Focused { get; set; }

    /// <summary>True for a character a name may hold: no control, formatting or separator characters but the space.</summary>
    public static bool IsAccepted(char c)
    {
        if (c == ' ')
        {
            return true;
        }
        if (char.IsSurrogate(c))
        {
            return false;
        }
        return CharUnicodeInfo.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse => false,
            _ => true,
        };
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!Focused)
        {
            return;
        }
        var input = Engine.Input;
        bool changed = false;
        if (input.BackspaceDown && _text.Length > 0)
        {
            _text = _text[..^1];
            changed = true;
        }
        foreach (char c in input.Typed)
        {
            if (_text.Length < MaxLength && IsAccepted(c))
            {
                _text += c;
                changed = true;
            }
        }
        if (changed)
        {
            Refresh();
        }
        if (input.EnterDown)
        {
            Submitted?.Invoke();
        }
    }

    private void Refresh() => UiKit.SetText(_label, _text);
}
