using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Host.Framework.UI;

/// <summary>Hands a click on to the objects lying under the one that received it.</summary>
internal static class ClickPassing
{
    // Two pass-through objects over each other would otherwise hand the click back and forth for ever.
    private static bool passing;

    /// <summary>
    /// Delivers the click to every object hit under the pointer in raycast order, skipping the receiver, until one
    /// that carries a graphic catching raycasts has had it.
    /// </summary>
    public static void Pass(GameObject receiver, PointerEventData eventData)
    {
        if (passing || EventSystem.Current is not { } system)
            return;
        passing = true;
        try
        {
            var hits = new List<RaycastResult>();
            system.RaycastAll(eventData, hits);
            var current = eventData.PointerCurrentRaycast.GameObject;
            foreach (var hit in hits)
            {
                var target = hit.GameObject;
                if (target == null || target == current || target == receiver)
                    continue;
                ExecuteEvents.Execute(target, eventData, ExecuteEvents.PointerClickHandler);
                if (target != null && target.GetComponent<Graphic>() is { RaycastTarget: true })
                    break;
            }
        }
        finally
        {
            passing = false;
        }
    }
}
