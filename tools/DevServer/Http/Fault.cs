namespace DevServer.Http;

/// <summary>A failure the server can be told to produce, for the tests of the clients' error paths.</summary>
public enum Fault
{
    None,

    /// <summary>Answer status 500 with a short text body.</summary>
    Status500,

    /// <summary>Read the request and never answer, until the server stops.</summary>
    Hang,

    /// <summary>Read the request and close the connection without a byte of answer.</summary>
    Drop,

    /// <summary>Answer 200 with the right length but some bytes of the body flipped.</summary>
    Corrupt,

    /// <summary>Send half of the body, pause, then the rest.</summary>
    SlowBody,
}
