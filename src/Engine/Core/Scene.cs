namespace Engine.Core;

/// <summary>A loaded set of root objects. The persistent scene holds what DontDestroyOnLoad keeps.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        IsLoaded = true;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True for the scene of objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public int RootCount => RootTransforms.Count;

    /// <summary>Root objects in sibling order.</summary>
    internal List<Transform> RootTransforms { get; } = new();

    public GameObject[] GetRootGameObjects()
    {
        var roots = new GameObject[RootTransforms.Count];
        for (var i = 0; i < roots.Length; i++)
            roots[i] = RootTransforms[i].GameObject;
        return roots;
    }

    internal void AddRoot(GameObject go)
    {
        RootTransforms.Add(go.Transform);
        go.OwnerScene = this;
    }

    internal void RemoveRoot(GameObject go)
    {
        RootTransforms.Remove(go.Transform);
        go.OwnerScene = null;
    }

    public override string ToString() => Name;
}
