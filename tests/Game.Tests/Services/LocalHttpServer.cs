/*
 * Answers HTTP requests on a loopback port so that tests can exercise a real client without an
 * outside network. The constructor starts listening and runs an accept loop in the background,
 * which hands every connection to its own task. That task reads the request head, counts it, and
 * sends whatever reply is set at that moment. One cancellation source ends the loop, the reads and
 * the hanging replies when the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CartonCafe.Game.Tests.Services;

/// <summary>
/// A small real HTTP server on the loopback interface: each request gets the reply set in <see cref="Reply"/>
/// (a status, a body, a Retry-After), or no reply at all while the server lives when it is set to hang.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    public sealed record Answer(int Status, string Body, bool Hang = false, string? RetryAfter = null);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in different tests don't collide. The
    /// real number is known only after Start, which the constructor calls.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    /// <summary>
    /// Raised on pool threads and read from the test's thread, hence the interlocked increment and
    /// the volatile read.
    /// </summary>
    private int _requests;

    public LocalHttpServer(Answer reply)
    {
        Reply = reply;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public Answer Reply { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}/remote-config.json";

    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener makes the accept throw, which is
                // how the loop normally ends.
                return;
            }
            // Not awaited, so a hanging connection doesn't keep the next one from being accepted.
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
                var buffer = new byte[4096];
                var head = new StringBuilder();
                // The head may arrive in several reads, so text is gathered until the blank line
                // that ends it. A request body is not waited for.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Counted once the head is complete and before the reply is chosen, so a request
                // left hanging counts too.
                Interlocked.Increment(ref _requests);
                var reply = Reply;
                if (reply.Hang)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                // Encoded first because Content-Length must give bytes, not characters; the two
                // differ for non-ASCII text.
                var body = Encoding.UTF8.GetBytes(reply.Body);
                var text = new StringBuilder()
                    .Append("HTTP/1.1 ").Append(reply.Status).Append(" Status\r\n")
                    .Append("Content-Type: application/json\r\n")
                    .Append("Content-Length: ").Append(body.Length).Append("\r\n")
                    .Append("Connection: close\r\n");
                if (reply.RetryAfter is not null) text.Append("Retry-After: ").Append(reply.RetryAfter).Append("\r\n");
                text.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // A client that went away, or the server stopping.
            }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that the loop can finish within the wait; the source is
        // disposed only after that, since the loop reads its token.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
