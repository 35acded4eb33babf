/*
 * Builds the copy in two walks over the original and one run over the collected pairs. CopyTree
 * creates the objects and lists each component beside its copy. AddToMap then walks both trees in
 * step and matches them by position, so both walks must skip the same components and keep the same
 * child order. Clone lets each copy fill itself through CloneFrom, which needs the finished map,
 * and attaches the root to its parent last.
 */
namespace Engine.Core;

/// <summary>
/// Copies a hierarchy: first every object and component detached and without callbacks, then the fields (so that
/// references can be mapped to copies), then the copy is placed and activated, which runs its awake and enable
/// callbacks.
/// </summary>
internal static class Cloner
{
    public static CloneMap Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(original, pairs, null);
        var map = new CloneMap(root);
        map.Add(original, root);
        AddToMap(original, root, map);
        foreach (var (source, copy) in pairs)
        {
            try
            {
                // A CloneFrom that throws may leave its own copy partly filled; the remaining
                // pairs are still filled and the tree is still placed.
                copy.CloneFrom(source, map);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        root.Name = original.Name + "(Clone)";
        root.Transform.SetParent(parent, worldPositionStays);
        return map;
    }

    private static GameObject CopyTree(GameObject original, List<(Component, Component)> pairs, Transform? parent)
    {
        var copy = new GameObject(original.Name, placeInScene: false);
        if (!original.ActiveSelf)
            copy.SetActive(false);
        pairs.Add((original.Transform, copy.Transform));
        for (var i = 0; i < original.ComponentCount; i++)
        {
            var component = original.ComponentAt(i);
            if (component.IsDestroyed)
                continue;
            if (component is Transform)
            {
                if (component.GetType() != typeof(Transform))
                {
                    copy.Add((Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!, runCallbacks: false);
                    // Replaces the pair added before the loop, which is still the last one only
                    // while the transform precedes the object's other components.
                    pairs[^1] = (component, copy.Transform);
                }
                continue;
            }
            var added = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.Add(added, runCallbacks: false);
            pairs.Add((component, added));
        }
        parent?.AdoptBuilt(copy.Transform);
        var t = original.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            CopyTree(t.GetChild(i).GameObject, pairs, copy.Transform);
        return copy;
    }

    private static void AddToMap(GameObject original, GameObject copy, CloneMap map)
    {
        map.Add(original, copy);
        var o = 0;
        for (var i = 0; i < original.ComponentCount; i++)
        {
            var component = original.ComponentAt(i);
            if (component.IsDestroyed)
                continue;
            // Destroyed components were not copied, so the copy has its own index: if the second
            // of three is destroyed, original 2 pairs with copy 1.
            map.Add(component, copy.ComponentAt(o++));
        }
        for (var i = 0; i < original.Transform.ChildCount; i++)
            AddToMap(original.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject, map);
    }
}
