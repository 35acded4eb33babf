using Engine.Core;

namespace Engine.UI.EventSystems;

/// <summary>Turns the frame's input into UI events; the event system on the same object runs it every frame.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    /// <summary>The event system this module works for.</summary>
    protected EventSystem? EventSystem => GetComponent<EventSystem>();

    /// <summary>Reads this frame's input and sends the events.</summary>
    public abstract void Process();

    /// <summary>Whether the pointer with the id is over an object.</summary>
    public abstract bool IsPointerOverGameObject(int pointerId);

    /// <summary>The first hit with an object, or an empty result.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (var candidate in candidates)
        {
            if (candidate.GameObject != null) return candidate;
        }
        return default;
    }

    /// <summary>
    /// Sends exit to the objects the pointer left and enter to those it entered, stopping at the deepest object
    /// that contains both the old and the new one.
    /// </summary>
    protected static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter == null || data.PointerEnter == null)
        {
            foreach (var hovered in data.Hovered.ToArray()) ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnter == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == newEnter) return;
        var common = CommonRoot(data.PointerEnter, newEnter);
        for (var t = data.PointerEnter?.Transform; t is not null; t = t.Parent)
        {
            if (common != null && t == common.Transform) break;
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Remove(t.GameObject);
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        }
        return null;
    }
}
