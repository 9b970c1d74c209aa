using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyhaul.Engine.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for sandboxes and network tests. Each path answers as told: a
/// body, a redirect, a cut-off body, or nothing at all. It writes the raw bytes itself, so a test
/// can make it misbehave in ways a real server would not. It never listens beyond this machine.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _routes = new();
    private readonly ConcurrentQueue<string> _requests = new();

    /// <summary>Listens on <paramref name="port"/> of 127.0.0.1, or on a free port when it is 0.</summary>
    public LoopbackServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>How long every answer waits before it starts, as a distant server would.</summary>
    public TimeSpan AnswerDelay { get; set; }

    /// <summary>Every request target (path and query) in the order it arrived.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    public int RequestCount => _requests.Count;

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public int CountOf(string path) => Requests.Count(r => PathOf(r) == path);

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        _routes[path] = (stream, token) => Respond(stream, status, contentType, body, body.Length, token);

    public void ServeText(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "application/json");

    public void Redirect(string path, string location, int status = 302) =>
        _routes[path] = (stream, token) => Write(stream, $"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);

    /// <summary>Sends the body with no declared length and ends it by hanging up.</summary>
    public void ServeWithoutLength(string path, byte[] body) =>
        _routes[path] = (stream, token) => Respond(stream, 200, "application/octet-stream", body, -1, token);

    /// <summary>Declares <paramref name="declaredLength"/> bytes, sends fewer and hangs up.</summary>
    public void Truncate(string path, byte[] body, int declaredLength) =>
        _routes[path] = (stream, token) => Respond(stream, 200, "application/octet-stream", body, declaredLength, token);

    /// <summary>Accepts the connection and never answers.</summary>
    public void Hang(string path) =>
        _routes[path] = (_, token) => Task.Delay(Timeout.Infinite, token);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            _ = HandleAsync(client);
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadTargetAsync(stream, _stop.Token);
                if (target is null)
                    return;
                _requests.Enqueue(target);
                if (AnswerDelay > TimeSpan.Zero)
                    await Task.Delay(AnswerDelay, _stop.Token);
                if (_routes.TryGetValue(PathOf(target), out var route))
                    await route(stream, _stop.Token);
                else
                    await Respond(stream, 404, "text/plain", "missing"u8.ToArray(), 7, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<string?> ReadTargetAsync(NetworkStream stream, CancellationToken token)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, token);
            if (read == 0)
                return null;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var requestLine = seen.ToString()[..seen.ToString().IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }

    private static async Task Respond(Stream stream, int status, string contentType, byte[] body, int declaredLength, CancellationToken token)
    {
        await Write(stream, $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {contentType}\r\n{(declaredLength >= 0 ? $"Content-Length: {declaredLength}\r\n" : "")}Connection: close\r\n\r\n", token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    private static async Task Write(Stream stream, string text, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), token);
        await stream.FlushAsync(token);
    }

    private static string PathOf(string target)
    {
        var query = target.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? target : target[..query];
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
