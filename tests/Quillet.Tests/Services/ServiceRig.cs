using Quillet.Game.App;
using Quillet.Game.Prefs;
using Quillet.Game.Services;
using Quillet.Game.Testing;
using Quillet.Platform;
using Quillet.Platform.Ads;
using Quillet.Platform.Audio;
using Quillet.Platform.Os;
using Quillet.Platform.Settings;

namespace Quillet.Tests.ServiceTests;

/// <summary>
/// The game started on a blank scene of its own (so no screen of the games plays sounds or asks for
/// advertisements), with the recording audio backend, a scripted advertising SDK, recording OS
/// services, chosen settings and fakes for the games that rewards go to.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    public const string Blank = "ServiceTestBlank";
    public const string Other = "ServiceTestOther";

    private readonly string _dir;

    private ServiceRig(string dir, Dictionary<string, string> settings, IAdSdk? sdk, Action<string>? beforeStart, Func<Engine, IAdSdk>? makeSdk)
    {
        _dir = dir;
        beforeStart?.Invoke(dir);
        Ads = sdk as ScriptedAdSdk;
        H = GameHarness.Create(Blank, dataDir: dir, registerServices: e =>
        {
            e.Scenes.Register(Blank, _ => { });
            e.Scenes.Register(Other, _ => { });
            e.Services.Set(GameSettings.Load(dir, SettingsCatalog.All, name =>
                settings.TryGetValue(name[GameSettings.EnvironmentPrefix.Length..].ToLowerInvariant(), out var v) ? v : null));
            if ((makeSdk?.Invoke(e) ?? sdk) is { } ads)
            {
                e.Services.Set<IAdSdk>(ads);
            }
        });
        Receivers = H.Engine.Services.Get<RewardReceivers>();
        Receivers.Classic = Classic;
        Receivers.SlideDrop = SlideDrop;
        Receivers.Items = Items;
    }

    public GameHarness H { get; }

    public Engine Engine => H.Engine;

    public AudioBackend Audio => (AudioBackend)H.Engine.Services.Get<IAudioBackend>();

    public ScriptedAdSdk? Ads { get; }

    public RecordingOsServices Os => (RecordingOsServices)H.Engine.Services.Get<IOsServices>();

    public RewardReceivers Receivers { get; }

    public FakeContinue Classic { get; } = new();

    public FakeContinue SlideDrop { get; } = new();

    public FakeStocks Items { get; } = new();

    public string DataDir => _dir;

    /// <summary>A rig with a scripted SDK (or <paramref name="sdk"/>, or one made on the engine by <paramref name="makeSdk"/>).</summary>
    public static ServiceRig Create(Dictionary<string, string>? settings = null, IAdSdk? sdk = null, Action<string>? beforeStart = null, Func<Engine, IAdSdk>? makeSdk = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new ServiceRig(dir, settings ?? new(), sdk ?? new ScriptedAdSdk(), beforeStart, makeSdk);
    }

    /// <summary>Stores the sound and music switches in the preference file of a data folder before the game starts.</summary>
    public static Action<string> WithSwitches(int sound, int music) => dir =>
    {
        var prefs = new FilePrefs(dir);
        prefs.SetInt(PrefKeys.KEY_SOUND, sound);
        prefs.SetInt(PrefKeys.KEY_MUSIC, music);
        prefs.Flush();
    };

    /// <summary>Events of one source since the recording began.</summary>
    public List<AudioEvent> EventsOf(string source) => Audio.Events.Where(e => e.Source == source).ToList();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

internal sealed class FakeContinue : IContinueRewardReceiver
{
    public int Granted { get; private set; }

    public List<string> Refused { get; } = new();

    public void OnContinueGranted() => Granted++;

    public void OnContinueRefused(string reason) => Refused.Add(reason);
}

internal sealed class FakeStocks : IItemStocks
{
    public int HammerItem { get; set; }

    public int BombItem { get; set; }
}
