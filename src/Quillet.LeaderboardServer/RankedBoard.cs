namespace Quillet.LeaderboardServer;

/// <summary>Where an entry stands: higher score first, then who reached it first, then the device id.</summary>
public readonly record struct Standing(long Score, long ReachedAt, string DeviceId) : IComparable<Standing>
{
    public int CompareTo(Standing other)
    {
        int c = other.Score.CompareTo(Score);
        if (c != 0)
        {
            return c;
        }
        c = ReachedAt.CompareTo(other.ReachedAt);
        return c != 0 ? c : string.CompareOrdinal(DeviceId, other.DeviceId);
    }

    // "less" stands higher on the board
    public static bool operator <(Standing left, Standing right) => left.CompareTo(right) < 0;

    public static bool operator <=(Standing left, Standing right) => left.CompareTo(right) <= 0;

    public static bool operator >(Standing left, Standing right) => left.CompareTo(right) > 0;

    public static bool operator >=(Standing left, Standing right) => left.CompareTo(right) >= 0;
}

/// <summary>
/// One board's entries in rank order, kept in memory so that a rank among a million players is a
/// few microseconds: the order is cut into sorted blocks of a few hundred entries, so an insert
/// shifts one block and a rank adds up block sizes. Not thread-safe: <see cref="Standings"/> locks.
/// </summary>
public sealed class RankedBoard(int topSize = 100)
{
    private const int BlockSize = 512;

    private readonly Dictionary<string, Standing> _byDevice = new(StringComparer.Ordinal);
    private readonly List<List<Standing>> _blocks = [];

    public int Count => _byDevice.Count;

    /// <summary>Goes up whenever the first <c>topSize</c> entries change, so a copy of them can be kept until then.</summary>
    public long TopVersion { get; private set; }

    /// <summary>Replaces everything with <paramref name="entries"/> (each device once, its best).</summary>
    public void Load(IEnumerable<Standing> entries)
    {
        _byDevice.Clear();
        _blocks.Clear();
        foreach (var e in entries)
        {
            if (!_byDevice.TryGetValue(e.DeviceId, out var old) || e.Score > old.Score)
            {
                _byDevice[e.DeviceId] = e;
            }
        }
        var sorted = _byDevice.Values.ToArray();
        Array.Sort(sorted);
        for (int i = 0; i < sorted.Length; i += BlockSize)
        {
            _blocks.Add(new List<Standing>(sorted.AsSpan(i, Math.Min(BlockSize, sorted.Length - i)).ToArray()));
        }
        TopVersion++;
    }

    /// <summary>Takes <paramref name="e"/> when its device has no entry or a lower score; true when the board changed.</summary>
    public bool Offer(Standing e)
    {
        if (_byDevice.TryGetValue(e.DeviceId, out var old))
        {
            if (e.Score <= old.Score)
            {
                return false;
            }
            Remove(old);
        }
        _byDevice[e.DeviceId] = e;
        Insert(e);
        // scores only rise, so an entry leaves the top only when another one enters it
        if (Count <= topSize || e.CompareTo(At(topSize)!.Value) <= 0)
        {
            TopVersion++;
        }
        return true;
    }

    public Standing? Of(string deviceId) => _byDevice.TryGetValue(deviceId, out var e) ? e : null;

    /// <summary>1 for the best entry; 0 when the device has none.</summary>
    public int RankOf(string deviceId)
    {
        if (!_byDevice.TryGetValue(deviceId, out var e))
        {
            return 0;
        }
        int b = BlockOf(e);
        int rank = 0;
        for (int i = 0; i < b; i++)
        {
            rank += _blocks[i].Count;
        }
        return rank + _blocks[b].BinarySearch(e) + 1;
    }

    /// <summary>The first <paramref name="limit"/> entries in rank order.</summary>
    public List<Standing> Top(int limit)
    {
        var top = new List<Standing>(Math.Min(limit, Count));
        foreach (var block in _blocks)
        {
            foreach (var e in block)
            {
                if (top.Count == limit)
                {
                    return top;
                }
                top.Add(e);
            }
        }
        return top;
    }

    /// <summary>The entry at <paramref name="rank"/> (1-based), or null past the end.</summary>
    public Standing? At(int rank)
    {
        int left = rank - 1;
        foreach (var block in _blocks)
        {
            if (left < block.Count)
            {
                return block[left];
            }
            left -= block.Count;
        }
        return null;
    }

    /// <summary>The first block whose last entry is not before <paramref name="e"/> (the last block when none is).</summary>
    private int BlockOf(Standing e)
    {
        int lo = 0, hi = _blocks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_blocks[mid][^1].CompareTo(e) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private void Insert(Standing e)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add([e]);
            return;
        }
        int b = BlockOf(e);
        var block = _blocks[b];
        int at = block.BinarySearch(e);
        block.Insert(at < 0 ? ~at : at, e);
        if (block.Count >= 2 * BlockSize)
        {
            var tail = block.GetRange(BlockSize, block.Count - BlockSize);
            block.RemoveRange(BlockSize, block.Count - BlockSize);
            _blocks.Insert(b + 1, tail);
        }
    }

    private void Remove(Standing e)
    {
        int b = BlockOf(e);
        var block = _blocks[b];
        int at = block.BinarySearch(e);
        if (at < 0)
        {
            return;
        }
        block.RemoveAt(at);
        if (block.Count == 0)
        {
            _blocks.RemoveAt(b);
        }
    }
}
