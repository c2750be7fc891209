using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironweb.Tests.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for download tests: each connection's request is read up to
/// its blank line and then handed, with the stream, to the test's answer. Answers may write
/// anything, including broken HTTP, and may stall; disposing the server ends the stalls.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<NetworkStream, CancellationToken, Task> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private LoopbackServer(Func<NetworkStream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}/ads.json";

    /// <summary>Requests the server has read.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private int _requests;

    /// <summary>A server whose answer the test writes itself.</summary>
    public static LoopbackServer Raw(Func<NetworkStream, CancellationToken, Task> answer) => new(answer);

    /// <summary>A server that answers every request with this status and body.</summary>
    public static LoopbackServer Answering(int status, string body, string contentType = "application/json") =>
        new(async (stream, token) =>
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            await WriteHead(stream, status, $"Content-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\n", token);
            await stream.WriteAsync(bytes, token);
        });

    /// <summary>A server that sends its headers, promising a body, and then sends nothing more until it is disposed.</summary>
    public static LoopbackServer StallingAfterHeaders() =>
        new(async (stream, token) =>
        {
            await WriteHead(stream, 200, "Content-Type: application/json\r\nContent-Length: 100\r\n", token);
            await stream.WriteAsync("{\"isTe"u8.ToArray(), token);
            await Task.Delay(Timeout.Infinite, token);
        });

    /// <summary>A server that reads the request and never answers.</summary>
    public static LoopbackServer Silent() => new(static (_, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>A server that streams <paramref name="bytes"/> of body in chunks, announcing no length.</summary>
    public static LoopbackServer Streaming(int bytes) =>
        new(async (stream, token) =>
        {
            await WriteHead(stream, 200, "Content-Type: application/json\r\nTransfer-Encoding: chunked\r\n", token);
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)' ');
            var header = Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n");
            for (var sent = 0; sent < bytes; sent += chunk.Length)
            {
                await stream.WriteAsync(header, token);
                await stream.WriteAsync(chunk, token);
                await stream.WriteAsync("\r\n"u8.ToArray(), token);
            }
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
        });

    public static async Task WriteHead(NetworkStream stream, int status, string headers, CancellationToken token)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\n{headers}Connection: close\r\n\r\n");
        await stream.WriteAsync(head, token);
        await stream.FlushAsync(token);
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on (it was free a moment ago).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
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
                await ReadRequest(stream, _stop.Token);
                Interlocked.Increment(ref _requests);
                await _answer(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client gave up or the test is over.
            }
        }
    }

    private static async Task ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[1];
        var tail = 0;
        while (tail < 4)
        {
            if (await stream.ReadAsync(buffer, token) == 0)
                return;
            var expected = (tail % 2 == 0) ? (byte)'\r' : (byte)'\n';
            tail = buffer[0] == expected ? tail + 1 : (buffer[0] == '\r' ? 1 : 0);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
