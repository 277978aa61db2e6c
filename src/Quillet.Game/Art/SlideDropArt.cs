using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>
/// The pictures of the slide-drop game and their natural sizes. World pictures are in cells (one
/// world unit), canvas pictures in canvas pixels. The desktop painters draw every name listed here.
/// </summary>
public static class SlideDropArt
{
    /// <summary>Wooden faces per bar width.</summary>
    public const int FacesPerWidth = 4;

    /// <summary>Wooden face k (0 … 3) of a bar of width w (1 … 4).</summary>
    public static string Wood(int width, int face) => $"slidedrop/wood{width}_{face}";

    public static string Bomb(int width) => $"slidedrop/bomb{width}";

    public static string StoneIntact(int width) => $"slidedrop/stone{width}";

    public static string StoneCracked(int width) => $"slidedrop/stone{width}_cracked";

    public static string Shadow(int width) => $"slidedrop/shadow{width}";

    /// <summary>The outline light the tutorial puts on the bar to move.</summary>
    public static string TutoLight(int width) => $"slidedrop/tuto_light{width}";

    /// <summary>The outline of the span a hinted bar of width w (1 … 4) should go to.</summary>
    public static string StrokeGuide(int width) => $"slidedrop/stroke_guide{width}";

    /// <summary>The picture of tutorial cover k (0 … 3): a small board showing the move the turn teaches.</summary>
    public static string TutorialCover(int k) => $"slidedrop/tuto_cover{k}";

    /// <summary>The electric effect over a bomb bar about to blast (frames 0 … 3).</summary>
    public static string Electro(int width) => $"slidedrop/electro{width}";

    /// <summary>The burst of a breaking cell: a wooden face k, or "bomb" / "stone"; frames 0 … 7.</summary>
    public static string Burst(string kind, int face) => kind == "wood" ? $"slidedrop/burst_wood_{face}" : $"slidedrop/burst_{kind}";

    public const string Spark = "slidedrop/spark";
    public const string BombGlow = "slidedrop/bomb_glow";
    public const string ArrowLeft = "slidedrop/arrow_left";
    public const string ArrowRight = "slidedrop/arrow_right";
    public const string Guide = "slidedrop/guide";
    public const string Board = "slidedrop/board";
    public const string BoardBack = "slidedrop/board_back";
    public const string Warning = "slidedrop/warning";
    public const string HammerFx = "slidedrop/hammer_fx";
    public const string Background = "slidedrop/background";

    /// <summary>The face of an item button: "hammer", "bomb", "magnet", or "magnet_on" (the magnet lit while one is held).</summary>
    public static string ItemButton(string item) => $"slidedrop/item_{item}";

    /// <summary>The round "+" beside an empty item button.</summary>
    public const string PlusBadge = "slidedrop/plus_badge";

    /// <summary>The small disc that carries an item's count.</summary>
    public const string CountBadge = "slidedrop/count_badge";

    /// <summary>The glow behind the magnet button while the board is in danger.</summary>
    public const string ItemGlow = "slidedrop/item_glow";

    /// <summary>The bomb shown where the bomb item was pressed; its fuse burns over the frames.</summary>
    public const string ItemBomb = "slidedrop/item_bomb_fx";
    public const int ItemBombFrames = 4;

    /// <summary>The bar of light over the row the bomb item clears.</summary>
    public const string BombHighlight = "slidedrop/bomb_highlight";

    /// <summary>The bomb item's blast (frames 0 … 7).</summary>
    public const string Blast = "slidedrop/blast";

    /// <summary>The magnet that flies over the board.</summary>
    public const string Magnet = "slidedrop/magnet";

    /// <summary>The combo text for a combo of <paramref name="rows"/> rows (2 … 11).</summary>
    public static string Combo(int rows) => $"slidedrop/combo_{rows}";

    public const string ScorePanel = "slidedrop/score_panel";
    public const string PointsBubble = "slidedrop/points";
    public const string Trophy = "slidedrop/trophy";
    public const string TrophyLight = "slidedrop/trophy_light";
    public const string PopupBox = "slidedrop/popup_box";
    public const string PopupRibbon = "slidedrop/popup_ribbon";
    public const string ButtonGreen = "slidedrop/button_green";
    public const string ButtonOrange = "slidedrop/button_orange";
    public const string ButtonBlue = "slidedrop/button_blue";
    public const string ButtonRound = "slidedrop/button_round";
    public const string ButtonVideo = "slidedrop/button_video";

    /// <summary>Round icon buttons of the play screen: pause, restart, home, sound, rank, rate, more, share, shop.</summary>
    public static string Icon(string name) => $"slidedrop/icon_{name}";

    /// <summary>Countdown digit n (1 … 6) of the continue offer.</summary>
    public static string Digit(int n) => $"slidedrop/digit_{n}";

    public const string LoadingBack = "slidedrop/loading_back";
    public const string LoadingLogo = "slidedrop/loading_logo";
    public const string LoadingBarFrame = "slidedrop/loading_frame";
    public const string LoadingBarFill = "slidedrop/loading_fill";

    // ---- natural sizes ----

    public static Vector2 BarSize(int width) => new(width, 1f);

    public static readonly Vector2 ComboSize = new(520f, 150f);
    public static readonly Vector2 PointsSize = new(220f, 110f);
    public static readonly Vector2 TrophySize = new(90f, 90f);
    public static readonly Vector2 TrophyLightSize = new(190f, 190f);
    public static readonly Vector2 PopupBoxSize = new(600f, 640f);
    public static readonly Vector2 ButtonSize = new(240f, 96f);
    public static readonly Vector2 IconSize = new(96f, 96f);
    public static readonly Vector2 DigitSize = new(150f, 150f);
    public static readonly Vector2 LoadingBarSize = new(520f, 44f);
    public static readonly Vector2 TutorialCoverSize = new(380f, 150f);
    public static readonly Vector2 TutorialPanelSize = new(500f, 330f);

    /// <summary>The stroke guide of a bar of width w: its cells and a small margin.</summary>
    public static Vector2 StrokeGuideSize(int width) => new(width + 0.16f, 1.16f);
}
