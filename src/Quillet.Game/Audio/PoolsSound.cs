using Quillet.Platform;
using Quillet.Platform.Audio;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;

namespace Quillet.Game.Audio;

/// <summary>How a new player is made: its name and a factory for its node.</summary>
public sealed record PlayerTemplate(string Name, Func<Node> Make);

/// <summary>
/// The pool of named-effect players, one for the whole run. It holds every clip of the "Sounds"
/// folder by name. A player handed out is taken from the idle list first out first; a player given
/// back after a delay waits that many real seconds (sounds are not slowed by the time scale).
/// </summary>
public sealed class PoolsSound : Behaviour
{
    /// <summary>The one PoolsSound of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static PoolsSound? instance(Engine engine) => PersistentSingleton.Of<PoolsSound>(engine);

    /// <summary>The template of a player.</summary>
    public PlayerTemplate objectPrefab = new("Sound", () =>
    {
        var n = new Node("Sound");
        n.AddBehaviour(new Sound());
        return n;
    });

    /// <summary>Idle players, first out first.</summary>
    public List<Node> pooledObjects = null!;

    /// <summary>Clip by name, from the "Sounds" folder.</summary>
    public Dictionary<string, AudioClip> audioClips = new(StringComparer.Ordinal);

    /// <summary>Makes the pool on a persistent node of the world layer.</summary>
    public static PoolsSound Create(Engine engine) =>
        PersistentSingleton.Spawn(engine, "PoolsSound", new PoolsSound());

    protected override void Awake()
    {
        if (!PersistentSingleton.Claim(this))
        {
            return;
        }
        var audio = Engine.Services.Get<IAudioBackend>();
        foreach (var entry in SoundCatalog.InFolder(SoundCatalog.SoundsFolder))
        {
            audioClips[entry.Name] = audio.LoadClip(entry);
        }
    }

    protected override void Start()
    {
        pooledObjects ??= new List<Node>();
    }

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    /// <summary>
    /// A player: the first idle one (activated), or a new one from the template unless
    /// <paramref name="onlyPooled"/>, in which case none. With <paramref name="isParent"/> it is made a
    /// child of the pool.
    /// </summary>
    public Node? GetObjectForType(string objectType, bool onlyPooled, bool isParent)
    {
        pooledObjects ??= new List<Node>();
        Node player;
        if (pooledObjects.Count == 0)
        {
            if (onlyPooled)
            {
                return null;
            }
            player = objectPrefab.Make();
            player.Name = objectPrefab.Name;
        }
        else
        {
            player = pooledObjects[0];
            pooledObjects.RemoveAt(0);
            player.SetActive(true);
        }
        if (isParent)
        {
            player.SetParent(Node);
        }
        else if (player.Parent is null)
        {
            // a new player not kept under the pool belongs to the current scene
            Engine.WorldRoot.AddChild(player);
        }
        _ = objectType;
        return player;
    }

    /// <summary>Gives a player back after <paramref name="time"/> real seconds, or at once when 0.</summary>
    public void PoolObject(Node obj, float time)
    {
        if (time <= 0f)
        {
            Return(obj);
            return;
        }
        StartCoroutine(ReturnLater(obj, time));
    }

    /// <summary>Destroys every idle player and empties the pool.</summary>
    public void PoolObject()
    {
        if (pooledObjects is null)
        {
            return;
        }
        foreach (var p in pooledObjects)
        {
            p.Destroy();
        }
        pooledObjects.Clear();
    }

    private IEnumerator<Wait> ReturnLater(Node obj, float time)
    {
        yield return Wait.RealSeconds(time);
        Return(obj);
    }

    private void Return(Node obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        pooledObjects ??= new List<Node>();
        if (pooledObjects.Contains(obj))
        {
            Log.Warning("@LOG PoolObject: player already idle");
            return;
        }
        obj.SetActive(false);
        obj.SetParent(Node);
        pooledObjects.Add(obj);
    }
}
