namespace Engine.Core;

/// <summary>Kind of a record written to the engine log.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
