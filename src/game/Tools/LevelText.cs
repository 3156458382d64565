using Game.Scripts.Core;
using Game.Scripts.Editing;

namespace Game.Scripts.Tools;

/// <summary>
/// A level file as the shipped levels are written: keys in one fixed order, one row to a line, whole numbers with a
/// point, so a diff of two versions shows only what changed. It is the editor's writer, given a file with no
/// spellings of its own to keep.
/// </summary>
public static class LevelText
{
    private static readonly NumberSpellings Shipped = new([], wholeWithPoint: true);

    public static string Write(LevelFile level) => LevelJson.Write(LevelDocument.FromFile(level, spellings: Shipped));
}
