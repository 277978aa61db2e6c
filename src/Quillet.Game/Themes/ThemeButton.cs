/*
 * Builds a button whose caption follows the GameTheme registered with the engine. A tap plays a
 * sound, advances the theme, then redraws the caption from the theme's current value. Without a
 * registered theme the caption reads as wood and a tap changes nothing.
 */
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
        var ui = Ui.Declared.ScreenBuilder.Build(parent,
            new Ui.Declared.Button("BtnTheme", UiArt.ButtonBlue, new Vector2(340f, 58f), position).Has(
                ClassicUi.TextPart("Text", "THEME: WOOD", 28f, ClassicUi.TextLight, new Vector2(0f, 2f))));
        var button = new ThemeButton { _caption = ui["BtnTheme/Text"] };
        // Show is not subscribed to GameTheme.Changed, so a theme set elsewhere leaves this
        // caption as it was until Show runs again.
        ui.Button("BtnTheme").Clicked += button.Next;
        ui["BtnTheme"].AddBehaviour(button);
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
