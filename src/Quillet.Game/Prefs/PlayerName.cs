using Quillet.Platform.Randomness;
using Quillet.Platform.Storage;

namespace Quillet.Game.Prefs;

/// <summary>The player's display name, kept in the engine's store under "Name".</summary>
public static class PlayerName
{
    /// <summary>
    /// Gives a player without a name one: "Player" followed by a random number from 100 to 1999, stored
    /// and saved at once. Returns the name now stored. The menu calls this when it starts.
    /// </summary>
    public static string EnsureDefault(PlayerPrefsStore store, IRandomSource random)
    {
        var name = store.GetString(PrefKeys.Name);
        if (!string.IsNullOrEmpty(name))
        {
            return name;
        }
        name = "Player" + random.Range(100, 2000);
        store.SetString(PrefKeys.Name, name);
        store.Save();
        return name;
    }
}
