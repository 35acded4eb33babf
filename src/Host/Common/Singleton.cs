namespace Host.Common;

/// <summary>Base of the plain process-wide services: made on first access of <see cref="instance"/>. Main thread only.</summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
    private static T? m_instance;

    protected Singleton()
    {
    }

    /// <summary>
    /// The instance, made on first access. It is stored before <see cref="Init"/> runs, so an access from inside
    /// <see cref="Init"/> sees the same object, and an <see cref="Init"/> that throws leaves it stored.
    /// </summary>
    public static T instance
    {
        get
        {
            if (m_instance == null)
            {
                m_instance = new T();
                m_instance.Init();
            }
            return m_instance;
        }
    }

    /// <summary>Forgets the instance without disposing it; the next access makes a new one.</summary>
    public static void Release() => m_instance = null;

    public virtual void Init()
    {
    }

    public abstract void Dispose();
}
