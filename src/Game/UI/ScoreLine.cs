using System.Globalization;
using Ostravel.Engine;

namespace Ostravel.UI;

/// <summary>
/// Writes "title, a line break, number" into a label, building the string only when the title or the number
/// changed, so that displays refreshed every frame allocate nothing while nothing changes.
/// </summary>
public struct ScoreLine
{
    private string? shownTitle;
    private int shownNumber;

    public void Show(TextLabel label, string title, int number)
    {
        if (ReferenceEquals(shownTitle, title) && shownNumber == number && ReferenceEquals(label.Text, lastText))
            return;
        lastText = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", title, number);
        label.Text = lastText;
        shownTitle = title;
        shownNumber = number;
    }

    private string? lastText;
}
