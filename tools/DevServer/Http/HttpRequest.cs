namespace DevServer.Http;

/// <summary>One request as the server read it; <see cref="Path"/> is percent-decoded, without the query.</summary>
public sealed record HttpRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body);
