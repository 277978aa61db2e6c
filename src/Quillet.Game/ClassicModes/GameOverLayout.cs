using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// How the classic game-over panel is laid out: the title, the score and the best under their captions
/// (a tilted "new best" badge beside them), then replay between home and rank, and rate and share below.
/// </summary>
public static class GameOverLayout
{
    private const float MainRow = -125f;
    private const float LowRow = -255f;

    /// <summary>The panel's parts; the buttons call <paramref name="c"/>.</summary>
    public static UiPart Parts(GameOverController c) =>
        new Group("GameOver") { Order = 40 }.Has(
            new Blocker("Dimmer", ClassicUi.Dim) { Hidden = true },
            new Image("frame", ClassicArt.Panel, ClassicArt.PanelSize, new(0f, 40f)) { Hidden = true }.Has(
                new Image("title", "classic/gameover_title", new(520f, 150f), new(0f, 330f)),
                ClassicUi.TextPart("ScoreCaption", "SCORE", 34f, ClassicUi.TextGold, new(0f, 215f)),
                ClassicUi.TextPart("txtScore", "0", 96f, ClassicUi.TextLight, new(0f, 140f)),
                ClassicUi.TextPart("BestCaption", "BEST", 30f, ClassicUi.TextGold, new(0f, 55f)),
                ClassicUi.TextPart("txtHighScore", "0", 54f, ClassicUi.TextLight, new(0f, 5f)),
                new Image("NewBest", "classic/new_best", new(180f, 70f), new(195f, 212f)) { Rotation = -12f, Hidden = true },
                // the lowest row's captions stay inside the panel's cream face
                ClassicUi.IconButtonPart("BtnReplay", "replay", new(0f, MainRow), "", c.ReSetButton, 150f),
                ClassicUi.IconButtonPart("BtnHome", "home", new(-200f, MainRow), "HOME", c.HomeButton, 100f),
                ClassicUi.IconButtonPart("BtnRank", "rank", new(200f, MainRow), "RANK", c.RankButton, 100f),
                ClassicUi.IconButtonPart("BtnRate", "rate", new(-80f, LowRow), "RATE", c.RateButton, 84f),
                ClassicUi.IconButtonPart("BtnShare", "share", new(80f, LowRow), "SHARE", c.ShareButton, 84f)));
}
