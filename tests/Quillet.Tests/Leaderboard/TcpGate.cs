using System.Net;
using System.Net.Sockets;

namespace Quillet.Tests.Leaderboard;

/// <summary>
/// A loopback TCP relay in front of a database server that can be shut, to play an outage: shut,
/// it drops the connections it carries and closes every new one at once; open again, it relays.
/// </summary>
internal sealed class TcpGate : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _host;
    private readonly int _port;
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _shut;

    public TcpGate(string host, int port)
    {
        _host = host;
        _port = port;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Shut()
    {
        _shut = true;
        lock (_open)
        {
            foreach (var c in _open)
            {
                c.Close();
            }
            _open.Clear();
        }
    }

    public void Open() => _shut = false;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            if (_shut)
            {
                inbound.Close();
                continue;
            }
            _ = Relay(inbound);
        }
    }

    private async Task Relay(TcpClient inbound)
    {
        var outbound = new TcpClient();
        lock (_open)
        {
            _open.Add(inbound);
            _open.Add(outbound);
        }
        try
        {
            await outbound.ConnectAsync(_host, _port, _stop.Token);
            var a = inbound.GetStream();
            var b = outbound.GetStream();
            await Task.WhenAny(a.CopyToAsync(b, _stop.Token), b.CopyToAsync(a, _stop.Token));
        }
        catch (Exception)
        {
            // a shut gate or a closed side ends the relay
        }
        finally
        {
            inbound.Close();
            outbound.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Shut();
    }
}

/// <summary>A test that needs the PostgreSQL server named by QUILLET_TEST_POSTGRES; skipped (and said so) without one.</summary>
internal sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TestDatabase.PostgresVariable)))
        {
            Skip = TestDatabase.PostgresVariable + " names no PostgreSQL server";
        }
    }
}
