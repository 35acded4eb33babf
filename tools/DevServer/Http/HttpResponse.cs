using System.Text;

namespace DevServer.Http;

/// <summary>An answer to send: status, content type and body.</summary>
public sealed record HttpResponse(int Status, string ContentType, byte[] Body)
{
    public static HttpResponse Text(int status, string text) =>
        new(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public static HttpResponse Bytes(byte[] body) => new(200, "application/octet-stream", body);
}
