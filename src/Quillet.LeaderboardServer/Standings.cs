using System.Diagnostics;

namespace Quillet.LeaderboardServer;

/// <summary>A board as one asker sees it: the top entries, how many there are, and the asker's own place.</summary>
public sealed record BoardView(IReadOnlyList<Standing> Top, int Total, Standing? Own, int OwnRank, long TopVersion);

/// <summary>
/// The ranks of the four boards, held in memory and kept in step with the database, which stays the
/// source of truth: loaded whole at start, then every few milliseconds the rows that any server
/// process wrote since are taken in. Writes of this process are taken in at once. When the database
/// goes away the ranks stay as they were, requests are answered 503, and the loop keeps trying
/// until it answers again.
/// </summary>
public sealed class Standings(ILeaderboardStore store, ServerOptions options, ILogger<Standings> log) : BackgroundService
{
    private const int MaxCachedNames = 50_000;

    // the four boards, and the daily boards as their first score or request comes
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, RankedBoard> _boards =
        new(Validation.Boards.Select(b => KeyValuePair.Create(b, new RankedBoard(LeaderboardServerApp.TopCount))));
    // names of players listed at the top and of recent askers; a name that changes is dropped and read again
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private long _nameGeneration;
    private StoreCursor _cursor = new(0, []);
    private volatile bool _loaded;
    private volatile bool _outage;

    /// <summary>Goes up whenever a name may have changed, so that copies of listed names can be kept until then.</summary>
    public long NameGeneration
    {
        get
        {
            lock (_names)
            {
                return _nameGeneration;
            }
        }
    }

    /// <summary>True once the ranks were read from the database.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>True while the database does not answer the sync loop.</summary>
    public bool InOutage => _outage;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var stop = stoppingToken;
        var interval = TimeSpan.FromMilliseconds(options.SyncMilliseconds);
        var retry = TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            var wait = retry;
            try
            {
                if (!_loaded)
                {
                    await LoadAsync(stop);
                }
                else
                {
                    var changes = await store.ChangesSinceAsync(_cursor, stop);
                    Take(changes.Scores, changes.Names);
                    _cursor = changes.Cursor;
                }
                if (_outage)
                {
                    _outage = false;
                    log.LogInformation("The {Store} database answers again", store.Kind);
                }
                wait = interval;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (StoreUnavailableException e)
            {
                if (!_outage)
                {
                    _outage = true;
                    log.LogWarning("The {Store} database does not answer: {Reason}; answering 503 until it does", store.Kind, e.InnerException?.Message ?? e.Message);
                }
            }
            catch (Exception e)
            {
                // a fault of this server, not of the database: the ranks stay as they are and the loop tries again
                log.LogError(e, "Taking in the changes of the {Store} database failed", store.Kind);
            }
            try
            {
                await Task.Delay(wait, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        var clock = Stopwatch.StartNew();
        await store.MigrateAsync(ct);
        var rows = Validation.Boards.ToDictionary(b => b, _ => new List<Standing>());
        var cursor = await store.ReadAllAsync(r =>
        {
            if (rows.TryGetValue(r.Board, out var list))
            {
                list.Add(new Standing(r.Score, r.ReachedAt, r.DeviceId));
            }
            else if (DailyBoards.IsDailyBoard(r.Board, DailyBoards.Today(options.Time)))
            {
                rows[r.Board] = [new Standing(r.Score, r.ReachedAt, r.DeviceId)];
            }
        }, ct);
        foreach (var (board, list) in rows)
        {
            if (BoardOf(board) is not { } ranked)
            {
                continue;
            }
            lock (ranked)
            {
                ranked.Load(list);
            }
        }
        _cursor = cursor;
        _loaded = true;
        log.LogInformation("Ranks loaded from {Store} in {Milliseconds} ms: {Entries} entries", store.Kind, clock.ElapsedMilliseconds, rows.Values.Sum(l => l.Count));
    }

    /// <summary>Takes in rows read from the database (also this process's own writes, straight away).</summary>
    public void Take(IEnumerable<ScoreRow> scores, IEnumerable<(string DeviceId, string Name)> names)
    {
        foreach (var r in scores)
        {
            if (BoardOf(r.Board) is { } board)
            {
                lock (board)
                {
                    board.Offer(new Standing(r.Score, r.ReachedAt, r.DeviceId));
                }
            }
        }
        // a changed name is dropped from the cache and read again when next listed
        lock (_names)
        {
            foreach (var (id, _) in names)
            {
                _names.Remove(id);
                _nameGeneration++;
            }
        }
    }

    // A board of the four, or an open daily one, made when first needed; none for any other key.
    // Daily boards whose days have closed leave the memory (their scores stay in the database).
    private RankedBoard? BoardOf(string board)
    {
        if (_boards.TryGetValue(board, out var b))
        {
            return b;
        }
        var today = DailyBoards.Today(options.Time);
        if (!DailyBoards.IsDailyBoard(board, today))
        {
            return null;
        }
        foreach (var key in _boards.Keys)
        {
            if (DailyBoards.IsDailyForm(key) && !DailyBoards.IsDailyBoard(key, today))
            {
                _boards.TryRemove(key, out _);
            }
        }
        return _boards.GetOrAdd(board, _ => new RankedBoard(LeaderboardServerApp.TopCount));
    }

    public BoardView View(string board, string asker, int limit)
    {
        // a daily board that closed between the check of the request and now shows empty
        var b = BoardOf(board) ?? new RankedBoard(LeaderboardServerApp.TopCount);
        lock (b)
        {
            return new BoardView(b.Top(limit), b.Count, b.Of(asker), b.RankOf(asker), b.TopVersion);
        }
    }

    /// <summary>Names for the listed devices, from the cache where known and from the database for the rest.</summary>
    public async Task<IReadOnlyDictionary<string, string>> NamesAsync(IEnumerable<string> deviceIds, CancellationToken ct)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var missing = new List<string>();
        long generation;
        lock (_names)
        {
            generation = _nameGeneration;
            foreach (var id in deviceIds)
            {
                if (_names.TryGetValue(id, out var name))
                {
                    found[id] = name;
                }
                else if (!found.ContainsKey(id))
                {
                    missing.Add(id);
                }
            }
        }
        if (missing.Count == 0)
        {
            return found;
        }
        var read = await store.NamesAsync(missing, ct);
        lock (_names)
        {
            // a name changed while this read was under way: the read may be older, so it is used once and not kept
            bool keep = generation == _nameGeneration;
            if (keep && _names.Count + read.Count > MaxCachedNames)
            {
                _names.Clear();
            }
            foreach (var (id, name) in read)
            {
                found[id] = name;
                if (keep)
                {
                    _names[id] = name;
                }
            }
        }
        return found;
    }
}
