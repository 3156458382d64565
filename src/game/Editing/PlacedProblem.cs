using System.Globalization;
using System.Text.RegularExpressions;
using Game.Scripts.Core;

namespace Game.Scripts.Editing;

/// <summary>
/// A problem of the content check, tied to what it is about in the editor: a row, a card of a row, a card of the
/// hand, or a field of the level (<see cref="Field"/> is the level file's key, "finishZ"; or the row's or card's, "x").
/// </summary>
public sealed partial record PlacedProblem(ContentProblem Problem, int Row, int Card, int HandCard, string Field)
{
    public bool IsAboutRow(int row) => Row == row;
    public bool IsAboutCard(int row, int card) => Row == row && Card == card;

    /// <summary>The words of the problem without its file, as the editor shows them beside what it is about.</summary>
    public string Text => Problem.Place.Length == 0 ? Problem.Message : $"{Problem.Place}: {Problem.Message}";

    public static PlacedProblem From(ContentProblem problem)
    {
        var place = problem.Place;
        var m = RowPlace().Match(place);
        if (m.Success)
        {
            int row = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            int card = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : -1;
            return new(problem, row, card, -1, m.Groups[3].Success ? m.Groups[3].Value : "");
        }
        m = HandPlace().Match(place);
        if (m.Success) return new(problem, -1, -1, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), "initialHand");
        return new(problem, -1, -1, -1, place);
    }

    [GeneratedRegex(@"^rows\[(\d+)\](?:\.cards\[(\d+)\])?(?:\.(.+))?$")]
    private static partial Regex RowPlace();

    [GeneratedRegex(@"^initialHand\[(\d+)\]$")]
    private static partial Regex HandPlace();
}
