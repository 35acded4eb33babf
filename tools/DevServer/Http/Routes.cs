/*
 * Answers chosen requests from code. Map stores a handler, and InvokeAsync looks it up by exact
 * method and path, passing the request on when there is none. Both use the dictionary under the
 * lock, so routes can be added while requests are served, but handlers run outside it and may
 * overlap.
 */
using Microsoft.AspNetCore.Http;

namespace DevServer.Http;

/// <summary>The middleware that answers mapped method and path pairs with a handler; other requests go on.</summary>
public sealed class Routes
{
    private readonly object gate = new();
    private readonly Dictionary<(string Method, string Path), Func<HttpRequest, HttpResponse>> handlers = [];

    public void Map(string method, string path, Func<HttpRequest, HttpResponse> handler)
    {
        // Mapping the same pair again replaces its handler. Methods match in any case, paths only
        // in the same case.
        lock (gate)
            handlers[(method.ToUpperInvariant(), path)] = handler;
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var method = context.Request.Method.ToUpperInvariant();
        var path = context.Request.Path.Value ?? "/";
        Func<HttpRequest, HttpResponse>? handler;
        lock (gate)
            handlers.TryGetValue((method, path), out handler);
        if (handler == null)
        {
            await next(context);
            return;
        }

        using var body = new MemoryStream();
        try
        {
            await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            // A body past the server's limit, or one that breaks off: the client's fault, answered with its status.
            await HttpResponse.Text(e.StatusCode, e.Message).WriteAsync(context);
            return;
        }

        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        // The value starts with its question mark, so "?a=1" becomes "a=1".
        var query = context.Request.QueryString.HasValue ? context.Request.QueryString.Value![1..] : "";
        HttpResponse answer;
        try
        {
            // The handler only returns a value, so nothing has been sent yet if it throws and a
            // 500 can still go out.
            answer = handler(new HttpRequest(method, path, query, headers, body.ToArray()));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"route {path} failed: {e}");
            answer = HttpResponse.Text(500, "Internal Server Error");
        }

        await answer.WriteAsync(context);
    }
}
