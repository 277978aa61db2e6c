using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;

namespace Quillet.Game.ClassicModes;

/// <summary>How the classic score bar is laid out along the top: the crown and best at the left, the score plate in the middle, pause at the right.</summary>
public static class GamePlayUILayout
{
    /// <summary>The bar's parts; pause calls <paramref name="ui"/>.</summary>
    public static UiPart Parts(GamePlayUI ui) =>
        new Group("GamePlayUI") { Anchor = Anchor.Top }.Has(
            new Image("ScorePlate", ClassicArt.ScorePlate, new(260f, 112f), new(0f, -98f)).Has(
                ClassicUi.TextPart("txtScore", "0", 64f, ClassicUi.TextLight, new(0f, -4f))),
            new Image("Best", ClassicArt.Icon("crown"), new(64f, 64f), new(-300f, -84f)),
            ClassicUi.TextPart("txtBest", "0", GamePlayUI.BestFontSize, ClassicUi.TextGold, new(-258f, -86f)) with { Align = TextAlign.Left },
            new Button("BtnPause", ClassicArt.Icon("pause"), new(96f, 96f), new(296f, -92f)) { OnClick = ui.HandleBtnPause_Click });
}
