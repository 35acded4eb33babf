using System.Text;
using Microsoft.AspNetCore.Http;

namespace DevServer.Http;

/// <summary>An answer to send: status, content type and body.</summary>
public sealed record HttpResponse(int Status, string ContentType, byte[] Body)
{
    public static HttpResponse Text(int status, string text) =>
        new(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public static HttpResponse Bytes(byte[] body) => new(200, "application/octet-stream", body);

    /// <summary>Sends this answer on <paramref name="context"/> (headers only for a HEAD request).</summary>
    public async Task WriteAsync(HttpContext context)
    {
        context.Response.StatusCode = Status;
        context.Response.ContentType = ContentType;
        context.Response.ContentLength = Body.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await context.Response.Body.WriteAsync(Body, context.RequestAborted);
    }
}
