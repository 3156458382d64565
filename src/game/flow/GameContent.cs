/*
 * Loads the game's content through a content store and checks it as a whole, gathering faults in
 * one list instead of stopping at the first. Load and Check both run TryLoad, which reads the
 * catalogue first, then the rules, settings and shop, and last the levels and cycles, which are
 * checked and turned into ready objects. Load throws when the list holds anything, while Check
 * only hands the list back. LoadCatalogue and ShopPrices work on the static Store instead, so that
 * has to be set before they are called. Sprites is one static library shared by both routes.
 */
using Game.Scripts.Gameplay.Cards;
using Platform;
using Platform.Content;
using Platform.Rendering;

namespace Game.Scripts.Core;

/// <summary>One problem found in the content: the file, the place in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Place, string Message)
{
    /// <summary>
    /// An empty place means the problem concerns the file as a whole, so the middle part is dropped
    /// and no stray colon is printed.
    /// </summary>
    public override string ToString() => Place.Length == 0 ? $"{File}: {Message}" : $"{File}: {Place}: {Message}";
}

/// <summary>A level as loaded and checked: its file, its parsed layout and its cards.</summary>
public sealed record LoadedLevel(string ResourcePath, LevelFile File, List<CardData> InitialHand, List<LoadedRow> Rows);

/// <summary>
/// X is the final sideways position, either given by the file or worked out from the card's index,
/// so users of a loaded row need no lane rule of their own.
/// </summary>
public sealed record LoadedRow(float Z, List<(CardData Card, float X)> Cards, string? Animation);

/// <summary>Everything the game reads from the content folder, checked as a whole before any window opens.</summary>
public sealed class LoadedContent
{
    public required ContentStore Store { get; init; }
    public required DefsFacade Catalogue { get; init; }
    public required PlayCardStrategy PlayRule { get; init; }
    public required ProgressionFile Progression { get; init; }
    public required List<LoadedLevel> Tutorials { get; init; }
    public required List<LoadedLevel> Levels { get; init; }
    public required List<CycleSetup> Cycles { get; init; }
    public required TuningFile Tuning { get; init; }
}

/// <summary>
/// Loads and checks the game's content. Data assets are reached by resource path through one
/// <see cref="ContentStore"/>; sprites by name through one <see cref="SpriteLibrary"/>.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Resource paths carry no extension here; the checks append ".json" only to name the file in a
    /// problem.
    /// </summary>
    public const string ProgressionPath = "Game/Progression";
    public const string TuningPath = "Game/Tuning";
    public const string PlayRulePath = "Rules/ClassicPlay";
    public const string ShopPath = "Game/Shop";
    /// <summary>Lanes of rows whose cards give no x, by number of cards.</summary>
    public const float LaneSpacing = 0.4f;
    /// <summary>
    /// The limit is inclusive and applies to given and computed positions alike. At the default
    /// spacing four cards reach exactly 0.6, so a row of five or more has to give x for its outer
    /// cards.
    /// </summary>
    public const float TrackHalfWidth = 0.6f;

    /// <summary>
    /// Stays null until the setter runs; the getter turns that into a clear exception. Load, Check
    /// and CheckLevel do not read it.
    /// </summary>
    private static ContentStore? _store;

    public static ContentStore Store
    {
        get => _store ?? throw new InvalidOperationException("The content folder has not been set.");
        set => _store = value;
    }

    /// <summary>
    /// Face sprites and reward pictures come from here even when a check is run on a store passed
    /// in by the caller.
    /// </summary>
    public static SpriteLibrary Sprites { get; } = new();

    /// <summary>The default content folder: next to the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Passes no problem list, so the first pickup rule that fails to load throws a
    /// ContentException, whereas a bad colour or a blank sprite name goes by without a report.
    /// </summary>
    public static DefsFacade LoadCatalogue(string resourcePath)
    {
        var facade = Store.Load<DefsFacade>(resourcePath);
        ResolveCatalogue(Store, facade, resourcePath, problems: null);
        return facade;
    }

    /// <summary>
    /// Fills in the sprite and pickup rule of each definition in place. Values already set are
    /// kept, so running it again over the same object does not replace them. The problem list
    /// decides the mode: with null, a failing rule throws; with a list, it is recorded and the loop
    /// goes on.
    /// </summary>
    private static void ResolveCatalogue(ContentStore store, DefsFacade facade, string path, List<ContentProblem>? problems)
    {
        var file = path + ".json";
        var collection = facade.CardsRepository.Collection;
        var reported = new HashSet<string>(StringComparer.Ordinal); // a rule shared by many kinds is reported once
        for (int i = 0; i < collection.Length; i++)
        {
            var d = collection[i];
            string place = $"cardsRepository.collection[{i}]";
            // An enum variable can hold a number that has no named member, so the value is tested
            // here and reported as its number.
            if (!Enum.IsDefined(d.Color)) problems?.Add(new(file, place + ".color", $"{(int)d.Color} is not a colour"));
            if (string.IsNullOrWhiteSpace(d.SpriteName)) problems?.Add(new(file, place + ".sprite", "the kind has no face sprite"));
            else d.Sprite ??= Sprites.Get(d.SpriteName);
            // Only a kind that names a rule file and has no rule yet is loaded here. A kind with
            // neither is left for CheckCatalogue to report.
            if (d.PickupStrategyPath is { Length: > 0 } rulePath && d.PickupStrategy == null)
            {
                try
                {
                    d.PickupStrategy = store.Load<PickupStrategy>(rulePath);
                }
                catch (ContentException e)
                {
                    // A bare throw keeps the stack trace of the failed load.
                    if (problems == null) throw;
                    // Reporting is keyed by rule path, so if three kinds name the same broken
                    // rule, only the first one met adds a problem.
                    if (!reported.Add(rulePath)) continue;
                    // A rule file that is there but unreadable is wrong in itself; a missing one is the catalogue's mistake.
                    if (store.Exists(rulePath)) problems.Add(new(e.ResourcePath, "", StripPrefix(e.Message, e.ResourcePath)));
                    else problems.Add(new(file, place + ".pickupStrategy", $"no pickup rule at '{rulePath}': {StripPrefix(e.Message, e.ResourcePath)}"));
                }
            }
        }
    }

    /// <summary>Loads all content; throws a <see cref="ContentCheckException"/> listing every problem found.</summary>
    public static LoadedContent Load(ContentStore store)
    {
        // A non-empty list is enough to throw, because TryLoad can still return an object after
        // leaving out faulty levels or cycles.
        var problems = new List<ContentProblem>();
        var content = TryLoad(store, problems);
        if (problems.Count > 0 || content == null) throw new ContentCheckException(problems);
        return content;
    }

    /// <summary>Every problem of the content folder, one per line; empty when the content is sound.</summary>
    public static List<ContentProblem> Check(ContentStore store)
    {
        // The loaded content is dropped; only the list matters, and content faults end up in it
        // rather than as a ContentException.
        var problems = new List<ContentProblem>();
        TryLoad(store, problems);
        return problems;
    }

    /// <summary>
    /// Turns a ContentException into one problem and a null result, so the caller can go on to the
    /// next file. Other exceptions are not caught and end the whole run.
    /// </summary>
    private static T? Try<T>(ContentStore store, string path, List<ContentProblem> problems) where T : class
    {
        try { return store.Load<T>(path); }
        catch (ContentException e)
        {
            problems.Add(new(e.ResourcePath, "", StripPrefix(e.Message, e.ResourcePath)));
            return null;
        }
    }

    /// <summary>
    /// Removes what ContentProblem prints itself, so the path does not appear twice. For the path
    /// Game/Tuning, "content error: Game/Tuning: bad value" becomes "bad value". A message without
    /// these openings is returned unchanged.
    /// </summary>
    private static string StripPrefix(string message, string resourcePath)
    {
        const string prefix = "content error: ";
        // The general prefix has to go first, since the path is only recognised at the very start
        // of the text.
        if (message.StartsWith(prefix, StringComparison.Ordinal)) message = message[prefix.Length..];
        if (message.StartsWith(resourcePath + ": ", StringComparison.Ordinal)) message = message[(resourcePath.Length + 2)..];
        return message;
    }

    /// <summary>
    /// Returns null only when the catalogue, play rule, progression or tuning is missing. Other
    /// faults leave the result non-null, so a caller must look at the problem list as well.
    /// </summary>
    private static LoadedContent? TryLoad(ContentStore store, List<ContentProblem> problems)
    {
        // The catalogue comes first because cards in the levels are looked up in it. If it fails
        // to load, the levels are still read and checked for everything that does not need it.
        var catalogue = Try<DefsFacade>(store, DefsFacade.ResourcePath, problems);
        if (catalogue != null) ResolveCatalogue(store, catalogue, DefsFacade.ResourcePath, problems);
        var playRule = Try<PlayCardStrategy>(store, PlayRulePath, problems);
        var progression = Try<ProgressionFile>(store, ProgressionPath, problems);
        var tuning = Try<TuningFile>(store, TuningPath, problems);
        // The shop is checked but not kept in the result; ShopPrices asks the static Store for it
        // when the prices are wanted.
        if (Try<ShopFile>(store, ShopPath, problems) is { } shop) CheckShop(shop, problems);

        // Runs after ResolveCatalogue, as it inspects the pickup rules that step filled in.
        if (catalogue != null) CheckCatalogue(catalogue, problems);

        var tutorials = new List<LoadedLevel>();
        var levels = new List<LoadedLevel>();
        var cycles = new List<CycleSetup>();
        if (progression != null)
        {
            string file = ProgressionPath + ".json";
            if (progression.LevelsInCycle < 1) problems.Add(new(file, "levelsInCycle", $"must be at least 1, got {progression.LevelsInCycle}"));
            if (progression.CoinsPerLevel < 0) problems.Add(new(file, "coinsPerLevel", $"must not be negative, got {progression.CoinsPerLevel}"));
            // A missing list counts as zero, so either list may be absent as long as the other has
            // an entry.
            if ((progression.Tutorials?.Count ?? 0) + (progression.Levels?.Count ?? 0) == 0) problems.Add(new(file, "levels", "there are no levels"));
            if (progression.Cycles is not { Count: > 0 }) problems.Add(new(file, "cycles", "the cycle list is empty"));
            LoadLevels(store, progression.Tutorials, tutorials, catalogue, problems);
            LoadLevels(store, progression.Levels, levels, catalogue, problems);
            // A missing cycle list was reported just above, so an empty one stands in and the loop
            // does nothing.
            foreach (var (path, i) in (progression.Cycles ?? new()).Select((p, i) => (p, i)))
            {
                var cycle = Try<CycleFile>(store, path, problems);
                if (cycle != null) cycles.Add(ToCycleSetup(path, cycle, problems));
            }
        }

        if (catalogue == null || playRule == null || progression == null || tuning == null) return null;
        return new LoadedContent
        {
            Store = store, Catalogue = catalogue, PlayRule = playRule, Progression = progression,
            Tutorials = tutorials, Levels = levels, Cycles = cycles, Tuning = tuning,
        };
    }

    /// <summary>The upgrade prices, as checked with the rest of the content.</summary>
    public static IReadOnlyList<int> ShopPrices() => Store.Load<ShopFile>(ShopPath).Prices ?? new List<int>();

    /// <summary>
    /// Zero is accepted as a price; an absent or empty list is one problem and ends the check, as
    /// there are no entries to look at.
    /// </summary>
    private static void CheckShop(ShopFile shop, List<ContentProblem> problems)
    {
        string file = ShopPath + ".json";
        if (shop.Prices is not { Count: > 0 }) { problems.Add(new(file, "prices", "the price list is empty")); return; }
        for (int i = 0; i < shop.Prices.Count; i++)
            if (shop.Prices[i] < 0) problems.Add(new(file, $"prices[{i}]", $"a price must not be negative, got {shop.Prices[i]}"));
    }

    /// <summary>
    /// Checks rules that concern the catalogue as a whole or need the resolved pickup rules. A kind
    /// whose rule path failed to load is not reported again, because its path is not empty.
    /// </summary>
    private static void CheckCatalogue(DefsFacade facade, List<ContentProblem> problems)
    {
        string file = DefsFacade.ResourcePath + ".json";
        var collection = facade.CardsRepository.Collection;
        if (collection.Length == 0) problems.Add(new(file, "cardsRepository.collection", "the catalogue is empty"));
        bool anyForHand = false;
        for (int i = 0; i < collection.Length; i++)
        {
            var d = collection[i];
            anyForHand |= d.CanPlaceInHand;
            // Any kind can meet a top card it does not match, so every kind needs a pickup rule.
            if (d.PickupStrategy == null && string.IsNullOrEmpty(d.PickupStrategyPath))
                problems.Add(new(file, $"cardsRepository.collection[{i}].pickupStrategy", $"{d} can be touched and not played but has no pickup rule"));
            // The pattern matches only the random pickup rule, and only with a negative amount; an
            // amount of zero passes.
            if (d.PickupStrategy is PickUpNRandomCards { amount: < 0 } r)
                problems.Add(new(file, $"cardsRepository.collection[{i}].pickupStrategy", $"a random pickup rule draws {r.amount} cards"));
        }
        // An empty catalogue also ends up here, so it yields two problems.
        if (!anyForHand) problems.Add(new(file, "cardsRepository.collection", "no kind can be placed in the hand, so random pickups have nothing to draw"));
    }

    /// <summary>
    /// Appends the levels that pass, in the order of the paths. A rejected level leaves no gap, so
    /// with problems present an index in the result may not match the index in the path list.
    /// </summary>
    private static void LoadLevels(ContentStore store, List<string>? paths, List<LoadedLevel> into, DefsFacade? catalogue,
        List<ContentProblem> problems)
    {
        if (paths == null) return;
        for (int i = 0; i < paths.Count; i++)
        {
            var file = Try<LevelFile>(store, paths[i], problems);
            if (file == null) continue;
            var level = CheckLevel(paths[i], file, catalogue, problems);
            if (level != null) into.Add(level);
        }
    }

    /// <summary>Checks one level file against the level format and the catalogue.</summary>
    public static LoadedLevel? CheckLevel(string resourcePath, LevelFile level, DefsFacade? catalogue, List<ContentProblem> problems)
    {
        // The path may come with or without its extension; either way problems name the file with
        // a single ".json".
        string file = resourcePath.EndsWith(".json", StringComparison.Ordinal) ? resourcePath : resourcePath + ".json";
        // The list may already hold problems from other files, so this level is judged by whether
        // the count grows, not by whether the list is empty.
        int before = problems.Count;
        var hand = new List<CardData>();
        if (level.InitialHand is not { Count: > 0 }) problems.Add(new(file, "initialHand", "the hand needs at least one card"));
        else
            for (int i = 0; i < level.InitialHand.Count; i++)
                if (ParseCard(level.InitialHand[i], file, $"initialHand[{i}]", catalogue, problems, out var card))
                {
                    hand.Add(card);
                    // The lookup gives null here only without a catalogue, as ParseCard has
                    // already refused undefined cards, and the pattern below does not match null.
                    var d = catalogue?.CardsRepository.Get(card.Color, card.Value);
                    if (d is { CanPlaceInHand: false }) problems.Add(new(file, $"initialHand[{i}]", $"'{level.InitialHand[i]}' cannot be held in the hand"));
                }

        // The negated comparison also catches NaN, for which every ordering test is false; the
        // second test catches infinity.
        if (!(level.FinishZ > 0) || !float.IsFinite(level.FinishZ)) problems.Add(new(file, "finishZ", $"must be a positive distance, got {level.FinishZ}"));
        // Optional: no value means no check. A track ending exactly at the finish line passes, and
        // NaN fails through the negated comparison.
        if (level.TrackLength is float len && !(len >= level.FinishZ)) problems.Add(new(file, "trackLength", $"must reach the finish line at {level.FinishZ}, got {len}"));

        var rows = new List<LoadedRow>();
        if (level.Rows == null) problems.Add(new(file, "rows", "the level has no rows list (write [] for none)"));
        else
            for (int r = 0; r < level.Rows.Count; r++)
            {
                var row = level.Rows[r];
                string place = $"rows[{r}]";
                if (row == null) { problems.Add(new(file, place, "is empty")); continue; }
                // Both bounds are exclusive. With a start of 0 and a finish of 50, rows at 1 and
                // at 50 are refused and one at 1.5 is accepted.
                if (!float.IsFinite(row.Z) || row.Z <= level.PlayerStartZ + 1f || row.Z >= level.FinishZ)
                    problems.Add(new(file, place + ".z", $"{row.Z} is not between the start ({level.PlayerStartZ + 1f}) and the finish line ({level.FinishZ})"));
                if (row.Animation != null && !GameTemplates.RowAnimationNames.Contains(row.Animation))
                    problems.Add(new(file, place + ".animation", $"'{row.Animation}' is not a row animation ({string.Join(", ", GameTemplates.RowAnimationNames)})"));
                if (row.Cards is not { Count: > 0 }) { problems.Add(new(file, place + ".cards", "a row needs at least one card")); continue; }
                var cards = new List<(CardData, float)>();
                int n = row.Cards.Count;
                for (int c = 0; c < n; c++)
                {
                    var rc = row.Cards[c];
                    string cardPlace = $"{place}.cards[{c}]";
                    if (!ParseCard(rc.Card, file, cardPlace, catalogue, problems, out var card)) continue;
                    // Centres the row on x = 0. Three cards land at -0.4, 0 and 0.4; four at -0.6,
                    // -0.2, 0.2 and 0.6. The index counts cards that failed to parse too, so the
                    // others keep their places.
                    float x = rc.X ?? (c - (n - 1) / 2f) * LaneSpacing;
                    if (!float.IsFinite(x) || MathF.Abs(x) > TrackHalfWidth)
                        problems.Add(new(file, cardPlace + ".x", $"{x} is off the track (−{TrackHalfWidth} to {TrackHalfWidth})"));
                    cards.Add((card, x));
                }
                rows.Add(new LoadedRow(row.Z, cards, row.Animation));
            }

        // Lists built so far may hold faulty entries, since checking goes on after a fault;
        // returning null keeps them from being used.
        if (problems.Count > before) return null;
        return new LoadedLevel(resourcePath, level, hand, rows);
    }

    /// <summary>
    /// The out card is meant for use only when the result is true: it may also be filled in when
    /// the notation is valid but the catalogue has no such kind.
    /// </summary>
    private static bool ParseCard(string? text, string file, string place, DefsFacade? catalogue, List<ContentProblem> problems, out CardData card)
    {
        if (!CardNotation.TryParse(text, out card, out var error))
        {
            problems.Add(new(file, place, error));
            return false;
        }
        // Skipped without a catalogue, so one broken catalogue file does not add a problem for
        // each card of each level.
        if (catalogue != null && catalogue.CardsRepository.Get(card.Color, card.Value) == null)
        {
            problems.Add(new(file, place, $"'{text}' has no definition in the card catalogue"));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Returns a setup even for a faulty file, using fallback colours, so all its faults are found
    /// in one pass.
    /// </summary>
    private static CycleSetup ToCycleSetup(string path, CycleFile cycle, List<ContentProblem> problems)
    {
        string file = path + ".json";
        Color Parse(string? text, string field, Color fallback)
        {
            if (text == null) { problems.Add(new(file, field, "is missing")); return fallback; }
            if (Color.TryParseHex(text, out var c)) return c;
            problems.Add(new(file, field, $"'{text}' is not a colour; write #RRGGBB or #RRGGBBAA"));
            return fallback;
        }
        var top = Parse(cycle.SkyTop, "skyTop", Color.White);
        var bottom = Parse(cycle.SkyBottom, "skyBottom", Color.White);
        // The horizon is optional and takes the bottom colour when absent; a horizon that is
        // present but unreadable is reported and gets the same fallback.
        var horizon = cycle.SkyHorizon == null ? bottom : Parse(cycle.SkyHorizon, "skyHorizon", bottom);
        var fog = Parse(cycle.FogColor, "fogColor", Color.White);
        if (string.IsNullOrWhiteSpace(cycle.FutureReward)) problems.Add(new(file, "futureReward", "the cycle needs a reward picture"));
        return new CycleSetup
        {
            Name = cycle.Name ?? path,
            _skybox = new SkyMaterial(top, bottom, horizon),
            _fogColor = fog,
            _previousReward = string.IsNullOrWhiteSpace(cycle.PreviousReward) ? null : Sprites.Get(cycle.PreviousReward),
            _futureReward = string.IsNullOrWhiteSpace(cycle.FutureReward) ? null : Sprites.Get(cycle.FutureReward),
        };
    }
}

/// <summary>The content is not sound; <see cref="Problems"/> has one line per problem.</summary>
public sealed class ContentCheckException : Exception
{
    /// <summary>
    /// A single problem is printed in full, several as a count and the first one. FirstOrDefault
    /// keeps an empty list from throwing while the message is built.
    /// </summary>
    public ContentCheckException(IReadOnlyList<ContentProblem> problems)
        : base(problems.Count == 1 ? "content error: " + problems[0] : $"content error: {problems.Count} problems, first: {problems.FirstOrDefault()}")
        => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }
}
