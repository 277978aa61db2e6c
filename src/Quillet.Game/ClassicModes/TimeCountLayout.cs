using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.ClassicModes;

/// <summary>How the time panel between the board and the tray is laid out: the clock icon, the seconds left, and the bar in its trough.</summary>
public static class TimeCountLayout
{
    public static UiPart Parts() =>
        new Group("TimeCount", new(0f, -301f)).Has(
            new Image("frame", ModesArt.TimePanel, ModesArt.TimePanelSize) { Hidden = true }.Has(
                new Image("Trough", ModesArt.TimePanel, ModesArt.TimeBarSize + new System.Numerics.Vector2(10f, 10f), new(75f, 0f)) { Tint = new Color(0.2f, 0.1f, 0.1f, 0.55f) },
                new Image("_filled", ModesArt.TimeBar, ModesArt.TimeBarSize, new(75f, 0f)),
                new Image("Icon", ModesArt.TimeIcon, ModesArt.TimeIconSize, new(-224f, -8f)),
                ClassicUi.TextPart("txtTime", "120", 36f, ClassicUi.TextLight, new(-150f, 0f))));
}
