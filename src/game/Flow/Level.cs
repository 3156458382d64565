using Platform;

namespace Game.Scripts.Core;

public enum LevelType
{
    Main = 0,
    Tutorial = 1,
}

/// <summary>The root of every level instance; reports the level's end to the game flow.</summary>
public sealed class Level : Component
{
    public LevelType _levelType = LevelType.Main;

    public LevelType LevelType => _levelType;

    /// <summary>Display name of the level as authored (for logs and the autoplay report).</summary>
    public string Title { get; set; } = "";

    /// <summary>The key under which the string tables translate <see cref="Title"/>.</summary>
    public string TitleKey { get; set; } = "";

    /// <summary>The title in the language in use (the authored one in English).</summary>
    public string TitleIn(Platform.Languages.Localizer texts) => texts.Authored(TitleKey, Title);

    /// <summary>Cards in the hand when the level ended; -1 while it runs, or when it was ended without a count.</summary>
    public int CardsLeftAtFinish { get; private set; } = -1;

    public void CompleteLevel(int cardsLeft)
    {
        CardsLeftAtFinish = cardsLeft;
        GameManager.Instance?.OnLevelFinished(cardsLeft == 0);
    }
}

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

/// <summary>The cycle catalogue: consecutive groups of levels share a setup; setups repeat in order.</summary>
public sealed class CyclesContainer : Component
{
    public List<CycleSetup> _cycles = new();

    public CycleSetup? GetCycleSetup(int curLevel)
    {
        int c = _cycles.Count;
        if (c == 0) return null;
        int l = GameManager.Instance?.LevelsInCycle ?? 4;
        if (l < 1) l = 1; // a cycle length below 1 would divide by zero; the content check refuses it
        int cycle = curLevel / l;
        int index = cycle % c;
        if (index < 0) index = 0;
        return _cycles[index];
    }
}
