/*
 * Serves canned HTTP answers on the loopback interface, so that client code can be tested against
 * real sockets. The constructor starts listening and leaves AcceptAll running in the background,
 * which hands each connection to a Serve task of its own. Serve reads one request head, counts it,
 * asks the test's function for the bytes and writes them out unchanged; Response builds such
 * bytes. One cancellation source ends the accept loop, unfinished reads and held-open connections,
 * which makes Dispose the end of them all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Desktop.Tests.Host;

/// <summary>
/// A tiny web server on 127.0.0.1 for the tests: each request gets the raw answer that the test's
/// function gives for its path, or none at all (the connection is held open) when it gives null.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running at the same time do not collide;
    /// the number is known only once Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, byte[]?> _answer;
    private int _requests;

    public LoopbackServer(Func<string, byte[]?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    /// <summary>
    /// Serve tasks raise the count in parallel, hence the interlocked increment and volatile read.
    /// A request counts once its head is complete, even if its answer is null.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);

    public Uri Address(string path = "/settings") => new("http://127.0.0.1:" + Port + path);

    /// <summary>A port nothing listens on (a listener opened and closed again).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static byte[] Response(int status, string body, params string[] headers) =>
        Response(status, Encoding.UTF8.GetBytes(body), headers);

    public static byte[] Response(int status, byte[] body, params string[] headers)
    {
        var head = new StringBuilder().Append("HTTP/1.1 ").Append(status).Append(" Status\r\n");
        // The match is exact, so a caller must spell the header just this way to get a chunked
        // body; Content-Length is then left out, since the chunks carry the lengths.
        var chunked = headers.Contains("Transfer-Encoding: chunked");
        if (!chunked) head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        if (!headers.Any(h => h.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))) head.Append("Content-Type: application/json\r\n");
        head.Append("Connection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        var bytes = new List<byte>(Encoding.ASCII.GetBytes(head.ToString()));
        if (chunked)
        {
            // A body of 5000 bytes becomes a chunk headed "1000" (4096 in hex) and one headed
            // "388" (904). An empty body skips the loop and sends the closing zero chunk alone.
            for (var at = 0; at < body.Length; at += 4096)
            {
                var n = Math.Min(4096, body.Length - at);
                bytes.AddRange(Encoding.ASCII.GetBytes(n.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n"));
                bytes.AddRange(body.AsSpan(at, n).ToArray());
                bytes.AddRange("\r\n"u8.ToArray());
            }
            bytes.AddRange("0\r\n\r\n"u8.ToArray());
        }
        else
        {
            bytes.AddRange(body);
        }
        return [.. bytes];
    }

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[1024];
                // A head can arrive in pieces, so the whole text so far is searched, which also
                // finds a blank line split between two reads.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                Interlocked.Increment(ref _requests);
                // "GET /settings HTTP/1.1" splits at its spaces, and the second piece is the path
                // with any query.
                var path = request.ToString().Split(' ')[1];
                var answer = _answer(path);
                if (answer == null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await stream.WriteAsync(answer, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The test is over, or the client gave up.
            }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first to wake the waiting tasks. One that asks for the token after the
        // source is disposed gets an ObjectDisposedException, which both catch filters accept.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
