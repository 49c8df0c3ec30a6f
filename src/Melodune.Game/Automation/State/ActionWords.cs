/*
 * Cuts an action into words in one pass; a space outside quotes, or the end of the text, closes
 * the current word.
 */
using System.Text;

namespace Melodune.Game.Automation.State;

/// <summary>Splits an action into words: spaces separate them, a word in double quotes may hold spaces, "" is empty.</summary>
public static class ActionWords
{
    public static IReadOnlyList<string> Split(string action)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false, quoted = false;
        foreach (char c in action)
        {
            if (c == '"')
            {
                quoted = !quoted;
                // Set even if no character follows, so "" yields an empty word while repeated
                // spaces yield none. Quotes may open mid-word: a"b c"d gives the single word ab
                // cd.
                inWord = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
            }
            else
            {
                word.Append(c);
                inWord = true;
            }
        }
        if (quoted) throw new StateToolException($"action '{action}': a quote is not closed");
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
