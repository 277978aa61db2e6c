using Quillet.Platform.Ads;
using Quillet.Platform.Audio;
using Quillet.Platform.Os;

namespace Quillet.Platform.Hosting;

/// <summary>Registers the headless implementation of every seam the host did not register itself.</summary>
public static class HeadlessServices
{
    public static void RegisterMissing(Engine engine, string dataDir)
    {
        _ = dataDir;

        // ---- audio, advertising, OS services ----
        // Sounds keep exact time on the real clock and are recorded; advertisements follow a script
        // whose callbacks arrive at the start of a frame; OS actions are recorded.
        if (engine.Services.TryGet<IAudioBackend>() is null)
        {
            engine.Services.Set<IAudioBackend>(new AudioBackend(() => engine.Clock.UnscaledTime, record: true));
        }
        if (engine.Services.TryGet<IAdSdk>() is null)
        {
            engine.Services.Set<IAdSdk>(new ScriptedAdSdk());
        }
        if (engine.Services.TryGet<IAdSdk>() is ScriptedAdSdk scripted)
        {
            engine.BeforeUpdate += scripted.Pump;
        }
        if (engine.Services.TryGet<IOsServices>() is null)
        {
            engine.Services.Set<IOsServices>(new RecordingOsServices(engine));
        }
        if (engine.Services.TryGet<IOsServices>() is RecordingOsServices os)
        {
            engine.BeforeUpdate += os.EndOfFrame;
        }
    }
}
