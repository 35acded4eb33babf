using Engine.Core;
using Engine.UI;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// The pieces of a bound message-box UI and the mechanics on them, shared by the launcher's box and the scripts'
/// box, which differ only in where the title sits. The pieces are public fields: a script's replacement of a box's
/// member works on them by name.
/// </summary>
public abstract class MessageBox<T> : MonoSingleton<T>
    where T : MessageBox<T>, new()
{
    public Text? titleText;
    public Text? noticeText;
    public Text? buttonOneText;
    public Text? buttonTwoText;
    public Text? buttonThreeText;
    public Button? buttonOne;
    public Button? buttonTwo;
    public Button? buttonThree;
    public GameObject? buttonOneGo;
    public GameObject? buttonTwoGo;
    public GameObject? buttonThreeGo;

    /// <summary>Takes the pieces found under <paramref name="go"/>; a missing child leaves its piece unset.</summary>
    protected void FindParts(GameObject go, string titlePath)
    {
        var root = go.Transform;
        titleText = root.Find(titlePath)?.GetComponent<Text>();
        noticeText = root.Find("ContentRoot/NoticeInfo")?.GetComponent<Text>();
        buttonOneText = root.Find("ContentRoot/ButtonOne/Button/text")?.GetComponent<Text>();
        buttonTwoText = root.Find("ContentRoot/ButtonTwo/Button/text")?.GetComponent<Text>();
        buttonThreeText = root.Find("ContentRoot/ButtonThree/Button/text")?.GetComponent<Text>();
        buttonOneGo = root.Find("ContentRoot/ButtonOne")?.GameObject;
        buttonTwoGo = root.Find("ContentRoot/ButtonTwo")?.GameObject;
        buttonThreeGo = root.Find("ContentRoot/ButtonThree")?.GameObject;
        buttonOne = root.Find("ContentRoot/ButtonOne/Button")?.GetComponent<Button>();
        buttonTwo = root.Find("ContentRoot/ButtonTwo/Button")?.GetComponent<Button>();
        buttonThree = root.Find("ContentRoot/ButtonThree/Button")?.GetComponent<Button>();
    }

    /// <summary>Hides every slot and removes every click listener of the three buttons.</summary>
    protected void HideSlots()
    {
        foreach (var slot in new[] { buttonOneGo, buttonTwoGo, buttonThreeGo })
            slot?.SetActive(false);
        foreach (var button in new[] { buttonOne, buttonTwo, buttonThree })
            button?.OnClick.RemoveAllListeners();
    }

    protected void SetTexts(string title, string content)
    {
        if (titleText != null)
            titleText.Value = title;
        if (noticeText != null)
            noticeText.Value = content;
    }

    /// <summary>Shows one button slot with its caption.</summary>
    protected static void ShowSlot(GameObject? slot, Text? caption, string text)
    {
        slot?.SetActive(true);
        if (caption != null)
            caption.Value = text;
    }
}
