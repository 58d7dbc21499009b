using System.Net;
using System.Net.Sockets;

namespace PocketSiege.Desktop.Net;

/// <summary>
/// A bad network on the loopback address, for tests and the benchmark: a relay the joiner connects to instead of the
/// host, which passes each datagram on, both ways, after a latency drawn between the least and the most given, or
/// drops it by the loss given. (The network library's own simulation works only in its debug builds, not in the
/// package.) It listens on 127.0.0.1 only, and sends only to the host given and to the one machine that spoke to it.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    readonly Socket front, back;
    readonly IPEndPoint host;
    readonly int minMs, maxMs;
    readonly double loss;
    readonly Random rng;
    readonly PriorityQueue<(byte[] Data, bool ToHost), long> waiting = new();
    readonly object gate = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly Thread[] threads;
    volatile bool stopping;
    EndPoint? joiner;

    public LossyRelay(int hostPort, int minMs, int maxMs, double lossPercent, int seed = 1)
    {
        host = new IPEndPoint(IPAddress.Loopback, hostPort);
        (this.minMs, this.maxMs, loss, rng) = (Math.Max(0, minMs), Math.Max(minMs, maxMs), Math.Clamp(lossPercent, 0, 100) / 100.0, new Random(seed));
        front = Bound();
        back = Bound();
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        threads = new[] { new Thread(() => Receive(front, toHost: true)), new Thread(() => Receive(back, toHost: false)), new Thread(Deliver) };
        foreach (var t in threads)
        {
            t.IsBackground = true;
            t.Start();
        }
    }

    static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 200 };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    /// <summary>The port on 127.0.0.1 the joiner connects to.</summary>
    public int Port { get; }

    /// <summary>Datagrams dropped so far.</summary>
    public int Dropped { get; private set; }

    void Receive(Socket s, bool toHost)
    {
        var buffer = new byte[65536];
        while (!stopping)
        {
            EndPoint from = new IPEndPoint(IPAddress.Loopback, 0);
            int n;
            try { n = s.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            lock (gate)
            {
                if (toHost) joiner = from;
                else if (!from.Equals(host)) continue;
                if (rng.NextDouble() < loss) { Dropped++; continue; }
                long due = clock.ElapsedMilliseconds + rng.Next(minMs, maxMs + 1);
                waiting.Enqueue((buffer.AsSpan(0, n).ToArray(), toHost), due);
            }
        }
    }

    void Deliver()
    {
        while (!stopping)
        {
            (byte[] Data, bool ToHost) next = default;
            bool any = false;
            EndPoint? to = null;
            lock (gate)
            {
                if (waiting.TryPeek(out _, out long due) && due <= clock.ElapsedMilliseconds)
                {
                    next = waiting.Dequeue();
                    any = true;
                    to = next.ToHost ? host : joiner;
                }
            }
            if (!any || to == null)
            {
                if (!any) Thread.Sleep(1);
                continue;
            }
            try { (next.ToHost ? back : front).SendTo(next.Data!, to); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var t in threads) t.Join(1000);
        front.Dispose();
        back.Dispose();
    }
}
