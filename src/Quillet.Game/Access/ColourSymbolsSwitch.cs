/*
 * Keeps a popup button's picture in step with the engine's shared option: a press only toggles
 * that option, whose Changed event brings the new value back to Show, so while enabled the button
 * also follows changes made elsewhere.
 */
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Access;

/// <summary>The settings popup's switch of the colour-blind symbols: its picture shows the option's state.</summary>
public sealed class ColourSymbolsSwitch : Behaviour
{
    public static readonly string PictureOn = ClassicArt.Icon("symbols_on");
    public static readonly string PictureOff = ClassicArt.Icon("symbols_off");

    private ColourSymbolsOption? _option;

    /// <summary>Adds the switch (a round button, captioned "SYMBOLS" unless told otherwise) to a popup.</summary>
    public static ColourSymbolsSwitch Create(Node parent, Vector2 position, float size = 130f, string caption = "SYMBOLS")
    {
        var sw = new ColourSymbolsSwitch();
        var button = ClassicUi.IconButton(parent, "BtnSymbols", "symbols_off", position, caption, sw.Toggle, size);
        button.Node.AddBehaviour(sw);
        return sw;
    }

    public bool IsOn => _option?.On ?? false;

    protected override void OnEnable()
    {
        _option = ColourSymbolsOption.Of(Engine);
        _option.Changed += Show;
        // Changed is raised only on a later switch, so without this call a button created with
        // "symbols_off" would keep that picture while the option is already on.
        Show(_option.On);
    }

    protected override void OnDisable()
    {
        if (_option is not null)
        {
            // The option outlives the popup in the engine's services; staying subscribed would
            // keep this switch referenced, and enabling again would run Show twice per change.
            _option.Changed -= Show;
        }
    }

    /// <summary>
    /// Before the first OnEnable the field is null, so the option is looked up here.
    /// </summary>
    public void Toggle()
    {
        (_option ?? ColourSymbolsOption.Of(Engine)).Toggle();
    }

    private void Show(bool on)
    {
        if (Node.Visual is SpriteVisual v)
        {
            v.Name = on ? PictureOn : PictureOff;
        }
    }
}
