namespace Host.Common;

/// <summary>A pooled action as its registry sees it: released after use, its type's pool emptied on clean-up.</summary>
public interface IDelegateBase
{
    void Release();

    void Cleanup();
}
