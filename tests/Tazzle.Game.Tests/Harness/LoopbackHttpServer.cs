/*
 * Serves canned HTTP replies over a plain TCP listener, so that tests can point a client at a real
 * address and inspect what it sent. The constructor builds the reply bytes once, starts listening
 * and leaves the Serve loop running in the background. Serve hands each connection to its own
 * Answer task, which reads one request, queues it and writes the reply. Those tasks share only the
 * unchanging reply and the concurrent queue.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tazzle.Game.Tests.Harness;

/// <summary>
/// A real HTTP server on 127.0.0.1 that answers every request with one status and its headers, and keeps what it
/// was sent (written down before it answers, so a client that has its reply can look).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<Request> received = new();
    private readonly byte[] reply;

    public LoopbackHttpServer(int status, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder().Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} Status {status}\r\n");
        foreach (var (name, value) in headers)
        {
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        // The length of 2 counts the body {} and must change with it. Closing is announced because
        // Answer serves one request per connection.
        head.Append("Content-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}");
        reply = Encoding.ASCII.GetBytes(head.ToString());
        listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    public IReadOnlyCollection<Request> Received => received.ToArray();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Dispose ends this wait by cancelling the token and stopping the listener; the
                // exceptions caught below are the loop's normal way out.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            // Reading single bytes stops exactly after the blank line, so the body is still in the
            // stream for the read below.
            while (head.Count < 4 || !head[^4..].SequenceEqual("\r\n\r\n"u8.ToArray()))
            {
                var next = stream.ReadByte();
                if (next < 0)
                {
                    return;
                }

                head.Add((byte)next);
            }

            var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var headers = lines[1..].Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, CultureInfo.InvariantCulture) : 0];
            await stream.ReadExactlyAsync(body);
            var start = lines[0].Split(' ');
            received.Enqueue(new Request(start[0], start[1], headers, Encoding.UTF8.GetString(body)));
            await stream.WriteAsync(reply);
        }
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
}
