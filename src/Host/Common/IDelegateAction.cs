namespace Host.Common;

/// <summary>
/// A one-shot pooled action: invoke-time arguments come first, then the bound ones. The action returns to its
/// pool after one call.
/// </summary>
public interface IDelegateAction
{
    void Invoke();

    void Invoke<U1>(U1 u1);

    void Invoke<U1, U2>(U1 u1, U2 u2);

    void Invoke<U1, U2, U3>(U1 u1, U2 u2, U3 u3);
}
