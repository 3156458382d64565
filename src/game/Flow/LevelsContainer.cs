using Platform;

namespace Game.Scripts.Core;

/// <summary>The level catalogue: tutorials once, in order, then the main levels for ever.</summary>
public sealed class LevelsContainer : Component
{
    public List<Template<Level>> _listTutors = new();
    public List<Template<Level>> _listLevels = new();

    public int TutorialsCount => _listTutors.Count;

    /// <summary>Levels in the first pass: every tutorial and every main level once; after it the main levels repeat.</summary>
    public int SeasonLength => _listTutors.Count + _listLevels.Count;

    public Template<Level>? GetLevelTemplate(int lvl)
    {
        int t = _listTutors.Count, m = _listLevels.Count;
        if (lvl < 0) lvl = 0;
        if (lvl < t) return _listTutors[lvl];
        if (m == 0) return null;
        return _listLevels[(lvl - t) % m];
    }
}
