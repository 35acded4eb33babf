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
    // The text the pending run works on; null when no run is pending.
    private string? runText;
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
        // A rebuild of the same text (a colour fade, a typewriter effect) leaves the pending run alone: restarted
        // on every frame, it would never get to look at the layout.
        if (runText != null && Value == runText)
            return;
        // One run at a time: a newer text supersedes what an older run would look at.
        StopCoroutine(run);
        runText = Value;
        run = StartCoroutine(MClearUpExplainMode(this, Value));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled text fixes nothing; enabled again, its next rebuild starts afresh.
        StopCoroutine(run);
        runText = null;
        run = null;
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
        var layout = component.CachedTextGenerator;
        MExpalinTextLine = layout.Lines.ToList();
        MExplainText = new StringBuilder(component.Value);
        var current = component.Value;
        for (var i = 1; i < MExpalinTextLine.Count; i++)
        {
            // Positions count shown characters only: a tag's characters are neither marks nor places to break.
            var s = MExpalinTextLine[i].StartCharIdx;
            var end = i + 1 < MExpalinTextLine.Count ? MExpalinTextLine[i + 1].StartCharIdx : current.Length;
            var first = s;
            while (first < end && !layout.IsShown(first))
                first++;
            if (first >= Math.Min(end, MExplainText.Length) || !layout.IsGlyph(first) || !lineStart.IsMatch(strRegex1, current[first]))
                continue;
            var afterNewline = s >= 1 && current[s - 1] == '\n';
            // The last character shown on the line before goes down with the mark; not when it is that line's
            // only one, since the line would be left empty and the mark's trouble only moved up a line.
            var last = LastShown(layout, afterNewline ? s - 1 : s);
            var previous = MExpalinTextLine[i - 1].StartCharIdx;
            if (last < previous || LastShown(layout, last) < previous)
                continue;
            if (afterNewline)
            {
                // The break follows an explicit newline: that newline moves back instead of a second one coming.
                MExplainText.Remove(s - 1, 1);
            }
            MExplainText.Insert(last, '\n');
            if (++fixes > MaxFixes)
                break;
            fixedText = MExplainText.ToString();
            runText = fixedText;
            run = component.StartCoroutine(MClearUpExplainMode(component, fixedText));
            yield break;
        }
        runText = null;
        run = null;
    }

    private static int LastShown(TextGenerator layout, int before)
    {
        var i = before - 1;
        while (i >= 0 && !layout.IsShown(i))
            i--;
        return i;
    }
}
