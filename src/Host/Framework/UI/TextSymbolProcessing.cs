using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI;

/// <summary>
/// Keeps the text beside it from starting a wrapped line with a punctuation mark or a digit: the wrapped layout is
/// turned into explicit newlines, each moved back before such a run together with the character it follows.
/// </summary>
public class TextSymbolProcessing : Behaviour
{
    private static readonly Regex LineStart = new(
        "(\\！|\\%|\\，|\\。|\\《|\\》|\\（|\\）|\\(|\\)|\\：|\\“|\\‘|\\、|\\；|\\+|\\-|\\·|\\#|\\￥|\\；|\\”|\\【|\\】|\\——)");
    private static readonly Regex Digit = new("^\\d*$");

    public string strRegex1 = LineStart.ToString();
    public string strNum = Digit.ToString();
    private readonly LineStartPattern lineStart = new(LineStart);
    private readonly LineStartPattern digit = new(Digit);
    private StringBuilder? textSB;
    private List<UILineInfo>? textLineInfo;
    private Text? textComponent;
    // Laid out apart from the text's own generator, so the pass sees the layout of the text without its newlines.
    private readonly TextGenerator layout = new();
    private bool writing;
    private Coroutine? pass;

    public static bool Check() => PunctuationLanguage.Check();

    protected override void Start()
    {
        textComponent = GetComponent<Text>();
        textComponent?.RegisterDirtyVerticesCallback(SetMyText);
    }

    protected override void OnDestroy() => textComponent?.UnregisterDirtyVerticesCallback(SetMyText);

    public void SetMyText()
    {
        // The pass's own writes are not changes to process; anything else (a new text, a new size, an explicit
        // call) starts a fresh pass, which strips the newlines of the last one.
        if (writing || textComponent == null || !IsActiveAndEnabled)
            return;
        StopCoroutine(pass);
        pass = StartCoroutine(SymbolProcess(textComponent.Value));
    }

    public IEnumerator SymbolProcess(string textStr)
    {
        if (!Check() || textComponent == null)
            yield break;
        yield return new WaitForEndOfFrame();
        var stripped = textStr.Replace("\n", "");
        Write(stripped);
        var size = textComponent.RectTransform?.Rect.Size ?? default;
        layout.Populate(stripped, textComponent.GetGenerationSettings(size));
        textLineInfo = layout.Lines.ToList();
        textSB = new StringBuilder(stripped);
        var inserted = 0;
        for (var i = 1; i < textLineInfo.Count; i++)
        {
            var s = textLineInfo[i].StartCharIdx;
            if (s >= stripped.Length || BreakAt(stripped, s) is not int p)
                continue;
            textSB.Insert(p + inserted, '\n');
            inserted++;
        }
        Write(textSB.ToString());
    }

    private void Write(string value)
    {
        writing = true;
        try
        {
            textComponent!.Value = value;
        }
        finally
        {
            writing = false;
        }
    }

    // Where the newline for a line starting at s goes: before the run of marks and digits it starts with, taking the
    // character before the run along, or right after a tag's ">"; nowhere when the run reaches back to the start.
    private int? BreakAt(string text, int s)
    {
        if (!Moves(text[s]))
            return s;
        var j = s - 1;
        while (j >= 0 && Moves(text[j]))
            j--;
        if (j < 0)
            return null;
        return text[j] == '>' ? j + 1 : j;
    }

    private bool Moves(char c) => lineStart.IsMatch(strRegex1, c) || digit.IsMatch(strNum, c);
}
