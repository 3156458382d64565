/*
 * Holds parsed content files to the game's rules and turns levels and cycles into the objects the
 * game runs on. Each check appends to the problem list the caller passes in and goes on past most
 * failures, so one pass tells an author about many mistakes at once. Where a check must say
 * whether it succeeded, it often compares the list's count with the count on entry.
 * CheckCatalogueShape has to return true before CheckCatalogue runs, because the latter reads the
 * collection and its entries without null tests. CheckLevel leans on the private helpers for
 * cards, slides, distances and crowds, and hands back a level only when nothing was added. The
 * class keeps no state of its own.
 */
using Game.Scripts.Gameplay.Cards;
using Platform;
using Platform.Audio;
using Platform.Content;
using Platform.Rendering;

namespace Game.Scripts.Core;

/// <summary>
/// Holds what was read to the content's rules and limits (<see cref="ContentLimits"/>; the tuning in
/// <see cref="TuningCheck"/>): each problem names its file, its place and what is wrong, and a part that fails is
/// not handed to the game.
/// </summary>
internal static class ContentCheck
{
    /// <summary>The catalogue's lists are there and hold no null entry; false when the rest cannot be read.</summary>
    public static bool CheckCatalogueShape(DefsFacade facade, string path, List<ContentProblem> problems)
    {
        var file = path + ".json";
        if (facade._cardsRepository == null) { problems.Add(new(file, "cardsRepository", "is null")); return false; }
        var collection = facade.CardsRepository.Collection;
        if (collection == null) { problems.Add(new(file, "cardsRepository.collection", "is null; list the kinds of card")); return false; }
        // Too many kinds is a problem but not a reason to return false: the list can still be
        // read, so the later checks may go on.
        if (collection.Length > ContentLimits.MaxCatalogueKinds)
            problems.Add(new(file, "cardsRepository.collection", $"has {collection.Length} kinds, more than {ContentLimits.MaxCatalogueKinds}"));
        // Falls only for a null entry. The loop still runs to the end, so every null entry is told
        // in one go.
        bool sound = true;
        for (int i = 0; i < collection.Length; i++)
            if (collection[i] == null) { problems.Add(new(file, $"cardsRepository.collection[{i}]", "is null")); sound = false; }
        return sound;
    }

    /// <summary>A random rule draws a bounded number of cards, and a rule names a card template that exists.</summary>
    public static bool CheckPickupRule(PickupStrategy rule, string path, List<ContentProblem> problems)
    {
        string file = path + ".json";
        // The list may already hold problems from other files; only what this rule adds may fail
        // it.
        int before = problems.Count;
        // A null amount means the rule has no count to check, as with PickupSameCard. A rule of
        // another kind gives two nulls and so passes both tests below.
        var (template, amount) = rule switch
        {
            PickUpNRandomCards r => (r.CardTemplateName, (int?)r.amount),
            PickupSameCard s => (s.CardTemplateName, null),
            _ => (null, null),
        };
        // Zero is allowed: the draw loop in PickUpNRandomCards then runs no times and the hand
        // gets no cards.
        if (amount is int n && (n < 0 || n > ContentLimits.MaxPickupAmount))
            problems.Add(new(file, "amount", $"must be between 0 and {ContentLimits.MaxPickupAmount} cards, got {n}"));
        // A rule that names no template passes here; only a name that was written is compared.
        if (template != null && template != CardTemplates.CardTemplateName)
            problems.Add(new(file, "cardTemplate", $"'{template}' is not a card template (only \"{CardTemplates.CardTemplateName}\" exists)"));
        return problems.Count == before;
    }

    /// <summary>The progression's numbers and lists are within the limits; its levels and cycles are checked as they load.</summary>
    public static void CheckProgression(ProgressionFile progression, List<ContentProblem> problems)
    {
        string file = GameContent.ProgressionPath + ".json";
        if (progression.LevelsInCycle < 1 || progression.LevelsInCycle > ContentLimits.MaxLevelsInCycle)
            problems.Add(new(file, "levelsInCycle", $"must be between 1 and {ContentLimits.MaxLevelsInCycle}, got {progression.LevelsInCycle}"));
        // Zero coins is a valid setting, unlike zero levels in a cycle above.
        if (progression.CoinsPerLevel < 0 || progression.CoinsPerLevel > ContentLimits.MaxCoinsPerLevel)
            problems.Add(new(file, "coinsPerLevel", $"must be between 0 and {ContentLimits.MaxCoinsPerLevel}, got {progression.CoinsPerLevel}"));
        // The main levels repeat for ever after the tutorials: without one the game has nothing to go on with.
        if (progression.Levels is not { Count: > 0 }) problems.Add(new(file, "levels", "there are no main levels; list at least one"));
        else if (progression.Levels.Count > ContentLimits.MaxMainLevels)
            problems.Add(new(file, "levels", $"lists {progression.Levels.Count} levels, more than {ContentLimits.MaxMainLevels}"));
        // The tutorials are optional: with a null list the comparison with the limit is false, so
        // nothing is told and Count is not read inside.
        if (progression.Tutorials?.Count > ContentLimits.MaxTutorials)
            problems.Add(new(file, "tutorials", $"lists {progression.Tutorials.Count} levels, more than {ContentLimits.MaxTutorials}"));
        // The pattern fails for a null list and for an empty one alike, so the branch below can
        // read Count.
        if (progression.Cycles is not { Count: > 0 }) problems.Add(new(file, "cycles", "the cycle list is empty"));
        else if (progression.Cycles.Count > ContentLimits.MaxCycles)
            problems.Add(new(file, "cycles", $"lists {progression.Cycles.Count} cycles, more than {ContentLimits.MaxCycles}"));
    }

    /// <summary>
    /// A missing or empty list ends the check, as there is nothing to measure. An overlong list is
    /// told and its entries are still checked, so a list that is too long and holds a negative
    /// price gives both problems. A price of 0 passes.
    /// </summary>
    public static void CheckShop(ShopFile shop, List<ContentProblem> problems)
    {
        string file = GameContent.ShopPath + ".json";
        if (shop.Prices is not { Count: > 0 }) { problems.Add(new(file, "prices", "the price list is empty")); return; }
        if (shop.Prices.Count > ContentLimits.MaxShopPrices)
            problems.Add(new(file, "prices", $"lists {shop.Prices.Count} prices, more than {ContentLimits.MaxShopPrices}"));
        for (int i = 0; i < shop.Prices.Count; i++)
            if (shop.Prices[i] < 0 || shop.Prices[i] > ContentLimits.MaxPrice)
                problems.Add(new(file, $"prices[{i}]", $"a price must be between 0 and {ContentLimits.MaxPrice}, got {shop.Prices[i]}"));
    }

    /// <summary>
    /// Needs a catalogue that CheckCatalogueShape has accepted, since a null entry would throw
    /// here. An empty catalogue gives two problems: that it is empty, and that no kind can be
    /// placed in the hand.
    /// </summary>
    public static void CheckCatalogue(DefsFacade facade, List<ContentProblem> problems)
    {
        string file = DefsFacade.ResourcePath + ".json";
        var collection = facade.CardsRepository.Collection;
        if (collection.Length == 0) problems.Add(new(file, "cardsRepository.collection", "the catalogue is empty"));
        bool anyForHand = false;
        for (int i = 0; i < collection.Length; i++)
        {
            var d = collection[i];
            // One kind that can be held is enough, so the flag only ever turns on.
            anyForHand |= d.CanPlaceInHand;
            // Any kind can meet a top card it does not match, so every kind needs a pickup rule.
            if (d.PickupStrategy == null && string.IsNullOrEmpty(d.PickupStrategyPath))
                problems.Add(new(file, $"cardsRepository.collection[{i}].pickupStrategy", $"{d} can be touched and not played but has no pickup rule"));
        }
        if (!anyForHand) problems.Add(new(file, "cardsRepository.collection", "no kind can be placed in the hand, so random pickups have nothing to draw"));
    }

    /// <summary>
    /// Every font the game draws with is opened and read as the rasteriser would: a bad one would crash the window.
    /// Returns the characters every font draws (a text is drawn bold and regular), or null when a font is unusable.
    /// </summary>
    public static HashSet<int>? CheckFonts(ContentStore store, List<ContentProblem> problems)
    {
        // Stays null until the first usable font is read, which tells "no font yet" from "no
        // characters in common".
        HashSet<int>? drawable = null;
        bool sound = true;
        foreach (var name in GameContent.FontFiles)
        {
            string path = $"{GameContent.FontFolder}/{name}";
            try
            {
                var bytes = store.LoadBytes(path);
                // The font is tested before its characters are read, so Codepoints is not called
                // on bytes already found unusable. The loop then goes on, so that every bad font
                // is told.
                if (FontCheck.Problem(bytes) is { } why)
                {
                    problems.Add(new(path, "", $"not a font the game can use: {why}"));
                    sound = false;
                    continue;
                }
                var these = FontCheck.Codepoints(bytes);
                // The first font's set is the start and each later font can only shrink it: fonts
                // drawing {65, 66} and {66, 67} leave {66}, the one character that shows in both.
                if (drawable == null) drawable = these;
                else drawable.IntersectWith(these);
            }
            catch (ContentException e)
            {
                problems.Add(new(path, "", ContentLoader.StripPrefix(e.Message, e.ResourcePath)));
                sound = false;
            }
        }
        // One bad font voids the whole result, because the set gathered from the others says
        // nothing about what that font can draw.
        return sound ? drawable : null;
    }

    /// <summary>
    /// Checks one level file against the level format, the limits and the catalogue. The card width (the tuned one)
    /// keeps a card that slides on its own clear of the other cards of its row.
    /// </summary>
    public static LoadedLevel? CheckLevel(string resourcePath, LevelFile level, DefsFacade? catalogue, List<ContentProblem> problems,
        float cardWidth = TrackLayout.DefaultCardWidth)
    {
        // The path may come with or without its extension; "levels/a" and "levels/a.json" are both
        // told as "levels/a.json".
        string file = resourcePath.EndsWith(".json", StringComparison.Ordinal) ? resourcePath : resourcePath + ".json";
        int before = problems.Count;
        var hand = new List<CardData>();
        if (ContentLimits.TooLong(level.Title) is { } longTitle) problems.Add(new(file, "title", longTitle));
        if (level.InitialHand is not { Count: > 0 }) problems.Add(new(file, "initialHand", "the hand needs at least one card"));
        else if (level.InitialHand.Count > ContentLimits.MaxInitialHand)
            problems.Add(new(file, "initialHand", $"has {level.InitialHand.Count} cards, more than {ContentLimits.MaxInitialHand}"));
        else
            for (int i = 0; i < level.InitialHand.Count; i++)
                if (ParseCard(level.InitialHand[i], file, $"initialHand[{i}]", catalogue, problems, out var card))
                {
                    // Added even when the next lines refuse it. That does no harm, because any
                    // problem makes the whole level null at the end.
                    hand.Add(card);
                    var d = catalogue?.CardsRepository.Get(card.Color, card.Value);
                    // Without a catalogue, d is null and the pattern does not match, so this rule
                    // is tested only when there is a catalogue to ask.
                    if (d is { CanPlaceInHand: false }) problems.Add(new(file, $"initialHand[{i}]", $"'{level.InitialHand[i]}' cannot be held in the hand"));
                }

        float start = level.PlayerStartZ;
        // Written as "not within" rather than "below or above" because NaN fails every comparison:
        // this form refuses it, the other would let it through. The range tests below do the same.
        if (!(start >= ContentLimits.MinPlayerStartZ && start <= ContentLimits.MaxPlayerStartZ))
            problems.Add(new(file, "playerStartZ", $"must be between {ContentLimits.MinPlayerStartZ} and {ContentLimits.MaxPlayerStartZ}, got {start}"));
        // The run-up is measured only for a finish line that is itself in range, so a finish of -5
        // gives one problem and not two.
        if (!(level.FinishZ > 0 && level.FinishZ <= ContentLimits.MaxFinishZ))
            problems.Add(new(file, "finishZ", $"must be a distance above 0 and at most {ContentLimits.MaxFinishZ}, got {level.FinishZ}"));
        else if (!(level.FinishZ >= start + ContentLimits.MinRunUp))
            problems.Add(new(file, "finishZ", $"must lie at least {ContentLimits.MinRunUp} past the player's start ({start}), got {level.FinishZ}"));
        // The track may end exactly at the finish line: with the finish at 100, a length of 100
        // passes and 90 does not. A level that gives no length skips the test.
        if (level.TrackLength is float len && !(len >= level.FinishZ && len <= ContentLimits.MaxTrackLength))
            problems.Add(new(file, "trackLength", $"must reach the finish line at {level.FinishZ} and be at most {ContentLimits.MaxTrackLength}, got {len}"));
        if (level.Speed is float speed && !(speed >= ContentLimits.MinLevelSpeed && speed <= ContentLimits.MaxLevelSpeed))
            problems.Add(new(file, "speed", $"must be between {ContentLimits.MinLevelSpeed} and {ContentLimits.MaxLevelSpeed} (a multiplier on the tuned speeds), got {speed}"));
        // These hold for a level that names no width, and also for one whose width is refused, so
        // the cards of such a level are still judged against the default track.
        float halfWidth = TrackLayout.HalfWidth, laneScale = 1f;
        if (level.TrackWidth is float width)
        {
            // The lanes close up in step with the track: a width of half the normal one gives a
            // scale of 0.5, and default card places half as far apart.
            if (width >= ContentLimits.MinTrackWidth && width <= ContentLimits.NormalTrackWidth) { halfWidth = width / 2f; laneScale = width / ContentLimits.NormalTrackWidth; }
            else problems.Add(new(file, "trackWidth", $"must be between {ContentLimits.MinTrackWidth} and {ContentLimits.NormalTrackWidth} units, got {width}"));
        }

        var rows = new List<LoadedRow>();
        if (level.Rows == null) problems.Add(new(file, "rows", "the level has no rows list (write [] for none)"));
        else if (level.Rows.Count > ContentLimits.MaxRows)
            problems.Add(new(file, "rows", $"has {level.Rows.Count} rows, more than {ContentLimits.MaxRows}"));
        else
        {
            for (int r = 0; r < level.Rows.Count; r++)
            {
                var row = level.Rows[r];
                string place = $"rows[{r}]";
                if (row == null) { problems.Add(new(file, place, "is null")); continue; }
                // NaN would slip past both comparisons, so finiteness is tested first. Both ends
                // are exclusive: a row exactly at the run-up's end or on the finish line is
                // refused.
                if (!float.IsFinite(row.Z) || row.Z <= start + ContentLimits.MinRunUp || row.Z >= level.FinishZ)
                    problems.Add(new(file, place + ".z", $"{row.Z} is not between the start ({start + ContentLimits.MinRunUp}) and the finish line ({level.FinishZ})"));
                if (row.Animation != null && !GameTemplates.RowAnimationNames.Contains(row.Animation))
                    problems.Add(new(file, place + ".animation", $"'{row.Animation}' is not a row animation ({string.Join(", ", GameTemplates.RowAnimationNames)})"));
                // The first complaint wins: length, then blankness. A null hint skips both, since
                // leaving it out is how a row says it has none.
                if (row.Hint is { } hint && (ContentLimits.TooLong(hint) ?? (string.IsNullOrWhiteSpace(hint) ? "is empty; leave it out for no hint" : null)) is { } badHint)
                    problems.Add(new(file, place + ".hint", badHint));
                NearDistance(row.Reveal, file, place + ".reveal", problems);
                NearDistance(row.Appear, file, place + ".appear", problems);
                // Checked once for the row and then shared by the cards without a slide of their
                // own. A wrong one becomes null, so its numbers are not told again for each card.
                var rowSlide = CheckSlide(row.Slide, halfWidth, file, place + ".slide", problems);
                if (row.Cards is not { Count: > 0 }) { problems.Add(new(file, place + ".cards", "a row needs at least one card")); continue; }
                int n = row.Cards.Count;
                // The row is skipped before its cards are parsed, which also bounds the pair by
                // pair comparison in CheckSwingsApart.
                if (n > ContentLimits.MaxCardsPerRow) { problems.Add(new(file, place + ".cards", $"has {n} cards, more than {ContentLimits.MaxCardsPerRow}")); continue; }
                var cards = new List<(CardData, float)>();
                // Runs index for index with the cards list. A card that is skipped must be left
                // out of both, or slides would land on the wrong cards.
                var slides = new List<LaneSlide?>();
                bool rowSlideTold = false;
                for (int c = 0; c < n; c++)
                {
                    var rc = row.Cards[c];
                    string cardPlace = $"{place}.cards[{c}]";
                    if (rc == null) { problems.Add(new(file, cardPlace, "is null; write a card like \"red 7\"")); continue; }
                    if (!ParseCard(rc.Card, file, cardPlace, catalogue, problems, out var card)) continue;
                    // Cards without an x are spread evenly about the middle: three stand at -1, 0
                    // and 1 lane spacings, two at -0.5 and 0.5. The index counts every card of the
                    // row, so giving one card its own x does not shift the others.
                    float x = rc.X ?? (c - (n - 1) / 2f) * TrackLayout.LaneSpacing * laneScale;
                    if (!float.IsFinite(x) || MathF.Abs(x) > halfWidth)
                        problems.Add(new(file, cardPlace + ".x", $"{x} is off the track (−{halfWidth} to {halfWidth})"));
                    // A card's own slide replaces the row's. If its own is wrong the card counts
                    // as still; it does not fall back to the row's.
                    var slide = rc.Slide != null ? CheckSlide(rc.Slide, halfWidth, file, cardPlace + ".slide", problems) : rowSlide;
                    // The whole swing stays on the track, so a sliding card is never out of the hand's reach.
                    if (slide is { } sl && float.IsFinite(x) && MathF.Abs(x) <= halfWidth && MathF.Abs(x) + sl.Amplitude > halfWidth + 1e-4f
                        && (rc.Slide != null || !rowSlideTold))
                    {
                        // A row's slide is told once, at its outermost card's first overrun.
                        if (rc.Slide == null) rowSlideTold = true;
                        // The problem points to the amplitude the author has to change, the card's
                        // or the row's. With half a track of 3, a card at x 2 may slide 1 but not
                        // 1.5; the small tolerance forgives float rounding at the very edge.
                        problems.Add(new(file, rc.Slide != null ? cardPlace + ".slide.amplitude" : place + ".slide.amplitude",
                            $"a card at x {x:0.###} sliding {sl.Amplitude:0.###} either side leaves the track (−{halfWidth} to {halfWidth})"));
                    }
                    cards.Add((card, x));
                    slides.Add(slide);
                }
                CheckSwingsApart(cards, slides, cardWidth, file, place, problems);
                // Slides is either empty, when no card of the row slides, or as long as the card
                // list, so a reader must allow for the empty list before indexing.
                rows.Add(new LoadedRow(row.Z, cards, row.Animation)
                {
                    Slides = slides.Any(sl => sl != null) ? slides : [],
                    Reveal = row.Reveal,
                    Appear = row.Appear,
                });
            }
            // Works on the rows as written, not on the loaded ones, so cards that failed to parse
            // still count and the problem can name the row's place in the file.
            CheckCrowds(file, level.Rows, problems);
        }

        // All or nothing: one problem anywhere in the level, even in its title, means no level is
        // handed out.
        if (problems.Count > before) return null;
        return new LoadedLevel(resourcePath, level, hand, rows);
    }

    /// <summary>
    /// A card that slides unlike its neighbours never comes within a card's width of them: the lanes a card sweeps,
    /// widened by a card, stay clear of every other card's, so no card passes over another.
    /// </summary>
    private static void CheckSwingsApart(List<(CardData, float X)> cards, List<LaneSlide?> slides, float cardWidth, string file, string place,
        List<ContentProblem> problems)
    {
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
            {
                // Equal slides share amplitude, period and phase and run on the same clock, so the
                // distance between the two cards does not change. Two still cards, both null, are
                // equal too.
                if (slides[i] == slides[j] || !float.IsFinite(cards[i].X) || !float.IsFinite(cards[j].X)) continue; // still, or moving as one
                float reachI = slides[i]?.Amplitude ?? 0f, reachJ = slides[j]?.Amplitude ?? 0f;
                // Takes the worst case, each card at the end of its swing nearest the other,
                // whatever their periods and phases. Cards at -2 and 2 with reaches 1 and 0.5
                // leave 4 - 1.5 = 2.5. Overlapping sweeps give a negative gap, which the message
                // shows as 0.
                float gap = MathF.Abs(cards[i].X - cards[j].X) - reachI - reachJ;
                if (gap >= cardWidth - 1e-4f) continue;
                // Names a card that does slide. The two slides differ here, so if the later card
                // is still, the earlier one is not.
                problems.Add(new(file, $"{place}.cards[{(slides[j] != null ? j : i)}].slide",
                    $"cards[{i}] and cards[{j}] pass within {Math.Max(0f, gap):0.###} of each other (centre to centre) as they slide, less than a card's width ({cardWidth:0.###}); place them farther apart or slide less"));
                return; // one line per row says it
            }
    }

    private static void NearDistance(float? distance, string file, string place, List<ContentProblem> problems)
    {
        // No distance means the row does not use the effect, so null passes.
        if (distance is float d && !(d >= ContentLimits.MinNearDistance && d <= ContentLimits.MaxNearDistance))
            problems.Add(new(file, place, $"must be between {ContentLimits.MinNearDistance} and {ContentLimits.MaxNearDistance} units before the row, got {d}"));
    }

    /// <summary>A slide's swing lies on the track and takes a sensible time; null when there is none or it is wrong.</summary>
    private static LaneSlide? CheckSlide(SlideFile? slide, float halfWidth, string file, string place, List<ContentProblem> problems)
    {
        if (slide == null) return null;
        int before = problems.Count;
        // Looks at the swing alone. Whether it fits around a given card depends on that card's x,
        // which the caller tests.
        if (!(slide.Amplitude > 0f && slide.Amplitude <= halfWidth))
            problems.Add(new(file, place + ".amplitude", $"must be above 0 and at most {halfWidth} (half the track), got {slide.Amplitude}"));
        // LaneSlide.OffsetAt divides by the period, so the lower limit also guards that division.
        if (!(slide.Period >= ContentLimits.MinSlidePeriod && slide.Period <= ContentLimits.MaxSlidePeriod))
            problems.Add(new(file, place + ".period", $"must be between {ContentLimits.MinSlidePeriod} and {ContentLimits.MaxSlidePeriod} seconds, got {slide.Period}"));
        // Both ends are allowed although they mean the same place, since the swing repeats after a
        // whole turn.
        if (!(slide.Phase >= 0f && slide.Phase <= 1f))
            problems.Add(new(file, place + ".phase", $"must be between 0 and 1 (a share of one swing), got {slide.Phase}"));
        return problems.Count == before ? new LaneSlide(slide.Amplitude, slide.Period, slide.Phase) : null;
    }

    /// <summary>No stretch of <see cref="ContentLimits.CrowdSpan"/> along the track holds more than the crowd limit of cards.</summary>
    private static void CheckCrowds(string file, List<RowFile> rows, List<ContentProblem> problems)
    {
        // The file need not list rows in track order, so they are sorted here, after each has been
        // paired with its index for the message. Null rows and rows without a card list drop out
        // as well.
        var byZ = rows.Select((r, i) => (Row: r, Index: i))
            .Where(x => x.Row?.Cards is { Count: <= ContentLimits.MaxCardsPerRow } && float.IsFinite(x.Row.Z)) // an overfull row is told already
            .OrderBy(x => x.Row.Z).ToList();
        // A window slides over the sorted rows: first and last are its ends, and cards is the
        // total of the rows between them, both included.
        int first = 0, cards = 0;
        for (int last = 0; last < byZ.Count; last++)
        {
            // The new row is counted first, then rows that lie too far behind are taken off. If
            // the span were 10 and rows lay at 0, 6 and 12, reaching 12 would drop the row at 0
            // and keep the one at 6. A row exactly one span behind still counts.
            cards += byZ[last].Row.Cards!.Count;
            while (byZ[last].Row.Z - byZ[first].Row.Z > ContentLimits.CrowdSpan) cards -= byZ[first++].Row.Cards!.Count;
            if (cards > ContentLimits.MaxCardsInCrowd)
            {
                problems.Add(new(file, $"rows[{byZ[last].Index}]",
                    $"{cards} cards lie within {ContentLimits.CrowdSpan} of z {byZ[last].Row.Z}, more than {ContentLimits.MaxCardsInCrowd}; spread the rows out"));
                return; // one line says it; the rest of the crowd would repeat it
            }
        }
    }

    /// <summary>
    /// On false a problem has already been added, so callers just skip the card, and its value must
    /// not be used. Without a catalogue only the notation is checked.
    /// </summary>
    private static bool ParseCard(string? text, string file, string place, DefsFacade? catalogue, List<ContentProblem> problems, out CardData card)
    {
        if (!CardNotation.TryParse(text, out card, out var error))
        {
            problems.Add(new(file, place, error));
            return false;
        }
        if (catalogue != null && catalogue.CardsRepository.Get(card.Color, card.Value) == null)
        {
            problems.Add(new(file, place, $"'{text}' has no definition in the card catalogue"));
            return false;
        }
        return true;
    }

    public static string UnknownSprite(string name) => $"'{name}' is not a picture the game can draw";

    /// <summary>
    /// Returns a setup even when something is wrong, with fallbacks in the bad places, so the
    /// caller must look at the problem list before using it. A null sprite set skips the test of
    /// picture names. The index only helps to choose the default music.
    /// </summary>
    public static CycleSetup ToCycleSetup(string path, int index, CycleFile cycle, IReadOnlySet<string>? sprites, SpriteLibrary library,
        List<ContentProblem> problems)
    {
        string file = path + ".json";
        // Gives the fallback instead of stopping, so all the cycle's colours are checked in one
        // pass.
        Color Parse(string? text, string field, Color fallback)
        {
            if (text == null) { problems.Add(new(file, field, "is missing")); return fallback; }
            if (Color.TryParseHex(text, out var c)) return c;
            problems.Add(new(file, field, $"'{text}' is not a colour; write #RRGGBB or #RRGGBBAA"));
            return fallback;
        }
        var top = Parse(cycle.SkyTop, "skyTop", Color.White);
        var bottom = Parse(cycle.SkyBottom, "skyBottom", Color.White);
        // The horizon is optional and takes the bottom colour when left out, which is white if the
        // bottom colour was itself wrong.
        var horizon = cycle.SkyHorizon == null ? bottom : Parse(cycle.SkyHorizon, "skyHorizon", bottom);
        var fog = Parse(cycle.FogColor, "fogColor", Color.White);
        // Zero stands for no sleeve. A number out of range leaves it at zero, so a cycle with a
        // bad sleeve and no reward picture is told about both.
        int sleeve = 0;
        if (cycle.Sleeve is int s)
        {
            if (s >= 1 && s <= ContentLimits.MaxSleeve) sleeve = s;
            else problems.Add(new(file, "sleeve", $"must be a sleeve from 1 to {ContentLimits.MaxSleeve}, got {s}"));
        }
        // A sleeve is its own picture: its back stands for the reward unless the cycle names another.
        string? future = string.IsNullOrWhiteSpace(cycle.FutureReward) && sleeve > 0 ? PlayerSettings.SleeveSprite(sleeve) : cycle.FutureReward;
        if (string.IsNullOrWhiteSpace(future)) problems.Add(new(file, "futureReward", "the cycle needs a reward picture or a sleeve"));
        // Uses the reward settled above, so a picture that comes from the sleeve is looked up too
        // and told under futureReward. A blank previous reward is skipped, as it may be left out.
        foreach (var (name, field) in new[] { (future, "futureReward"), (cycle.PreviousReward, "previousReward") })
            if (sprites != null && !string.IsNullOrWhiteSpace(name) && !sprites.Contains(name)) problems.Add(new(file, field, UnknownSprite(name)));
        return new CycleSetup
        {
            Name = cycle.Name ?? path,
            ResourcePath = path,
            _skybox = new SkyMaterial(top, bottom, horizon),
            _fogColor = fog,
            _previousReward = string.IsNullOrWhiteSpace(cycle.PreviousReward) ? null : library.Get(cycle.PreviousReward),
            _futureReward = string.IsNullOrWhiteSpace(future) ? null : library.Get(future),
            Sleeve = sleeve,
            Music = CycleMusic.Read(file, cycle.Music, MusicTheme.DefaultFor(index, cycle.Name ?? path), problems),
        };
    }
}
