using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Themes;

/// <summary>The settings popup's look chooser: "THEME: WOOD"; each tap moves to the next look, applied at once.</summary>
public sealed class ThemeButton : Behaviour
{
    private Node _caption = null!;

    public static ThemeButton Create(Node parent, Vector2 position)
    {
        var ui = Ui.Ui.Button(parent, "BtnTheme", UiArt.ButtonBlue, new Vector2(340f, 58f), position);
        var button = new ThemeButton
        {
            _caption = ClassicUi.Text(ui.Node, "Text", "THEME: WOOD", 28f, ClassicUi.TextLight, new Vector2(0f, 2f)),
        };
        ui.Clicked += button.Next;
        ui.Node.AddBehaviour(button);
        return button;
    }

    protected override void Start() => Show();

    /// <summary>Shows the look in use.</summary>
    public void Show() => Ui.Ui.SetText(_caption, "THEME: " + GameTheme.Label(GameTheme.Of(Node.Engine)?.Current ?? GameTheme.Wood));

    private void Next()
    {
        ClassicServices.Of(Node.Engine).PlaySound("btn", 0.6f);
        GameTheme.Of(Node.Engine)?.Next();
        Show();
    }
}
