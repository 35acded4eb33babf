/*
 * Checks the reply file behind the update list route, both when it is loaded and when it answers.
 * Load writes the given JSON to a temporary file and returns either a reply or null with an error
 * text. Tests that go on to send requests call MapOn to attach the reply to the server, then start
 * it, and Post sends a body encoded the way the client does. Tests of refused files stop after
 * loading and never start the server.
 */
using System.Net;
using System.Text;
using DevServer.Http;

namespace Tools.Tests.DevServer;

public sealed class UpdateListReplyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HttpServer server;
    private readonly HttpClient client = new();

    public UpdateListReplyTests()
    {
        Directory.CreateDirectory(folder.Combine("root"));
        // Left unstarted so that each test can map its reply first.
        server = new HttpServer(folder.Combine("root"));
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    private UpdateListReply? Load(string json, out string error) => UpdateListReply.Load(folder.Write("reply.json", json), out error);

    // The client's body: the compact JSON text, percent-encoded byte by byte, without a field name.
    private async Task<HttpResponseMessage> Post(string json)
    {
        // EscapeDataString percent-encodes the UTF-8 bytes, so é becomes %C3%A9 and the ASCII
        // encoding loses nothing.
        var body = new StringContent(Uri.EscapeDataString(json), Encoding.ASCII, "application/x-www-form-urlencoded");
        return await client.PostAsync(server.BaseUrl + "updates", body);
    }

    [Fact]
    public async Task AnswersAWellFormedRequestWithTheReplyOnItsOwnBaseUrl()
    {
        var reply = Load("""{"appVer": 1, "resVer": "1.0.1", "manifest": "{base}manifest.bytes", "resUrl": "{base}", "appUrl": "https://store.invalid/app"}""", out var error);
        Assert.True(reply != null, error);
        var log = new StringWriter();
        reply.MapOn(server, log);
        server.Start();

        using var response = await Post("""{"channel":"3","deviceId":"dévice 1/2","platform":"1"}""");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The answer is compact, keeps the member order and leaves the number unquoted. Each
        // {base} becomes the address the server has after Start, although the reply was mapped
        // before it; appUrl has no {base} and passes unchanged.
        Assert.Equal(
            $$"""{"appVer":1,"resVer":"1.0.1","manifest":"{{server.BaseUrl}}manifest.bytes","resUrl":"{{server.BaseUrl}}","appUrl":"https://store.invalid/app"}""",
            await response.Content.ReadAsStringAsync());
        // The device name is logged decoded, with its accent, space and slash restored.
        Assert.Contains("updates: channel 3 platform 1 device dévice 1/2", log.ToString());
    }

    /// <summary>
    /// In order: an empty body, a form field, an array, an object lacking deviceId, and a channel
    /// given as a number where a string is required.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("channel=3")]
    [InlineData("[1,2]")]
    [InlineData("""{"channel":"3","platform":"1"}""")]
    [InlineData("""{"channel":3,"deviceId":"d","platform":"1"}""")]
    public async Task RefusesARequestBodyThatIsNotTheClientsObject(string json)
    {
        // A reply holding only "error" is valid, so the refusals below come from the request body.
        Load("""{"error": "no such channel"}""", out _)!.MapOn(server, TextWriter.Null);
        server.Start();

        using var response = await Post(json);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The first four fail as JSON as a whole, including a lone surrogate escape and a number
    /// beyond the range of a double. The others parse but break a rule for one member: wrong type,
    /// null, a URL that is neither http nor built on {base}, a misspelt name, or missing
    /// companions. "resURL" differs from "resUrl" only in case and is reported as unknown, ahead of
    /// the members that are missing.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a JSON object")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"resVer": "1.0.1\ud800", "manifest": "{base}m", "resUrl": "{base}"}""", "not a JSON object")]
    [InlineData("""{"appVer": 1e400}""", "not a JSON object")]
    [InlineData("""{"resVer": 1.5, "manifest": "{base}m", "resUrl": "{base}"}""", "\"resVer\"")]
    [InlineData("""{"appVer": null}""", "\"appVer\"")]
    [InlineData("""{"resVer": "1.0.1", "manifest": "ftp://host/m", "resUrl": "{base}"}""", "\"manifest\"")]
    [InlineData("""{"resVer": "1.0.1", "manifest": "{base}m", "resUrl": "cdn/"}""", "\"resUrl\"")]
    [InlineData("""{"resVer": "1.0.1", "resURL": "{base}"}""", "unknown member \"resURL\"")]
    [InlineData("""{"resVer": "1.0.1"}""", "needs \"manifest\" and \"resUrl\"")]
    public void RefusesAReplyTheClientWouldMisread(string json, string expected)
    {
        Assert.Null(Load(json, out var error));
        Assert.Contains(expected, error);
        // The message must also name the file, so that whoever wrote it knows where to look.
        Assert.Contains("reply.json", error);
    }

    [Fact]
    public void RefusesAMissingReplyFile()
    {
        // An absent file gives null and an error text like a malformed one, not an exception.
        Assert.Null(UpdateListReply.Load(folder.Combine("absent.json"), out var error));
        Assert.Contains("cannot read", error);
    }
}
