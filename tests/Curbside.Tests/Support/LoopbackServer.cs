/*
 * Runs an HttpListener on a free loopback port and answers requests from a table of handlers keyed
 * by path. The constructor picks the port, starts the listener and launches the Serve loop, which
 * gives each request a task of its own. That task records the request first and then runs its
 * handler, or answers 404 when the path has none. Tests register answers through On or Archive and
 * afterwards look at Requests or Count. Dispose ends the loop by closing the listener under its
 * pending accept.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Curbside.Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 for download tests: each path answers as its handler says, and every
/// request is recorded with its conditional headers. Nothing it serves leaves the machine.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Concurrent because a test may register a path while request tasks are looking others up.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        // Port 0 makes the system pick a free port. The listener's prefix needs a real number, so
        // the probe reads it and must stop before the listener can bind the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress { get; }

    public ConcurrentQueue<(string Path, string? IfNoneMatch, string? IfModifiedSince)> Requests { get; } = new();

    public int Count(string path) => Requests.Count(r => r.Path == path);

    /// <summary>
    /// Registering a path again replaces its handler. The key is compared with the URL's
    /// AbsolutePath, so it starts with a slash and has no query.
    /// </summary>
    public void On(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    /// <summary>Serves <paramref name="body"/> with an ETag, and 304 to a request that names that ETag.</summary>
    public void Archive(string path, byte[] body, string etag) => On(path, async c =>
    {
        var r = c.Response;
        // The header must equal the ETag text exactly, quotes included. A request without the
        // header reads null here and gets the full body.
        if (c.Request.Headers["If-None-Match"] == etag)
        {
            r.StatusCode = 304;
            r.Close();
            return;
        }

        r.Headers["ETag"] = etag;
        r.Headers["Last-Modified"] = "Wed, 01 Jan 2025 00:00:00 GMT";
        r.ContentType = "application/zip";
        await Body(r, body);
    });

    public static async Task Body(HttpListenerResponse r, byte[] body, string type = "application/zip")
    {
        r.ContentType = type;
        // Must be set before the first write, which sends the headers.
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body);
        r.Close();
    }

    public void Dispose()
    {
        // Cancelled first, so the loop's condition is already false when Close makes the pending
        // GetContextAsync throw, which Serve takes as its end.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                var path = context.Request.Url!.AbsolutePath;
                var inm = context.Request.Headers["If-None-Match"];
                // Recorded before the handler runs, so a client that has its answer can already
                // find its request here.
                Requests.Enqueue((path, inm, context.Request.Headers["If-Modified-Since"]));
                try
                {
                    if (_routes.TryGetValue(path, out var handler))
                    {
                        await handler(context);
                    }
                    else
                    {
                        context.Response.StatusCode = 404;
                        context.Response.Close();
                    }
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
                {
                    // The client went away (a timeout test); nothing to answer.
                }
            });
        }
    }
}
