using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder that makes the scene's nodes under the engine's layer roots.
/// Loading replaces the current scene at the end of the frame: every non-persistent node of both
/// layers is destroyed, then the builder runs. A background load reports progress up to 0.9 and waits
/// for <see cref="SceneLoad.AllowSceneActivation"/> before it replaces the scene.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes to reach 0.9, so that a loading bar has something to show.</summary>
    public const int BackgroundLoadFrames = 30;

    /// <summary>Frames a background load waits at most for the host's work, so that it always ends.</summary>
    public const int MaxHostWorkFrames = 900;

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private SceneLoad? _background;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The name of the scene now shown, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>
    /// How much work the host still has to do for what the shown scene asked for ahead of need (the
    /// desktop: pictures to paint). A background load reports that work in its progress and is not
    /// ready before it is done; without a host there is none.
    /// </summary>
    public Func<int>? PendingHostWork { get; set; }

    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Engine> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"scene '{name}' does not exist");
            return;
        }
        _pending = name;
    }

    /// <summary>Starts a background load; the scene replaces the current one once allowed and ready.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name, _builders.ContainsKey(name));
        if (!load.Valid)
        {
            Log.Error($"scene '{name}' does not exist");
        }
        _background = load;
        return load;
    }

    /// <summary>Builds a scene immediately (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        _pending = name;
        ApplyPending();
    }

    internal void EndOfFrame()
    {
        if (_background is { } bg)
        {
            if (!bg.Valid)
            {
                _background = null;
            }
            else
            {
                bg.FramesElapsed++;
                int pending = bg.FramesElapsed > MaxHostWorkFrames ? 0 : Math.Max(0, PendingHostWork?.Invoke() ?? 0);
                bg.WorkSeen = Math.Max(bg.WorkSeen, pending);
                float work = bg.WorkSeen == 0 ? 1f : 1f - pending / (float)bg.WorkSeen;
                bg.Progress = MathF.Min(0.9f, 0.9f * MathF.Min(work, (float)bg.FramesElapsed / BackgroundLoadFrames));
                if (bg.Progress >= 0.9f && pending == 0 && bg.AllowSceneActivation)
                {
                    _background = null;
                    _pending = bg.Name;
                    bg.Progress = 1f;
                    bg.IsDone = true;
                }
            }
        }
        ApplyPending();
    }

    private void ApplyPending()
    {
        if (_pending is not { } name)
        {
            return;
        }
        _pending = null;
        _engine.ClearScene();
        ActiveScene = name;
        _builders[name](_engine);
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, bool valid)
    {
        Name = name;
        Valid = valid;
    }

    public string Name { get; }

    internal bool Valid;
    internal int FramesElapsed;
    internal int WorkSeen;

    /// <summary>0 to 0.9 while loading; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene replaces the current one only once this is true.</summary>
    public bool AllowSceneActivation { get; set; }

    public bool IsDone { get; internal set; }
}
