using Quillet.Platform;
using Quillet.Platform.Input;

namespace Quillet.Game.Services;

/// <summary>
/// The Back key as the game screens see it. While a full-screen advertisement is open it belongs to
/// the advertisement (which closes itself once it may), so the screen underneath does not also act on
/// it — a Back meant for the advertisement must not end the game below it.
/// </summary>
public static class BackKey
{
    /// <summary>Back went down this frame and no full-screen advertisement is open.</summary>
    public static bool Pressed(Engine engine) =>
        engine.Input.GetKeyDown(GameKey.Back) && !(AdMobController.instance(engine)?.IsAdOpen ?? false);
}
