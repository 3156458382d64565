using Game.Scripts.Gameplay.Cards;
using Platform.Content;
using Platform.Rendering;

namespace Game.Scripts.Core;

/// <summary>
/// Reads the content folder through one <see cref="ContentStore"/> and hands what it reads to <see cref="ContentCheck"/>:
/// a file listed twice is read and told once, a file that cannot be read is one problem, and the content is handed
/// out only whole.
/// </summary>
internal static class ContentLoader
{
    /// <summary>The catalogue alone, checked as the whole content would check it (the facade's first use).</summary>
    public static DefsFacade LoadCatalogue(ContentStore store, string resourcePath)
    {
        var facade = store.Load<DefsFacade>(resourcePath);
        var problems = new List<ContentProblem>();
        if (ContentCheck.CheckCatalogueShape(facade, resourcePath, problems)) ResolveCatalogue(store, facade, resourcePath, null, new SpriteLibrary(), problems);
        if (problems.Count > 0) throw new ContentCheckException(problems);
        return facade;
    }

    /// <summary>
    /// Loads all content; throws a <see cref="ContentCheckException"/> listing every problem found. Given the names of
    /// the sprites the program can draw, a sprite named by the content must be one of them.
    /// </summary>
    public static LoadedContent Load(ContentStore store, IReadOnlySet<string>? sprites = null)
    {
        var problems = new List<ContentProblem>();
        var content = GuardedLoad(store, sprites, problems);
        var errors = problems.Where(p => !p.IsWarning).ToList();
        if (errors.Count > 0 || content == null) throw new ContentCheckException(errors);
        return content;
    }

    /// <summary>Every problem of the content folder, one per line; empty when the content is sound.</summary>
    public static List<ContentProblem> Check(ContentStore store, IReadOnlySet<string>? sprites = null)
    {
        var problems = new List<ContentProblem>();
        GuardedLoad(store, sprites, problems);
        return problems;
    }

    /// <summary>
    /// All content for the level editor: the level being edited (<paramref name="editedLevel"/>, "Levels/Main05") may
    /// have problems, which the editor shows in place; every other problem refuses the content as <see cref="Load"/>
    /// does. A level that fails keeps its place in the catalogue with a stand-in, which the editor replaces.
    /// </summary>
    public static LoadedContent LoadForEditing(ContentStore store, IReadOnlySet<string>? sprites, string editedLevel)
    {
        string file = editedLevel + ".json";
        var problems = new List<ContentProblem>();
        var content = GuardedLoad(store, sprites, problems);
        // Warnings (a text not yet translated) never refuse content, here no more than in the game.
        problems.RemoveAll(p => p.File == file || p.IsWarning);
        if (problems.Count > 0 || content == null) throw new ContentCheckException(problems);
        var standIn = new LoadedLevel(editedLevel, new LevelFile { Title = editedLevel, InitialHand = ["red 1"], FinishZ = 10f, Rows = [] },
            [new CardData(CardColor.Red, 1)], []);
        void Keep(List<string>? paths, List<LoadedLevel> levels)
        {
            for (int i = 0; i < (paths?.Count ?? 0); i++)
                if (paths![i] == editedLevel && (i >= levels.Count || levels[i].ResourcePath != editedLevel)) levels.Insert(Math.Min(i, levels.Count), standIn);
        }
        Keep(content.Progression.Tutorials, content.Tutorials);
        Keep(content.Progression.Levels, content.Levels);
        return content;
    }

    private static LoadedContent? GuardedLoad(ContentStore store, IReadOnlySet<string>? sprites, List<ContentProblem> problems)
    {
        try
        {
            return TryLoad(store, sprites, problems);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The check's promise is one line per problem: a fault of the checker itself is one more line, not a crash.
            problems.Add(new(store.Root, "", $"the content check stopped on something it does not know how to tell: {e.Message}"));
            return null;
        }
    }

    private static T? Try<T>(ContentStore store, string path, List<ContentProblem> problems) where T : class
    {
        try { return store.Load<T>(path); }
        catch (ContentException e)
        {
            problems.Add(ContentProblem.Unreadable(e));
            return null;
        }
    }

    /// <summary>A file named by a list entry of another file: a null or refused path is the listing file's mistake.</summary>
    private static T? TryListed<T>(ContentStore store, string? path, string listingFile, string place, List<ContentProblem> problems) where T : class
    {
        if (path == null)
        {
            string example = typeof(T) == typeof(CycleFile) ? "Cycles/Dawn" : "Levels/Main01";
            problems.Add(new(listingFile, place, $"is null; write a resource path like \"{example}\""));
            return null;
        }
        try { return store.Load<T>(path); }
        catch (ContentException e) when (e.FilePath == null)
        {
            problems.Add(new(listingFile, place, StripPrefix(e.Message, e.ResourcePath)));
            return null;
        }
        catch (ContentException e) when (e.InnerException is FileNotFoundException or DirectoryNotFoundException)
        {
            problems.Add(new(listingFile, place, $"{e.ResourcePath}: file not found"));
            return null;
        }
        catch (ContentException e)
        {
            problems.Add(ContentProblem.Unreadable(e));
            return null;
        }
    }

    public static string StripPrefix(string message, string resourcePath)
    {
        const string prefix = "content error: ";
        if (message.StartsWith(prefix, StringComparison.Ordinal)) message = message[prefix.Length..];
        if (message.StartsWith(resourcePath + ": ", StringComparison.Ordinal)) message = message[(resourcePath.Length + 2)..];
        return message;
    }

    private static LoadedContent? TryLoad(ContentStore store, IReadOnlySet<string>? sprites, List<ContentProblem> problems)
    {
        var library = new SpriteLibrary();
        var catalogue = Try<DefsFacade>(store, DefsFacade.ResourcePath, problems);
        if (catalogue != null && !ContentCheck.CheckCatalogueShape(catalogue, DefsFacade.ResourcePath, problems)) catalogue = null;
        if (catalogue != null) ResolveCatalogue(store, catalogue, DefsFacade.ResourcePath, sprites, library, problems);
        var playRule = Try<PlayCardStrategy>(store, GameContent.PlayRulePath, problems);
        var progression = Try<ProgressionFile>(store, GameContent.ProgressionPath, problems);
        var tuning = Try<TuningFile>(store, GameContent.TuningPath, problems);
        if (tuning != null) TuningCheck.Check(tuning, problems);
        var shop = Try<ShopFile>(store, GameContent.ShopPath, problems);
        if (shop != null) ContentCheck.CheckShop(shop, problems);

        if (catalogue != null) ContentCheck.CheckCatalogue(catalogue, problems);
        var drawable = ContentCheck.CheckFonts(store, problems);

        var tutorials = new List<LoadedLevel>();
        var levels = new List<LoadedLevel>();
        var cycles = new List<CycleSetup>();
        var levelFiles = new Dictionary<string, LevelFile>(StringComparer.Ordinal);
        if (progression != null)
        {
            string file = GameContent.ProgressionPath + ".json";
            ContentCheck.CheckProgression(progression, problems);
            if (!problems.Any(p => p.File == file && p.Place is "levels" or "tutorials"))
            {
                var checkedLevels = new Dictionary<string, LoadedLevel?>(StringComparer.Ordinal);
                float cardWidth = tuning?.Card?.Width ?? TrackLayout.DefaultCardWidth;
                LoadLevels(store, progression.Tutorials, "tutorials", tutorials, catalogue, cardWidth, checkedLevels, levelFiles, problems);
                LoadLevels(store, progression.Levels, "levels", levels, catalogue, cardWidth, checkedLevels, levelFiles, problems);
            }
            if (progression.Cycles is { Count: <= ContentLimits.MaxCycles })
                for (int i = 0; i < progression.Cycles.Count; i++)
                {
                    var path = progression.Cycles[i];
                    var cycle = TryListed<CycleFile>(store, path, file, $"cycles[{i}]", problems);
                    if (cycle != null) cycles.Add(ContentCheck.ToCycleSetup(path!, i, cycle, sprites, library, problems));
                }
        }

        var authored = new List<StringsCheck.AuthoredText>();
        // Every level file read, sound or not: a level refused for its cards still has its title and hints translated.
        foreach (var (path, level) in levelFiles)
        {
            authored.Add(new(path + ".json", "title", TextKeys.LevelTitle(path), level.Title));
            int hints = 0;
            for (int r = 0; r < (level.Rows?.Count ?? 0); r++)
                if (level.Rows![r]?.Hint is { } hint) authored.Add(new(path + ".json", $"rows[{r}].hint", TextKeys.LevelHint(path, ++hints), hint));
        }
        foreach (var cycle in cycles) authored.Add(new(cycle.ResourcePath + ".json", "name", TextKeys.CycleName(cycle.ResourcePath), cycle.Name));
        if (tuning?.Hand?.OneCardLeftText is { } word) authored.Add(new(GameContent.TuningPath + ".json", "hand.oneCardLeftText", TextKeys.OneCardLeft, word));
        // A listed level whose file could not be read is told as such: its texts in the tables are not told as unused too.
        var unread = (progression?.Tutorials ?? []).Concat(progression?.Levels ?? [])
            .Where(p => p != null && !levelFiles.ContainsKey(p)).Select(p => TextKeys.LevelKeys(p!)).ToList();
        var strings = StringsCheck.Load(store, drawable, authored, problems, unread);

        if (catalogue == null || playRule == null || progression == null || tuning == null || shop == null) return null;
        return new LoadedContent
        {
            Store = store, Catalogue = catalogue, PlayRule = playRule, Progression = progression,
            Tutorials = tutorials, Levels = levels, Cycles = cycles, Tuning = tuning, Shop = shop, Sprites = library,
            Strings = strings, Warnings = problems.Where(p => p.IsWarning).ToList(),
        };
    }

    /// <summary>A level listed more than once is checked, and its problems told, once.</summary>
    private static void LoadLevels(ContentStore store, List<string>? paths, string listName, List<LoadedLevel> into, DefsFacade? catalogue,
        float cardWidth, Dictionary<string, LoadedLevel?> checkedLevels, Dictionary<string, LevelFile> files, List<ContentProblem> problems)
    {
        if (paths == null) return;
        for (int i = 0; i < paths.Count; i++)
        {
            if (paths[i] is { } known && checkedLevels.TryGetValue(known, out var seen))
            {
                if (seen != null) into.Add(seen);
                continue;
            }
            var file = TryListed<LevelFile>(store, paths[i], GameContent.ProgressionPath + ".json", $"{listName}[{i}]", problems);
            var level = file == null ? null : ContentCheck.CheckLevel(paths[i], file, catalogue, problems, cardWidth);
            if (paths[i] != null && file != null)
            {
                checkedLevels[paths[i]] = level;
                files[paths[i]] = file;
            }
            if (level != null) into.Add(level);
        }
    }

    private static void ResolveCatalogue(ContentStore store, DefsFacade facade, string path, IReadOnlySet<string>? sprites, SpriteLibrary library,
        List<ContentProblem> problems)
    {
        var file = path + ".json";
        var collection = facade.CardsRepository.Collection;
        // A rule shared by many kinds is checked and reported once; one that fails is not handed to the game.
        var rules = new Dictionary<string, PickupStrategy?>(StringComparer.Ordinal);
        for (int i = 0; i < collection.Length; i++)
        {
            var d = collection[i];
            string place = $"cardsRepository.collection[{i}]";
            if (!Enum.IsDefined(d.Color)) problems.Add(new(file, place + ".color", $"{(int)d.Color} is not a colour"));
            if (string.IsNullOrWhiteSpace(d.SpriteName)) problems.Add(new(file, place + ".sprite", "the kind has no face sprite"));
            else if (sprites != null && !sprites.Contains(d.SpriteName)) problems.Add(new(file, place + ".sprite", ContentCheck.UnknownSprite(d.SpriteName)));
            else d.Sprite ??= library.Get(d.SpriteName);
            if (d.PickupStrategyPath is not { Length: > 0 } rulePath || d.PickupStrategy != null) continue;
            if (!rules.TryGetValue(rulePath, out var rule))
            {
                try
                {
                    rule = store.Load<PickupStrategy>(rulePath);
                    if (!ContentCheck.CheckPickupRule(rule, rulePath, problems)) rule = null;
                }
                catch (ContentException e)
                {
                    // A rule file that is there but unreadable is wrong in itself; a missing one is the catalogue's mistake.
                    if (SafeExists(store, rulePath)) problems.Add(ContentProblem.Unreadable(e));
                    else problems.Add(new(file, place + ".pickupStrategy", $"no pickup rule at '{rulePath}': {StripPrefix(e.Message, e.ResourcePath)}"));
                }
                rules[rulePath] = rule;
            }
            d.PickupStrategy = rule;
        }
    }

    private static bool SafeExists(ContentStore store, string path)
    {
        try { return store.Exists(path); }
        catch (ContentException) { return false; }
    }
}
