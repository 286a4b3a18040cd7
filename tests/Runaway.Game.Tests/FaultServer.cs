/*
 * Answers HTTP requests on the loopback address in one faulty or plain way, chosen by the mode
 * given to the constructor. The constructor starts listening and leaves Accept running in the
 * background; Accept hands each connection to a Serve task, which reads the request head, records
 * it in Requests and writes the answer for the mode. Dispose cancels the token that the waits
 * share, which also ends answers that are still stalling or dripping.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Runaway.Game.Tests;

/// <summary>
/// A loopback HTTP server that misbehaves on purpose: one fixed way of answering, written byte by
/// byte over a raw socket so that it can drip, stall, redirect or send what no framework would.
/// </summary>
public sealed class FaultServer : IDisposable
{
    public enum Mode { Body, Status500, Silent, Drip, Huge, BadUtf8, Redirect, Status429, Status404 }

    /// <summary>
    /// Port 0 lets the system choose a free port; Port gives the real number once the listener has
    /// started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Mode _mode;
    readonly byte[] _body;
    /// <summary>
    /// Serve tasks add to this list under a lock on the list itself, as several may run at once.
    /// </summary>
    public readonly List<string> Requests = new();
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string CouponUrl => $"http://127.0.0.1:{Port}{Runaway.Contracts.ServiceWire.CouponPath}";
    /// <summary>The pause between two bytes of <see cref="Mode.Drip"/>'s 30-byte body.</summary>
    public TimeSpan DripGap { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>Bytes of the huge body the client took before it hung up.</summary>
    public long Sent;

    public FaultServer(Mode mode, string body = "")
    {
        _mode = mode;
        _body = Encoding.UTF8.GetBytes(body);
        // Listening starts before the constructor returns, so Port is valid and a client can
        // connect even before Accept runs.
        _listener.Start();
        _ = Task.Run(Accept);
    }

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so that a silent or dripping answer does not hold up the next
            // connection.
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var c = client;
        try
        {
            var s = c.GetStream();
            var head = new StringBuilder();
            var buf = new byte[1];
            // Reads up to the blank line that ends the head, or until the client closes; a request
            // body is not read.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(buf, _stop.Token) == 1)
                head.Append((char)buf[0]);
            lock (Requests) Requests.Add(head.ToString());
            async Task Write(string text) => await s.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
            switch (_mode)
            {
                case Mode.Body:
                    // The length is that of the encoded bytes, which is more than the number of
                    // characters when the text goes beyond ASCII.
                    await Write($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {_body.Length}\r\nConnection: close\r\n\r\n");
                    await s.WriteAsync(_body, _stop.Token);
                    break;
                case Mode.Status500:
                    await Write("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 4\r\nConnection: close\r\n\r\noops");
                    break;
                case Mode.Status429:
                    await Write("HTTP/1.1 429 Too Many Requests\r\nRetry-After: 60\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case Mode.Status404:
                    await Write("HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot found");
                    break;
                case Mode.BadUtf8:
                    await Write("HTTP/1.1 200 OK\r\nContent-Length: 3\r\nConnection: close\r\n\r\n");
                    // The digit 1 and then 0xff and 0xfe, two bytes that never occur in valid
                    // UTF-8.
                    await s.WriteAsync(new byte[] { 0x31, 0xff, 0xfe }, _stop.Token);
                    break;
                case Mode.Redirect:
                    // The target lies under the reserved top-level name "invalid", so a client
                    // that follows the redirect finds no host.
                    await Write("HTTP/1.1 302 Found\r\nLocation: http://coupons.example.invalid/verify?coupon=1\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case Mode.Silent:
                    // Nothing is sent and the connection stays open until Dispose, so the client
                    // has to give up by itself.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                case Mode.Drip:
                    await Write("HTTP/1.1 200 OK\r\nContent-Length: 30\r\nConnection: close\r\n\r\n");
                    // At the default gap the body takes about 30 seconds although bytes keep
                    // coming, so a limit on the silence between reads would not end it, but one on
                    // the whole request would.
                    for (int i = 0; i < 30; i++) { await s.WriteAsync(new byte[] { (byte)'1' }, _stop.Token); await Task.Delay(DripGap, _stop.Token); }
                    break;
                case Mode.Huge:
                    // Ten megabytes with no length given up front, as a stream that never says how long.
                    await Write("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                    var chunk = Encoding.ASCII.GetBytes(new string('1', 64 * 1024));
                    // At most 160 * 65,536 = 10,485,760 bytes for a connection; a chunk is added
                    // to Sent only once its write has completed.
                    for (int i = 0; i < 160; i++) { await s.WriteAsync(chunk, _stop.Token); Interlocked.Add(ref Sent, chunk.Length); }
                    break;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
