using Engine.Core;
using Engine.UI;

namespace Host.GameLaunch;

/// <summary>
/// The pieces of a bound message-box UI: title, message and the three button slots with their buttons and
/// captions. Shared by the launcher's box and the scripts' box, which differ only in where the title sits.
/// </summary>
internal sealed class MessageBoxParts
{
    private static readonly string[] SlotPaths = ["ContentRoot/ButtonOne", "ContentRoot/ButtonTwo", "ContentRoot/ButtonThree"];

    public Text? titleText;
    public Text? noticeText;
    public readonly Text?[] captions = new Text?[3];
    public readonly Button?[] buttons = new Button?[3];
    public readonly GameObject?[] slots = new GameObject?[3];

    /// <summary>The pieces found under <paramref name="go"/>; a missing child leaves its piece unset.</summary>
    public static MessageBoxParts Find(GameObject go, string titlePath)
    {
        var root = go.Transform;
        var parts = new MessageBoxParts
        {
            titleText = root.Find(titlePath)?.GetComponent<Text>(),
            noticeText = root.Find("ContentRoot/NoticeInfo")?.GetComponent<Text>(),
        };
        for (var i = 0; i < 3; i++)
        {
            parts.captions[i] = root.Find(SlotPaths[i] + "/Button/text")?.GetComponent<Text>();
            parts.slots[i] = root.Find(SlotPaths[i])?.GameObject;
            parts.buttons[i] = root.Find(SlotPaths[i] + "/Button")?.GetComponent<Button>();
        }
        return parts;
    }

    /// <summary>Hides every slot and removes every click listener the box added.</summary>
    public void HideSlots()
    {
        for (var i = 0; i < 3; i++)
        {
            slots[i]?.SetActive(false);
            buttons[i]?.OnClick.RemoveAllListeners();
        }
    }

    public void SetTexts(string title, string content)
    {
        if (titleText != null)
            titleText.Value = title;
        if (noticeText != null)
            noticeText.Value = content;
    }

    /// <summary>Shows one slot (0 left, 1 middle, 2 right) with its caption.</summary>
    public void ShowSlot(int slot, string caption)
    {
        slots[slot]?.SetActive(true);
        if (captions[slot] is { } text)
            text.Value = caption;
    }
}
