namespace Host.Common;

/// <summary>An object that goes back to its pool when released.</summary>
public interface IRelease
{
    void Release();
}
