using System.Security.Cryptography;
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Storage;

namespace Quillet.GameChild;

/// <summary>
/// Plays the game on the data folder given, with its bot, frame after frame as fast as it can, until
/// it is killed. After every frame in which what the player has earned changed, it prints one line
/// "state best=B hammer=H bomb=M save=S" (S: "-" for no saved game, else a hash of the saved game as
/// it is on disk, P: finished slide-drop games), in the classic game followed by "saved-score=N", the
/// score of the saved game (0 for none); each finished game prints the bot's own "autoplay:
/// game over …" line. A line "quit" on standard input closes the game as closing the window does
/// (it saves), prints "quit" and ends the process with code 0.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[2], out int seed) || args[1] is not ("slide-drop" or "classic"))
        {
            Console.Error.WriteLine("usage: Quillet.GameChild DATA_DIR slide-drop|classic SEED");
            return 2;
        }
        string dir = args[0];
        bool slideDrop = args[1] == "slide-drop";
        var h = GameHarness.Create(slideDrop ? SceneNames.Play : SceneNames.GamePlay, seed: seed, mode: 8, dataDir: dir, autoplay: true);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        bool quit = false;
        var stdin = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                if (line == "quit")
                {
                    Volatile.Write(ref quit, true);
                }
            }
        }) { IsBackground = true };
        stdin.Start();
        string last = "";
        while (true)
        {
            if (Volatile.Read(ref quit))
            {
                h.Quit();
                Console.Out.WriteLine(slideDrop ? SlideDropState(h, dir) : ClassicState(h));
                Console.Out.WriteLine("quit");
                Console.Out.Flush();
                return 0;
            }
            h.Step();
            var state = slideDrop ? SlideDropState(h, dir) : ClassicState(h);
            if (state != last)
            {
                Console.Out.WriteLine(state);
                Console.Out.Flush();
                last = state;
            }
        }
    }

    private static string SlideDropState(GameHarness h, string dir)
    {
        var store = h.Engine.Services.Get<PlayerPrefsStore>();
        var entity = Entity.Use(h.Engine);
        string save = "-";
        if (entity.IsVantrelSave)
        {
            save = Hash(File.ReadAllBytes(Path.Combine(dir, VantrelSaveManager.FileName)));
        }
        return $"state best={store.GetInt(Entity.KEY_BEST_SCORE)} hammer={entity.HammerItem} bomb={entity.BombItem} save={save} plays={store.GetInt(Entity.KEY_PLAY_COUNTER)}";
    }

    private static string ClassicState(GameHarness h)
    {
        var prefs = FilePrefs.Of(h.Engine);
        var saved = prefs.GetString(h.Data.KEY_GAME_DATA);
        var save = string.IsNullOrEmpty(saved) ? "-" : Hash(System.Text.Encoding.UTF8.GetBytes(saved));
        int savedScore = GameData.Parse(saved, h.Data.MATRIX_N, PieceCatalog.Count)?.score ?? 0;
        return $"state best={prefs.GetInt(h.Data.KEY_BEST_SCORE)} hammer=0 bomb=0 save={save} plays=0 saved-score={savedScore}";
    }

    public static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes))[..16];
}
