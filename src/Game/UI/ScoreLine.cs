using Ostravel.Engine;

namespace Ostravel.UI;

/// <summary>
/// Writes "title, a line break, number" into a label through its number display, so that displays refreshed every
/// frame allocate nothing while nothing changes, and a changing score builds its text only when it is drawn.
/// </summary>
public struct ScoreLine
{
    private string? shownTitle;
    private string? prefix;

    public void Show(TextLabel label, string title, int number)
    {
        if (!ReferenceEquals(shownTitle, title))
        {
            prefix = title + "\n";
            shownTitle = title;
        }
        label.SetNumber(prefix ?? "", number);
    }
}
