using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI;

/// <summary>
/// A text that, after each layout, moves the last character of a line down with a punctuation mark that the wrap
/// put at the start of the next line, one line per run, until no line starts with one.
/// </summary>
public class TextPunctuationFit : Text
{
    // A text whose fixes keep producing new offending lines (a line of nothing but punctuation) stops here.
    private const int MaxFixes = 64;

    public static string Non_breaking_space = "\u00A0";
    private static readonly Regex LineStart = new(
        "(\\！|\\？|\\，|\\。|\\《|\\》|\\）|\\(|\\)|\\：|\\“|\\‘|\\、|\\；|\\+|\\-|\\·|\\#|\\￥|\\；|\\”|\\【|\\】|\\——|\\<|\\>)");

    public string strRegex1 = LineStart.ToString();
    private readonly LineStartPattern lineStart = new(LineStart);
    private StringBuilder? MExplainText;
    private List<UILineInfo>? MExpalinTextLine;
    private Coroutine? run;
    private string? fixedText;
    private int fixes;

    public static bool Check() => PunctuationLanguage.Check();

    /// <summary>Turns non-breaking spaces back into ordinary ones.</summary>
    public void OnTextChange()
    {
        if (Check() && Value.Contains(Non_breaking_space))
            Value = Value.Replace(Non_breaking_space, " ");
    }

    protected override void Awake()
    {
        base.Awake();
        RegisterDirtyVerticesCallback(OnTextChange);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        if (!Check() || !IsActiveAndEnabled)
            return;
        if (Value != fixedText)
            fixes = 0;
        // One run at a time: a newer layout supersedes what an older run would look at.
        StopCoroutine(run);
        run = StartCoroutine(MClearUpExplainMode(this, Value));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnregisterDirtyVerticesCallback(OnTextChange);
        MExpalinTextLine?.Clear();
        MExpalinTextLine = null;
        MExplainText?.Clear();
        MExplainText = null;
    }

    private IEnumerator MClearUpExplainMode(TextPunctuationFit component, string text)
    {
        component.Value = text;
        yield return new WaitForSeconds(0.02f);
        yield return new WaitForEndOfFrame();
        MExpalinTextLine = component.CachedTextGenerator.Lines.ToList();
        MExplainText = new StringBuilder(component.Value);
        var current = component.Value;
        for (var i = 1; i < MExpalinTextLine.Count; i++)
        {
            var s = MExpalinTextLine[i].StartCharIdx;
            if (s >= MExplainText.Length || !lineStart.IsMatch(strRegex1, MExplainText[s]))
                continue;
            if (s >= 1 && current[s - 1] == '\n')
            {
                // The break follows an explicit newline: move that newline one character back.
                if (s < 2)
                    continue;
                MExplainText.Remove(s - 1, 1);
                MExplainText.Insert(s - 2, '\n');
            }
            else if (s >= 1)
            {
                MExplainText.Insert(s - 1, '\n');
            }
            else
            {
                continue;
            }
            if (++fixes > MaxFixes)
                yield break;
            fixedText = MExplainText.ToString();
            run = component.StartCoroutine(MClearUpExplainMode(component, fixedText));
            yield break;
        }
    }
}
