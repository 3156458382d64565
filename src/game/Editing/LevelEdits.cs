using System.Collections.Immutable;
using Game.Scripts.Core;

namespace Game.Scripts.Editing;

/// <summary>What is selected: nothing, a whole row, one card of a row, or one card of the starting hand.</summary>
public readonly record struct Selection(SelectionKind Kind, int Row = -1, int Card = -1)
{
    public static Selection None => new(SelectionKind.None);
    public static Selection OfRow(int row) => new(SelectionKind.Row, row);
    public static Selection OfCard(int row, int card) => new(SelectionKind.Card, row, card);
    public static Selection OfHand(int card) => new(SelectionKind.Hand, -1, card);

    /// <summary>This selection if it still names something in <paramref name="level"/>, else the nearest thing that does.</summary>
    public Selection ValidIn(LevelDocument level)
    {
        int rows = level.RowCount;
        return Kind switch
        {
            SelectionKind.Row when Row < rows => this,
            SelectionKind.Card when Row < rows && Card < level.Rows![Row].Cards.Count => this,
            SelectionKind.Card when Row < rows => OfRow(Row),
            SelectionKind.Hand when Card < (level.InitialHand?.Count ?? 0) => this,
            _ => None,
        };
    }
}

public enum SelectionKind { None, Row, Card, Hand }

/// <summary>The result of an edit: the new level and what is selected in it.</summary>
public readonly record struct Edited(LevelDocument Level, Selection Selection);

/// <summary>
/// Every change the editor makes to a level, as functions from one immutable version to the next. Rows keep their
/// place in the file's list (a moved row is not re-sorted), so a save's diff shows the one line that changed; a new
/// row goes in before the first row beyond it.
/// </summary>
public static class LevelEdits
{
    public static Edited AddRow(LevelDocument level, float z, IEnumerable<EditCard> cards)
    {
        var rows = level.Rows ?? ImmutableList<EditRow>.Empty;
        int at = rows.FindIndex(r => r.Z > z);
        if (at < 0) at = rows.Count;
        return new(level with { Rows = rows.Insert(at, new EditRow(z, cards.ToImmutableList())) }, Selection.OfRow(at));
    }

    /// <summary>A copy of row <paramref name="row"/> at <paramref name="z"/>, with everything it carries.</summary>
    public static Edited CopyRow(LevelDocument level, int row, float z)
    {
        var copy = level.Rows![row] with { Z = z };
        var added = AddRow(level, z, []);
        return added with { Level = added.Level with { Rows = added.Level.Rows!.SetItem(added.Selection.Row, copy) } };
    }

    /// <summary>A row pasted from another level or another place: <paramref name="row"/> as it was, at <paramref name="z"/>.</summary>
    public static Edited PasteRow(LevelDocument level, EditRow row, float z)
    {
        var added = AddRow(level, z, []);
        return added with { Level = added.Level with { Rows = added.Level.Rows!.SetItem(added.Selection.Row, row with { Z = z }) } };
    }

    public static Edited MoveRow(LevelDocument level, int row, float z) =>
        new(level with { Rows = level.Rows!.SetItem(row, level.Rows[row] with { Z = z }) }, Selection.OfRow(row));

    public static Edited DeleteRow(LevelDocument level, int row)
    {
        var rows = level.Rows!.RemoveAt(row);
        var sel = rows.Count == 0 ? Selection.None : Selection.OfRow(Math.Min(row, rows.Count - 1));
        return new(level with { Rows = rows }, sel);
    }

    /// <summary>
    /// A card added to a row at <paramref name="x"/>. The cards already there keep where they lie: a card spread by
    /// default is given its x first, or it would shift when the row's count changes.
    /// </summary>
    public static Edited AddCard(LevelDocument level, int row, EditCard card)
    {
        var r = PinSpread(level, row);
        int at = r.Cards.Count;
        if (card.X is float x)
        {
            at = r.Cards.FindIndex(c => c.X > x);
            if (at < 0) at = r.Cards.Count;
        }
        var rows = level.Rows!.SetItem(row, r with { Cards = r.Cards.Insert(at, card) });
        return new(level with { Rows = rows }, Selection.OfCard(row, at));
    }

    /// <summary>Card <paramref name="card"/> of row <paramref name="row"/> moved to <paramref name="x"/>, or into another row.</summary>
    public static Edited MoveCard(LevelDocument level, int row, int card, int toRow, float x)
    {
        if (toRow == row)
        {
            var r = PinSpread(level, row);
            var moved = r with { Cards = r.Cards.SetItem(card, r.Cards[card] with { X = x }) };
            return new(level with { Rows = level.Rows!.SetItem(row, moved) }, Selection.OfCard(row, card));
        }
        var taken = level.Rows![row].Cards[card] with { X = x };
        var without = DeleteCard(level, row, card).Level;
        return AddCard(without, toRow, taken);
    }

    public static Edited DeleteCard(LevelDocument level, int row, int card)
    {
        var r = PinSpread(level, row);
        var cards = r.Cards.RemoveAt(card);
        var sel = cards.Count == 0 ? Selection.OfRow(row) : Selection.OfCard(row, Math.Min(card, cards.Count - 1));
        return new(level with { Rows = level.Rows!.SetItem(row, r with { Cards = cards }) }, sel);
    }

    public static Edited SetCard(LevelDocument level, int row, int card, string notation)
    {
        var r = level.Rows![row];
        var rows = level.Rows.SetItem(row, r with { Cards = r.Cards.SetItem(card, r.Cards[card] with { Card = notation }) });
        return new(level with { Rows = rows }, Selection.OfCard(row, card));
    }

    public static Edited SetRow(LevelDocument level, int row, Func<EditRow, EditRow> change) =>
        new(level with { Rows = level.Rows!.SetItem(row, change(level.Rows[row])) }, Selection.OfRow(row));

    public static Edited SetHandCard(LevelDocument level, int index, string notation) =>
        new(level with { InitialHand = level.InitialHand!.SetItem(index, notation) }, Selection.OfHand(index));

    /// <summary>A card put on the hand below <paramref name="after"/> (on top when -1).</summary>
    public static Edited AddHandCard(LevelDocument level, int after, string notation)
    {
        var hand = level.InitialHand ?? ImmutableList<string>.Empty;
        int at = Math.Clamp(after + 1, 0, hand.Count);
        return new(level with { InitialHand = hand.Insert(at, notation) }, Selection.OfHand(at));
    }

    public static Edited DeleteHandCard(LevelDocument level, int index)
    {
        var hand = level.InitialHand!.RemoveAt(index);
        return new(level with { InitialHand = hand }, hand.Count == 0 ? Selection.None : Selection.OfHand(Math.Min(index, hand.Count - 1)));
    }

    /// <summary>
    /// The row with every card given the x it already lies at. Only a row whose cards are all spread by default is
    /// touched, and only when its count is about to change or a card moves; a row that mixes is left as it is.
    /// </summary>
    private static EditRow PinSpread(LevelDocument level, int row)
    {
        var r = level.Rows![row];
        if (r.Cards.Count == 0 || r.Cards.Any(c => c.X != null)) return r;
        return r with { Cards = r.Cards.Select((c, i) => c with { X = (float)Math.Round((decimal)level.DefaultX(i, r.Cards.Count), 4) }).ToImmutableList() };
    }
}
