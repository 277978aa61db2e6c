namespace Quillet.Game;

/// <summary>Game mode; the value before the menu sets one is <see cref="Vantrel"/>.</summary>
public enum ETypeGame
{
    None = 0,
    Classic8x8 = 8,
    Time = 9,
    Classic10x10 = 10,
    Bomb = 11,
    Vantrel = 12,
}

/// <summary>What a completed rewarded advertisement grants.</summary>
public enum ETypeRewardAd
{
    None = 0,
    Hammer = 1,
    Bomb = 2,
    Continue = 3,
}

/// <summary>
/// Shared static state of the games: the running mode, the open popup and the shared flags. Each
/// subsystem adds its own members in a partial file of its folder (the classic board's configuration,
/// the sound and music switches).
/// </summary>
public static partial class Data
{
    /// <summary>The running game mode.</summary>
    public static ETypeGame idTypeGame = ETypeGame.Vantrel;

    /// <summary>The open popup the Back key acts on (0: none).</summary>
    public static int idPopup;

    public static bool isPauseGame;
    public static bool isGameOver;
    public static bool isPlayEffect;
    public static bool isHaveRocketFly;

    /// <summary>Puts the shared flags back as a new process has them (each app start).</summary>
    public static void ResetShared()
    {
        idTypeGame = ETypeGame.Vantrel;
        idPopup = 0;
        isPauseGame = false;
        isGameOver = false;
        isPlayEffect = false;
        isHaveRocketFly = false;
    }
}
