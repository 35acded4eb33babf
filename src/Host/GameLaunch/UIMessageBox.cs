using System.Collections;
using Engine.Core;
using Engine.Hotfix;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// The launcher's message box: a title, a text and one to three buttons on a UI instance that the launcher binds
/// through <see cref="UIGameObject"/>. A caller that needs the answer shows a box without callbacks, waits on
/// <see cref="WaitForResponse"/> and reads <see cref="LastClickIndex"/>.
/// </summary>
/// <remarks>
/// The members mirror <see cref="Host.Framework.UI.UINoticeTip"/> one for one: a script replaces each class's members through that class's own
/// slots, so neither can inherit its bodies; the pieces and the shared mechanics sit in <see cref="MessageBox{T}"/>.
/// </remarks>
[Hotfix]
public class UIMessageBox : MessageBox<UIMessageBox>
{
    private const string TitlePath = "ContentRoot/BgParent/Image_TitleBg/WinTitle";

    private GameObject? go;

    /// <summary>-1 while a shown box waits for a click, else the index of the last clicked button.</summary>
    public static int LastClickIndex { get; private set; }

    public bool IsShowing { get; private set; }

    public GameObject? UIGameObject
    {
        get => go;
        set
        {
            if (value == go)
                return;
            go = value;
            InitGo(value);
        }
    }

    public float progress => 0;

    public bool isDone => go != null && LastClickIndex != -1;

    /// <summary>One button, in the middle slot; a click reports 0.</summary>
    public void ShowOneButtonTip(string title, string content, string btnText, Action? callback)
    {
        if (go == null)
        {
            Logger.LogError("You should set UIGameObject first!");
            return;
        }
        ResetView(true);
        ShowSlot(buttonTwoGo, buttonTwoText, btnText);
        SetTexts(title, content);
        BindCallback(0, buttonTwo, callback);
    }

    /// <summary>Two buttons, in the outer slots; clicks report 0 for the left and 1 for the right.</summary>
    public void ShowTwoButtonTip(string title, string content, string btnText1, string btnText2, Action? callback1, Action? callback2)
    {
        if (go == null)
        {
            Logger.LogError("You should set UIGameObject first!");
            return;
        }
        ResetView(true);
        ShowSlot(buttonOneGo, buttonOneText, btnText1);
        ShowSlot(buttonThreeGo, buttonThreeText, btnText2);
        SetTexts(title, content);
        BindCallback(0, buttonOne, callback1);
        BindCallback(1, buttonThree, callback2);
    }

    /// <summary>Three buttons, left to right; clicks report 0, 1 and 2.</summary>
    public void ShowThreeButtonTip(string title, string content, string btnText1, string btnText2, string btnText3, Action? callback1, Action? callback2, Action? callback3)
    {
        if (go == null)
        {
            Logger.LogError("You should set UIGameObject first!");
            return;
        }
        ResetView(true);
        ShowSlot(buttonOneGo, buttonOneText, btnText1);
        ShowSlot(buttonTwoGo, buttonTwoText, btnText2);
        ShowSlot(buttonThreeGo, buttonThreeText, btnText3);
        SetTexts(title, content);
        BindCallback(0, buttonOne, callback1);
        BindCallback(1, buttonTwo, callback2);
        BindCallback(2, buttonThree, callback3);
    }

    /// <summary>Hides the UI without answering: a pending wait keeps waiting.</summary>
    public void HideTip()
    {
        if (go != null)
            go.SetActive(false);
    }

    /// <summary>A step sequence that ends once a button was clicked (at once when no box waits).</summary>
    public IEnumerator WaitForResponse()
    {
        while (LastClickIndex == -1)
            yield return null;
    }

    public override void Dispose()
    {
        if (go != null)
            Destroy(go);
        base.Dispose();
    }

    private void InitGo(GameObject? go)
    {
        if (go == null)
            return;
        FindParts(go, TitlePath);
        ResetView(IsShowing);
    }

    private void ResetView(bool isShow)
    {
        IsShowing = isShow;
        if (isShow)
            LastClickIndex = -1;
        if (go == null)
            return;
        go.SetActive(isShow);
        HideSlots();
    }

    // The callback runs first, so a box shown again from inside it is still hidden by this click.
    private void BindCallback(int index, Engine.UI.Button? button, Action? callback) => button?.OnClick.AddListener(() =>
    {
        callback?.Invoke();
        LastClickIndex = index;
        ResetView(false);
    });
}
