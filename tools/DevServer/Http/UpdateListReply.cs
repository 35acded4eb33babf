using System.Text;
using Engine.Json;

namespace DevServer.Http;

/// <summary>
/// The answer to the client's update-list request ("POST /updates" under its start-up address): one JSON object
/// that the operator writes, sent to every client that asks with a well-formed request. String values may hold
/// <see cref="BasePlaceholder"/>, replaced by the server's own base URL when answering, so a reply works on a
/// port chosen by the system.
/// </summary>
public sealed class UpdateListReply
{
    public const string RoutePath = "/updates";

    /// <summary>Stands for the server's base URL, "http://127.0.0.1:port/", with its trailing slash.</summary>
    public const string BasePlaceholder = "{base}";

    private static readonly string[] VersionMembers = ["appVer", "resVer"];
    private static readonly string[] UrlMembers = ["appUrl", "manifest", "resUrl"];
    private static readonly string[] RequestMembers = ["channel", "deviceId", "platform"];

    private readonly OrderedDictionary<string, object?> reply;

    private UpdateListReply(OrderedDictionary<string, object?> reply)
    {
        this.reply = reply;
    }

    /// <summary>The reply in <paramref name="path"/>, or null with <paramref name="error"/> saying what is wrong with it.</summary>
    public static UpdateListReply? Load(string path, out string error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--updates {path}: cannot read it: {e.Message}";
            return null;
        }

        var reply = JsonReader.ParseObject(text);
        error = reply == null ? "it is not a JSON object" : Check(reply);
        if (error.Length > 0)
        {
            error = $"--updates {path}: {error}";
            return null;
        }

        return new UpdateListReply(reply!);
    }

    /// <summary>Answers the update-list request on <paramref name="server"/>, logging each request to <paramref name="log"/>.</summary>
    public void MapOn(HttpServer server, TextWriter log) =>
        server.Map("POST", RoutePath, request => Answer(request, server.BaseUrl, log));

    /// <summary>The reply as sent by a server whose base URL is <paramref name="baseUrl"/>.</summary>
    public string Text(string baseUrl)
    {
        var filled = new OrderedDictionary<string, object?>();
        foreach (var (name, value) in reply)
            filled[name] = value is string text ? text.Replace(BasePlaceholder, baseUrl, StringComparison.Ordinal) : value;
        return JsonWriter.Write(filled);
    }

    private HttpResponse Answer(HttpRequest request, string baseUrl, TextWriter log)
    {
        var body = Encoding.UTF8.GetString(request.Body);
        OrderedDictionary<string, object?>? fields;
        try
        {
            fields = JsonReader.ParseObject(Uri.UnescapeDataString(body));
        }
        catch (UriFormatException)
        {
            fields = null;
        }

        var missing = fields == null ? "a JSON object" : RequestMembers.FirstOrDefault(m => !fields.TryGetValue(m, out var value) || value is not string);
        if (fields == null || missing != null)
        {
            log.WriteLine($"updates: refused a request without {(fields == null ? "a JSON object" : $"a \"{missing}\" string")}: {body}");
            return HttpResponse.Text(400, "Bad Request");
        }

        var text = Text(baseUrl);
        log.WriteLine($"updates: channel {fields["channel"]} platform {fields["platform"]} device {fields["deviceId"]} -> {text}");
        return new HttpResponse(200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(text));
    }

    // A reply the client would misread is refused at start-up rather than discovered on the phone's dialog.
    private static string Check(OrderedDictionary<string, object?> reply)
    {
        foreach (var (name, value) in reply)
        {
            if (name == "error")
                continue;
            if (VersionMembers.Contains(name))
            {
                if (value is not (string or long))
                    return $"\"{name}\" must be a string or a whole number";
            }
            else if (UrlMembers.Contains(name))
            {
                if (value is not string url || !IsHttpUrl(url.Replace(BasePlaceholder, "http://127.0.0.1/", StringComparison.Ordinal)))
                    return $"\"{name}\" must be an http or https address (or start with {BasePlaceholder})";
            }
            else
            {
                return $"unknown member \"{name}\"; known: error, {string.Join(", ", VersionMembers.Concat(UrlMembers))}";
            }
        }

        if (!reply.ContainsKey("error") && reply.ContainsKey("resVer") && !(reply.ContainsKey("manifest") && reply.ContainsKey("resUrl")))
            return "a reply offering \"resVer\" needs \"manifest\" and \"resUrl\" to fetch it from";
        return "";
    }

    private static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
