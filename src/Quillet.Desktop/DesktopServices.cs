using Quillet.Game.Services;
using Quillet.Platform;
using Quillet.Platform.Ads;
using Quillet.Platform.Audio;
using Quillet.Platform.Os;

namespace Quillet.Desktop;

/// <summary>
/// The one place where the desktop registers its host services in the engine before the game starts
/// (sound and music, clipboard, screenshots for sharing, opening links, advertising panels). Whatever
/// is not registered here gets its headless implementation from the game.
/// </summary>
public static class DesktopServices
{
    /// <summary>
    /// Registers the desktop's services for <paramref name="engine"/>: the command line (mute) and the
    /// screenshots of the window (<see cref="GameWindow.SaveScreenshot"/>; asked for only once the window
    /// is shown). Needs no window: the game is built while the window opens.
    /// </summary>
    public static void Register(Engine engine, HostOptions options, Func<string, bool> saveScreenshot)
    {
        // ---- audio (Desktop/Audio) ----
        // Clips are synthesised on worker threads; a sound asked for before its clip is ready starts when it is.
        // Muted, or without a sound device, nothing is synthesised at all.
        Audio.RaylibAudioOutput? output = null;
        if (!options.Mute)
        {
            var clips = new Audio.ClipLibrary();
            output = Audio.RaylibAudioOutput.Open(clips);
            if (output.HasDevice)
            {
                _ = clips.StartInBackground(log: true);
            }
        }
        engine.Services.Set<IAudioBackend>(new AudioBackend(() => engine.Clock.UnscaledTime, output, record: false, hasDevice: output?.HasDevice ?? false));
        if (output is not null)
        {
            engine.BeforeUpdate += output.Update;
            engine.ApplicationQuitting += output.Dispose;
        }

        // ---- advertising: the demonstration SDK drawn in the game ----
        engine.Services.Set<IAdSdk>(new DemoAdSdk(engine));

        // ---- OS services: links, clipboard, share screenshots (Desktop/Services) ----
        var os = new Services.DesktopOsServices(engine, saveScreenshot);
        engine.Services.Set<IOsServices>(os);
        engine.BeforeUpdate += os.EndOfFrame;
    }
}
