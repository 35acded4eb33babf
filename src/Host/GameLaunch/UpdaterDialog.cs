using System.Collections;
using Engine.Core;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>The updater's one-button prompts: the launcher's message box, then the wait for the press.</summary>
internal static class UpdaterDialog
{
    /// <summary>
    /// Shows the prompt and waits for the press. Without a bound UI the box cannot be answered, so the wait is a
    /// fixed second: a retry that follows never turns into a loop without pause.
    /// </summary>
    public static IEnumerator Ask(int titleId, string content, int buttonId)
    {
        var texts = AssetBundleUpdaterLanUtils.Instance;
        var box = UIMessageBox.Instance;
        box.ShowOneButtonTip(texts.GetStringFromID(titleId), content, texts.GetStringFromID(buttonId), null);
        if (box.UIGameObject == null)
        {
            Logger.LogWarning("no message box to ask \"{0}\"; going on in a second", content);
            yield return new WaitForSecondsRealtime(1);
            yield break;
        }
        yield return box.WaitForResponse();
    }

    public static IEnumerator Ask(int titleId, int contentId, int buttonId) =>
        Ask(titleId, AssetBundleUpdaterLanUtils.Instance.GetStringFromID(contentId), buttonId);
}
