using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillet.Desktop;

/// <summary>
/// Compiles the game's own code on background threads while the window opens and the first scenes are
/// shown, so that the main thread finds the methods of the start-up path, the first entry into a game
/// and its first turns already compiled instead of stopping to compile each one on first call. One
/// thread takes the engine, the menu and the host; another the games. Of the game's code nothing runs:
/// methods are only compiled, in an order that puts what the first frame needs first. The libraries
/// the start-up reads its files with (JSON, the cipher and random source of the stores, HTTP) are
/// woken first with a throw-away call each, so their own first-use set-up is paid here too.
/// </summary>
public static class JitWarmup
{
    /// <summary>Namespaces of the start-up path, compiled first by the first thread.</summary>
    private static readonly string[] StartupFirst =
    [
        "Quillet.Platform",
        "Quillet.Game.App",
        "Quillet.Game.Shared",
        "Quillet.Game.Prefs",
        "Quillet.Game.Ui",
        "Quillet.Game.Menu",
        "Quillet.Game.Art",
        "Quillet.Game.Audio",
        "Quillet.Game.Services",
        "Quillet.Desktop",
    ];

    /// <summary>Starts the threads for the given assemblies and returns at once (even the types are listed there).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            var types = assemblies.SelectMany(SafeTypes).Where(t => !t.ContainsGenericParameters).ToList();
            int Rank(Type t)
            {
                var ns = t.Namespace ?? "";
                for (int i = 0; i < StartupFirst.Length; i++)
                {
                    if (ns == StartupFirst[i] || ns.StartsWith(StartupFirst[i] + ".", StringComparison.Ordinal))
                    {
                        return i;
                    }
                }
                return -1;
            }
            var startup = types.Where(t => Rank(t) >= 0).OrderBy(Rank).ToArray();
            var games = types.Where(t => Rank(t) < 0).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
            Run("warm-up: games", games, null);
            WakeLibraries();
            foreach (var t in startup)
            {
                Compile(t);
            }
        })
        {
            IsBackground = true,
            Name = "warm-up: start-up",
        };
        thread.Start();
    }

    private static void WakeLibraries()
    {
        try
        {
            var json = JsonNode.Parse("{\"key\": \"value\", \"n\": 1}");
            _ = json!.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _ = RandomNumberGenerator.GetInt32(2);
            _ = HKDF.DeriveKey(HashAlgorithmName.SHA256, new byte[32], 32, new byte[16], new byte[1]);
            _ = HMACSHA256.HashData(new byte[32], new byte[1]);
            using var handler = new System.Net.Http.SocketsHttpHandler();
            using var client = new System.Net.Http.HttpClient(handler);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // only a head start: the real first use sets the library up as usual
        }
    }

    private static void Run(string name, Type[] types, Action? first)
    {
        var thread = new Thread(() =>
        {
            first?.Invoke();
            foreach (var t in types)
            {
                Compile(t);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    private static void Compile(Type t)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        MethodBase[] methods;
        try
        {
            methods = [.. t.GetMethods(all), .. t.GetConstructors(all)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException)
        {
            return;
        }
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
                || m.IsStatic && m.IsConstructor)
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // a method that cannot be compiled ahead (a native stub, a missing dependency) is
                // compiled on first call as usual
            }
        }
    }
}
