namespace Localization;

/// <summary>
/// A source of translated texts. Registered sources are compiled into the translation tables on every rebuild, in
/// the order they were registered.
/// </summary>
public abstract class LocalizationSource
{
    public static readonly LinkedList<LocalizationSource> Instances = new();

    private LinkedListNode<LocalizationSource>? node;

    /// <summary>Registers this source's texts for a key, choosing <paramref name="primaryLanguage"/>'s, else <paramref name="secondaryLanguage"/>'s.</summary>
    public abstract void Compile(string primaryLanguage, string secondaryLanguage);

    public abstract void Clear();

    /// <summary>The enable step: the source takes part in the rebuilds from the next one on.</summary>
    public virtual void OnEnable() => Register();

    /// <summary>The disable step: the source leaves the rebuilds from the next one on.</summary>
    public virtual void OnDisable() => Unregister();

    public void Register()
    {
        if (node != null)
            return;
        node = Instances.AddLast(this);
        Localization.Instance.DelayUpdateTranslations();
    }

    public void Unregister()
    {
        if (node == null)
            return;
        Instances.Remove(node);
        node = null;
        Localization.Instance.DelayUpdateTranslations();
    }

    /// <summary>Forgets every registered source without asking for a rebuild.</summary>
    internal static void ClearInstances()
    {
        foreach (var source in Instances)
            source.node = null;
        Instances.Clear();
    }
}
