namespace Quillet.Game.ClassicModes;

/// <summary>The sound and music switches as the classic screens flip them (1 on, 0 off); setting one tells the players.</summary>
internal static class ClassicSwitches
{
    public static int Sound
    {
        get => Data.isSound;
        set => Data.isSound = value;
    }

    public static int Music
    {
        get => Data.isMusic;
        set => Data.isMusic = value;
    }
}
