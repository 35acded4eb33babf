/*
 * Writes a page number into both labels of a toggle and switches which one is active. PageManager
 * calls it in label mode only.
 */
using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI.PageView;

/// <summary>The labels of a pagination toggle: one shown while it is off, one while it is on.</summary>
public class PageManagerItem : Behaviour
{
    public GameObject? LabelGameObject;
    public GameObject? LabelText1;
    public GameObject? LabelText2;

    public void SetLabelGameObject(bool value) => LabelGameObject?.SetActive(value);

    public void SetLabelText(string value)
    {
        setLabelText(LabelText1, value);
        setLabelText(LabelText2, value);
    }

    /// <summary>
    /// The argument is the toggle's on state: true hides LabelText1 and shows LabelText2, false
    /// does the reverse.
    /// </summary>
    public void SetLabelTextDisable(bool value)
    {
        setLabelDisable(LabelText1, !value);
        setLabelDisable(LabelText2, value);
    }

    public void setLabelText(GameObject? label, string value)
    {
        if (label == null)
            return;
        // Text takes precedence; AdvancedText is tried only when there is none.
        if (label.GetComponent<Text>() is { } text)
            text.Value = value;
        else if (label.GetComponent<AdvancedText>() is { } advanced)
            advanced.SetText(value);
    }

    public void setLabelDisable(GameObject? label, bool value) => label?.SetActive(value);
}
