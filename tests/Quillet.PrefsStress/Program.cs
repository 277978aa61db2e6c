using Quillet.Game.Prefs;

namespace Quillet.PrefsStress;

/// <summary>
/// Flushes the preference store of the data folder given as the only argument, over and over, with the
/// table growing by one entry (up to <see cref="Slots"/>, then values are replaced) each time, until
/// the process is killed. It prints "ready" once the first flush of this run is on disk.
/// </summary>
public static class Program
{
    public const int Slots = 3000;

    /// <summary>The value of slot <paramref name="slot"/> written in round <paramref name="round"/>.</summary>
    public static string Payload(int slot, int round) =>
        $"{slot}:{round} ; a : b \\ ;:" + new string('x', slot % 40);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Quillet.PrefsStress DATA_DIR");
            return 2;
        }
        var prefs = new FilePrefs(args[0]);
        int round = prefs.GetInt("count", 0);
        prefs.Flush();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            int slot = round % Slots;
            prefs.SetString("k" + slot, Payload(slot, round));
            round++;
            prefs.SetInt("count", round);
            prefs.Flush();
        }
    }
}
