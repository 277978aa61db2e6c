using System.Numerics;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Platform;
using Quillet.Platform.Storage;

namespace Quillet.Game;

/// <summary>
/// The classic board's configuration: board size and cell pitch, where the board and the tray slots lie,
/// the scales of pieces and cells, the preference keys of the mode being played, and the counters the
/// menu loads. Cells are addressed (row from the bottom, column from the left).
/// </summary>
public sealed partial class Data
{
    /// <summary>Scale of a piece while it is dragged.</summary>
    public const float SCALE_MOVE = 1.1f;

    /// <summary>Cell spacing the piece shapes are authored on.</summary>
    public const float DISTANCE_BLOCK_ROOT = 0.85f;

    public int MATRIX_N = 8;
    public float DISTANCE_BLOCK = 0.84f;
    public float B_LEFT = -2.94f;
    public float B_BOT = -2.15f;
    public float SCALE_BOT = 0.5f;
    public float scaleBlockTypeGame = 1f;

    /// <summary>x of the three tray slots, left to right.</summary>
    public static readonly float[] POS_BLOCK_BOT = [-2.2f, 0f, 2.2f];

    public string KEY_GAME_DATA = PrefKeys.MapData0808;
    public string KEY_BEST_SCORE = PrefKeys.BEST0808;

    public int countHelp8x8;
    public int countHelp10x10;
    public bool isTipBoomb;
    public bool isTipTime;
    public string namePlayer = "";

    /// <summary>Centre of board cell (row i, column j) in world units.</summary>
    public Vector3 MatrixToPos(int i, int j) => new(DISTANCE_BLOCK * j + B_LEFT, DISTANCE_BLOCK * i + B_BOT, 0f);

    /// <summary>The cell under a world position (rounding halves to even); may lie off the board.</summary>
    public BPoint PosToMatrix(Vector3 pos) =>
        new(NearestCell(pos.Y - B_BOT), NearestCell(pos.X - B_LEFT), 1);

    // The quotient is first cut to four decimals, so that a position meant to lie exactly halfway
    // between two cells counts as halfway despite float error, and then goes to the even neighbour.
    private int NearestCell(float offset) =>
        (int)Math.Round(Math.Round((double)offset / DISTANCE_BLOCK, 4), MidpointRounding.ToEven);

    /// <summary>True for the four classic modes (the slide-drop game has its own board).</summary>
    public static bool IsClassic(ETypeGame mode) => mode != ETypeGame.Vantrel;

    /// <summary>Sets the board size, geometry and keys of <see cref="idTypeGame"/>; the slide-drop game changes nothing.</summary>
    public void Init()
    {
        float baseScale;
        switch (idTypeGame)
        {
            case ETypeGame.Vantrel:
                return;
            case ETypeGame.Classic8x8:
                SetBoard(8, 0.84f, -2.94f, -2.15f, 1f, PrefKeys.MapData0808, PrefKeys.BEST0808);
                baseScale = 0.4f;
                break;
            case ETypeGame.Classic10x10:
                SetBoard(10, 0.67f, -3.01f, -2.23f, 0.796f, PrefKeys.MapData, PrefKeys.BEST);
                baseScale = 0.5f;
                break;
            case ETypeGame.Time:
                SetBoard(8, 0.84f, -2.94f, -2.15f, 1f, PrefKeys.MapData0808R, PrefKeys.BEST0808R);
                baseScale = 0.4f;
                break;
            default:
                SetBoard(8, 0.84f, -2.94f, -2.15f, 1f, PrefKeys.MapData0808B, PrefKeys.BEST0808B);
                baseScale = 0.4f;
                break;
        }
        SCALE_BOT = baseScale * 1.25f;
    }

    private void SetBoard(int n, float distance, float left, float bot, float cellScale, string keyGame, string keyBest)
    {
        MATRIX_N = n;
        DISTANCE_BLOCK = distance;
        B_LEFT = left;
        B_BOT = bot;
        scaleBlockTypeGame = cellScale;
        KEY_GAME_DATA = keyGame;
        KEY_BEST_SCORE = keyBest;
    }

    /// <summary>
    /// Clears the pause, game-over and rocket flags, gives the player a display name when there is none,
    /// and loads the guide counters and tip flags. The menu runs this each time it is built.
    /// </summary>
    public void InitStatic(PlayerPrefsStore enginePrefs, Platform.Randomness.IRandomSource random)
    {
        isPauseGame = false;
        isGameOver = false;
        isHaveRocketFly = false;
        namePlayer = PlayerName.EnsureDefault(enginePrefs, random);
        countHelp10x10 = FilePrefs.GetInt(PrefKeys.KEY_HELP10x10, 0);
        countHelp8x8 = FilePrefs.GetInt(PrefKeys.KEY_HELP8x8, 0);
        isTipBoomb = FilePrefs.GetBool(PrefKeys.KEY_TIP_BOMB, false);
        isTipTime = FilePrefs.GetBool(PrefKeys.KEY_TIP_TIME, false);
    }

    /// <summary><see cref="InitStatic(PlayerPrefsStore, Platform.Randomness.IRandomSource)"/> on the engine's own store and random source.</summary>
    public void InitStatic(Engine engine) =>
        InitStatic(engine.Services.Get<PlayerPrefsStore>(), engine.Random);

    /// <summary>Sets the mode and derives its board and keys (the menu's mode buttons, and <c>--mode</c>).</summary>
    public void Init(ETypeGame mode)
    {
        idTypeGame = mode;
        Init();
    }

    /// <summary>The classic mode of a <c>--mode</c> number: 8, 9, 10 or 11 (anything else plays 8×8).</summary>
    public static ETypeGame ClassicModeOf(int mode) => mode switch
    {
        9 => ETypeGame.Time,
        10 => ETypeGame.Classic10x10,
        11 => ETypeGame.Bomb,
        _ => ETypeGame.Classic8x8,
    };
}
