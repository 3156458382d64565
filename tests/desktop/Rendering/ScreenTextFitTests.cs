using System.Numerics;
using Desktop.Art;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Platform;
using Platform.Content;
using Platform.Input;
using Platform.Settings;
using Platform.UI;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Walks the screens a player meets (start, shop, trophy road, settings, sleeves, pause, win, lose, cycle reward,
/// quit question, the variant's HUD and panels) at both text sizes, and measures every text that shows with the
/// window's own fonts and layout rules, at the window sizes a player has: each must fit its box, lie on the
/// frame, keep clear of every other text and not run under a later image.
/// </summary>
public class ScreenTextFitTests
{
    private static readonly Lazy<(FontFace Bold, FontFace Regular)> Fonts =
        new(() => SpriteAtlas.MeasureUiFonts(Path.Combine(GameContent.DefaultRoot, "Fonts")));

    /// <summary>The first window on a 768-line screen, the game's own size, and a 4K monitor filled.</summary>
    private static readonly (int Width, int Height)[] Windows = [(387, 688), (540, 960), (3840, 2160)];

    private readonly ITestOutputHelper _output;

    public ScreenTextFitTests(ITestOutputHelper output) => _output = output;

    /// <summary>Every language the content ships.</summary>
    private static IReadOnlyList<string> Languages =>
        GameContent.Load(new ContentStore(GameContent.DefaultRoot)).Strings.Select(t => t.Code).ToList();

    [Fact]
    public void EveryTextOfEveryScreenFitsItsBoxInEveryLanguageAtBothTextSizesAndEveryWindowSize()
    {
        var report = new FitReport(Fonts.Value.Bold, Fonts.Value.Regular);
        var held = new List<(Text, string)>();
        int slots = 0;
        foreach (string language in Languages)
        {
            foreach (bool large in new[] { false, true })
            {
                report.LargeText = large;
                report.Column = $"{language} {(large ? "large" : "normal")}";
                var walk = new Walk(report, large, variant: false, language);
                walk.MainGame();
                held.AddRange(walk.TextsHeld);
                slots = walk.RoadSlots;
            }
            // The variant is a game of its own, with no settings: it has one text size.
            report.LargeText = false;
            report.Column = $"{language} normal";
            var variant = new Walk(report, large: false, variant: true, language);
            variant.Variant();
            held.AddRange(variant.TextsHeld);
        }
        // The road's last slot is never passed: the win that would pass it closes the cycle and starts the next road.
        report.ReportNeverShown(held, path => path.StartsWith($"Canvas/TrophyRoad/Slot{slots}/Passed/", StringComparison.Ordinal));

        string table = report.Table();
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "layout-table.md"), table);
        _output.WriteLine(table);
        Assert.True(report.Faults.Count == 0, $"{report.Faults.Count} layout faults:\n" + string.Join("\n", report.Faults) + "\n\n" + table);
    }

    /// <summary>The checker itself, on a small screen of its own: each kind of fault is caught, and a sound screen passes.</summary>
    [Theory]
    [InlineData("fits", "")]
    [InlineData("too wide", "overflows its box")]
    [InlineData("wraps", "overflows its box")]
    [InlineData("overlap", "overlaps")]
    [InlineData("under image", "runs under")]
    [InlineData("hidden under image", "")]
    [InlineData("off the frame", "off the frame")]
    [InlineData("behind a backdrop", "")]
    [InlineData("wraps on a button", "breaks on its button")]
    public void TheCheckerCatchesEachKindOfFault(string fixture, string fault)
    {
        var world = new World(1);
        var canvasRt = RectTransform.Create(world, "Canvas");
        canvasRt.GameObject.AddComponent<Canvas>();
        var root = canvasRt.Transform;
        Text Label(string name, Vector2 at, Vector2 size, string value, float fontSize = 48f) =>
            UiFactory.Text(UiFactory.Rect(world, name, root, UiFactory.Center, at, size), value, fontSize, Color.White, bold: true);
        Image Plate(string name, Vector2 at, Vector2 size, float alpha = 1f, bool raycast = false) =>
            UiFactory.Image(UiFactory.Rect(world, name, root, UiFactory.Center, at, size), null, new Color(1f, 1f, 1f, alpha), raycast);

        Label("A", new Vector2(0f, 300f), new Vector2(600f, 80f), "Sound effects");
        switch (fixture)
        {
            case "too wide": Label("B", Vector2.Zero, new Vector2(200f, 80f), "Sound_effects"); break;
            case "wraps": Label("B", Vector2.Zero, new Vector2(250f, 64f), "Colour-blind cards"); break;
            case "overlap": Label("B", new Vector2(150f, 300f), new Vector2(300f, 80f), "80 %"); break;
            case "under image": Plate("Pill", new Vector2(250f, 300f), new Vector2(200f, 100f)); break;
            case "hidden under image": Plate("Pill", new Vector2(0f, 300f), new Vector2(700f, 120f)); break;
            case "off the frame": Label("B", new Vector2(-560f, 0f), new Vector2(300f, 80f), "Card sleeve"); break;
            case "wraps on a button":
                // Two lines that fit the box's height still fill a button from rim to rim.
                var label = Label("Button", Vector2.Zero, new Vector2(300f, 170f), "TRY AGAIN", 74f);
                label.GameObject.AddComponent<Button>();
                break;
            case "behind a backdrop":
                Plate("Dim", Vector2.Zero, new Vector2(1080f, 1920f), 0.6f, raycast: true);
                Label("B", new Vector2(0f, 300f), new Vector2(600f, 80f), "SETTINGS");
                break;
        }
        world.Tick(1f / 60f);

        var report = new FitReport(Fonts.Value.Bold, Fonts.Value.Regular);
        report.Check(world, "fixture");
        if (fault.Length == 0) Assert.Empty(report.Faults);
        else Assert.Contains(report.Faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>A text in a box too tight for it shrinks toward its floor, and only as far as it must.</summary>
    [Theory]
    [InlineData(0f, 60f, false)] // no floor: stays at its size and overflows
    [InlineData(40f, 0f, true)] // shrinks to fit, above the floor
    [InlineData(58f, 58f, false)] // the floor is too big: stays there, and says it does not fit
    public void ATightTextShrinksTowardItsFloor(float floor, float expectedSize, bool fits)
    {
        var layout = new TextLayout();
        var text = new Text { Value = "Colour-blind cards", FontSize = 60f, MinFontSize = floor, Bold = true };
        var natural = new TextLayout();
        natural.Update("Colour-blind cards", Fonts.Value.Bold, 60f, new Vector2(10000f, 100f), TextAlignment.MiddleLeft, false);
        float width = natural.Lines[0].Width;
        // 13 % too narrow for the text at 60: it fits at about 52, and wrapping it would overflow the height
        layout.Update(text, Fonts.Value.Bold, new Vector2(width * 0.87f, 70f));

        Assert.Equal(fits, layout.Fits);
        if (expectedSize > 0f) Assert.Equal(expectedSize, layout.FontSize, 2);
        else Assert.InRange(layout.FontSize, 60f * 0.85f, 60f * 0.87f + 0.01f);
        if (fits) Assert.Single(layout.Lines.ToArray());
    }

    /// <summary>The no-break spaces of French and Russian ("80 %", "« Océan »") take a space's room and never break a line.</summary>
    [Fact]
    public void ANoBreakSpaceTakesTheRoomOfASpaceAndNeverBreaksTheLine()
    {
        float Width(string s)
        {
            var layout = new TextLayout();
            layout.Update(s, Fonts.Value.Bold, 48f, new Vector2(10000f, 100f), TextAlignment.MiddleLeft, false);
            return layout.Lines[0].Width;
        }
        Assert.Equal(Width("80 %"), Width("80\u00A0%"), 2);
        Assert.InRange(Width("80\u202F%"), Width("80%") + 1f, Width("80 %") - 1f);

        var wrapped = new TextLayout();
        wrapped.Update("Nouveau dos\u202F!", Fonts.Value.Bold, 48f, new Vector2(Width("Nouveau dos") + 5f, 200f), TextAlignment.MiddleLeft, true);
        Assert.Equal(["Nouveau", "dos\u202F!"], wrapped.Lines.ToArray().Select(l => "Nouveau dos\u202F!"[l.Start..l.End].Trim()));
    }

    /// <summary>Measures what a world shows now and keeps every fault, once, in words.</summary>
    private sealed class FitReport(FontFace bold, FontFace regular)
    {
        private readonly SortedSet<string> _faults = new(StringComparer.Ordinal);
        private readonly Dictionary<Text, TextLayout> _layouts = new();
        public IReadOnlyCollection<string> Faults => _faults;
        // Faults by screen and by walk (language and text size), for the table.
        private readonly SortedDictionary<string, Dictionary<string, int>> _cells = new(StringComparer.Ordinal);
        private readonly List<string> _columns = new();

        /// <summary>The walk now measured: its language and text size.</summary>
        public string Column { get; set; } = "";
        /// <summary>The screen now measured.</summary>
        public string Screen { get; set; } = "";

        private void Fault(string fault)
        {
            if (!_faults.Add(fault)) return;
            Touch();
            _cells[Screen][Column]++;
        }

        private void Touch()
        {
            if (!_columns.Contains(Column)) _columns.Add(Column);
            if (!_cells.TryGetValue(Screen, out var row)) _cells[Screen] = row = new Dictionary<string, int>(StringComparer.Ordinal);
            row.TryAdd(Column, 0);
        }

        /// <summary>Screens down, languages and text sizes across: "ok" where every text fits, else the faults found.</summary>
        public string Table()
        {
            var sb = new System.Text.StringBuilder();
            sb.AppendLine("| screen | " + string.Join(" | ", _columns) + " |");
            sb.AppendLine("|---|" + string.Concat(_columns.Select(_ => "---|")));
            foreach (var (screen, row) in _cells)
                sb.AppendLine($"| {screen} | " + string.Join(" | ", _columns.Select(c => row.TryGetValue(c, out int n) ? n == 0 ? "ok" : $"{n} faults" : "")) + " |");
            return sb.ToString();
        }
        // By place, taken while the text is in its tree: levels are destroyed and built afresh.
        private readonly HashSet<string> _shown = new(StringComparer.Ordinal);

        private readonly record struct Drawn(Text Text, string Name, Rect Ink, int Order, int Layer);
        private readonly record struct Cover(string Name, Rect Rect, int Order, int Layer);

        /// <summary>The walk is at the larger text size: every text must have grown.</summary>
        public bool LargeText { get; set; }

        private static bool GrowsWithLargerText(Text text)
        {
            for (var t = text.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<LargeTextScaler>() is { IsLarge: true }) return true;
            return false;
        }

        public void Check(World world, string moment)
        {
            Touch();
            world.UI.RefreshLayout();
            var items = new List<(Graphic Graphic, RectTransform Rt, Rect ScreenRect, bool HasClip, Rect Clip, float Alpha, int Order)>();
            world.UI.VisitDrawables(RenderMode.ScreenSpace, (in UIDrawItem d) =>
                items.Add((d.Graphic, d.RectTransform, d.ScreenRect, d.HasClip, d.ClipRect, d.FinalColor.A, d.Order)));
            float frameWidth = world.Screen.Width, frameHeight = world.Screen.Height;

            foreach (var (w, h) in Windows)
            {
                // The frame is letterboxed into the window: the window's pixels per frame pixel.
                float k = MathF.Min(w / frameWidth, h / frameHeight);
                string where = $"{moment}, {w}×{h}";
                var texts = new List<Drawn>();
                var covers = new List<Cover>();
                int layer = 0;
                foreach (var item in items)
                {
                    var r = new Rect(item.ScreenRect.X * k, item.ScreenRect.Y * k, item.ScreenRect.Width * k, item.ScreenRect.Height * k);
                    if (item.Graphic is Image && item.Alpha >= 0.5f && item.Graphic.RaycastTarget
                        && r.Width * r.Height >= 0.95f * frameWidth * frameHeight * k * k)
                    {
                        layer++; // a backdrop: what lies under it is another screen
                        continue;
                    }
                    if (item.Graphic is Image && item.Alpha >= 0.9f) covers.Add(new Cover(PathOf(item.Graphic), r, item.Order, layer));
                    if (item.Graphic is not Text { Value.Length: > 0 } text || item.Alpha < 0.05f) continue;
                    var size = item.Rt.Size;
                    if (size.X <= 0f || size.Y <= 0f) continue;
                    string name = $"\"{Shorten(text.Value)}\" ({PathOf(text)})";
                    var layout = LayoutOf(text, size);
                    if (!layout.Fits)
                        Fault($"{moment}: {name} overflows its box ({Describe(layout, size)})");
                    if (OnButton(text) && layout.Lines.Length > 1 + text.Value.Count(c => c == '\n'))
                        Fault($"{moment}: {name} breaks on its button ({Describe(layout, size)})");

                    var ink = InkOf(text, layout, r, size);
                    if (item.HasClip)
                    {
                        var clip = new Rect(item.Clip.X * k, item.Clip.Y * k, item.Clip.Width * k, item.Clip.Height * k);
                        if (!Intersect(ink, clip, out ink)) continue; // scrolled out of its viewport
                    }
                    _shown.Add(CanvasPathOf(text));
                    if (LargeText && !GrowsWithLargerText(text)) Fault($"{moment}: {name} does not grow with larger text");
                    float slack = 1f + (text.Outline != null ? text.OutlineWidth * r.Width / size.X : 0f);
                    var box = new Rect(r.X - slack, r.Y - slack, r.Width + 2f * slack, r.Height + 2f * slack);
                    if (!Contains(box, ink)) Fault($"{where}: {name} spills out of its box (ink {Px(ink)}, box {Px(r)})");
                    if (ink.X < -0.5f || ink.Y < -0.5f || ink.XMax > frameWidth * k + 0.5f || ink.YMax > frameHeight * k + 0.5f)
                        Fault($"{where}: {name} runs off the frame (ink {Px(ink)})");
                    texts.Add(new Drawn(text, name, ink, item.Order, layer));
                }

                var visible = new List<Drawn>();
                foreach (var t in texts)
                {
                    bool hidden = false;
                    foreach (var c in covers)
                    {
                        if (c.Layer != t.Layer || c.Order <= t.Order || !Intersect(t.Ink, c.Rect, out var part) || part.Width <= 1f || part.Height <= 1f) continue;
                        if (Contains(c.Rect, t.Ink)) { hidden = true; break; } // shown by design under a plate
                        Fault($"{where}: {t.Name} runs under {c.Name} (ink {Px(t.Ink)}, image {Px(c.Rect)})");
                    }
                    if (!hidden) visible.Add(t);
                }
                for (int i = 0; i < visible.Count; i++)
                    for (int j = i + 1; j < visible.Count; j++)
                    {
                        var a = visible[i];
                        var b = visible[j];
                        if (a.Layer != b.Layer) continue;
                        if (Intersect(a.Ink, b.Ink, out var part) && part.Width > 1f && part.Height > 1f)
                            Fault($"{where}: {a.Name} overlaps {b.Name} ({Px(part)})");
                    }
            }
        }

        /// <summary>A button's own label (on it or its child): one line, rim to rim, reads as a button.</summary>
        private static bool OnButton(Text text) =>
            text.GameObject.GetComponent<Button>() != null || text.Transform.Parent?.GameObject.GetComponent<Button>() != null;

        private TextLayout LayoutOf(Text text, Vector2 size)
        {
            if (!_layouts.TryGetValue(text, out var layout)) _layouts[text] = layout = new TextLayout();
            layout.Update(text, SceneRenderer.FaceOf(text, bold, regular), size);
            return layout;
        }

        /// <summary>The union of the glyphs' pictures as the renderer places them, in window pixels.</summary>
        private Rect InkOf(Text text, TextLayout layout, Rect r, Vector2 size)
        {
            var face = SceneRenderer.FaceOf(text, bold, regular);
            float scale = layout.FontSize / face.BaseSize;
            float kx = r.Width / size.X, ky = r.Height / size.Y;
            float ox = MathF.Round(r.X), oy = MathF.Round(r.Y);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var g in layout.Glyphs)
            {
                var rec = face.Recs[g.Glyph];
                if (rec.Width <= 0f || rec.Height <= 0f) continue;
                float gx = ox + (g.X + face.OffsetX[g.Glyph] * scale) * kx, gy = oy + (g.Y + face.OffsetY[g.Glyph] * scale) * ky;
                x0 = MathF.Min(x0, gx);
                y0 = MathF.Min(y0, gy);
                x1 = MathF.Max(x1, gx + rec.Width * scale * kx);
                y1 = MathF.Max(y1, gy + rec.Height * scale * ky);
            }
            if (x0 > x1) return new Rect(ox, oy, 0f, 0f);
            float o = text.Outline != null ? text.OutlineWidth * kx : 0f;
            return new Rect(x0 - o, y0 - o, x1 - x0 + 2f * o, y1 - y0 + 2f * o);
        }

        private static string Describe(TextLayout layout, Vector2 size)
        {
            float widest = 0f;
            foreach (var line in layout.Lines) widest = MathF.Max(widest, line.Width);
            return $"{layout.Lines.Length} line(s) at {layout.FontSize:0.#}, {widest:0} × {layout.BlockHeight:0} in {size.X:0} × {size.Y:0}"
                + (layout.SplitsWord ? ", a word split" : "");
        }

        /// <summary>Texts (by their place in the tree, as levels are built afresh) that some walk holds and none showed.</summary>
        public void ReportNeverShown(IEnumerable<(Text Text, string Path)> texts, Func<string, bool> unreachable)
        {
            foreach (var (t, path) in texts)
                if (t.Value.Length > 0 && !_shown.Contains(path) && !unreachable(path))
                    _faults.Add($"\"{Shorten(t.Value)}\" ({path}) was never on screen in the walk: add the moment that shows it");
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..37].Replace('\n', ' ') + "...";

    private static string PathOf(Component c)
    {
        var parts = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The place from the outermost canvas down: the same text of another level has the same one.</summary>
    private static string CanvasPathOf(Component c)
    {
        var parts = new List<string>();
        int canvasAt = 0;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            parts.Add(t.GameObject.Name);
            if (t.GameObject.GetComponent<Canvas>() != null) canvasAt = parts.Count;
        }
        parts.RemoveRange(canvasAt, parts.Count - canvasAt);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string Px(Rect r) => $"{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}";

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    private static bool Intersect(Rect a, Rect b, out Rect part)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        part = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        return x1 > x0 && y1 > y0;
    }

    /// <summary>One world played through its screens, each checked where it stands still.</summary>
    private sealed class Walk
    {
        private const float Dt = 1f / 60f;
        private readonly FitReport _report;
        private readonly string _size;
        private readonly ScriptedInput _input;
        private readonly Dictionary<Text, string> _all = new();
        private readonly LoadedContent _content;
        public World World { get; }
        public int RoadSlots { get; private set; }
        public ISettingsStore Store { get; } = new MemorySettingsStore();

        public Walk(FitReport report, bool large, bool variant, string language = "en")
        {
            _report = report;
            _size = language + ", " + (variant ? "variant" : large ? "larger text" : "normal text");
            Store.SetInt(PlayerSettings.LargeTextKey, large ? 1 : 0);
            World = new World(5);
            World.Services.Settings = Store;
            _input = new ScriptedInput(World);
            World.Input.Source = _input;
            _content = GameContent.Load(new ContentStore(GameContent.DefaultRoot));
            SceneCatalog.RegisterAll(World, _content, variant: variant);
            Assert.True(World.Services.Texts.Use(language));
        }

        private void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Tick(Dt);
        }

        private void StepUntil(Func<bool> condition, float seconds, string what)
        {
            for (int i = 0; i < seconds / Dt; i++)
            {
                if (condition()) return;
                World.Tick(Dt);
            }
            Assert.Fail($"{_size}: timed out waiting for {what}");
        }

        private void Check(string moment)
        {
            foreach (var t in World.FindObjectsOfType<Text>(includeInactive: true))
                if (IsOnScreenCanvas(t)) _all.TryAdd(t, CanvasPathOf(t));
            _report.Screen = ScreenOf(moment);
            _report.Check(World, $"{_size}, {moment}");
        }

        /// <summary>The screen a moment is on: "settings panel" for "settings panel, the switches turned (keys)".</summary>
        private static string ScreenOf(string moment)
        {
            int cut = moment.IndexOfAny([',', '(']);
            return (cut < 0 ? moment : moment[..cut]).Trim();
        }

        private static bool IsOnScreenCanvas(Text t)
        {
            Canvas? outer = null;
            for (var tr = t.Transform; tr != null; tr = tr.Parent)
                if (tr.GameObject.GetComponent<Canvas>() is { } c) outer = c;
            return outer?.RenderMode == RenderMode.ScreenSpace;
        }

        /// <summary>Every text on a screen canvas that the walk's scenes held at one of its moments.</summary>
        public IEnumerable<(Text, string)> TextsHeld => _all.Select(kv => (kv.Key, kv.Value));

        private Button? ButtonNamed(string name) =>
            World.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == name && b.IsActiveAndEnabled);

        private void Click(string name)
        {
            StepUntil(() => ButtonNamed(name) != null, 10f, $"the button {name}");
            Assert.True(RectTransform.Ensure(ButtonNamed(name)!.GameObject).TryGetScreenRect(out var rect));
            _input.Press(rect.Center);
            Step(2);
            _input.Release();
            Step(1);
        }

        private void Key(Key key)
        {
            _input.HoldKey(key);
            Step(2);
            _input.ReleaseKey(key);
            Step(1);
        }

        /// <summary>Panels spring in over a fraction of a second: checked once they stand.</summary>
        private void Settle() => Step(90);

        /// <summary>Every moment twice: as a pointer player sees it, then with the key hints a keyboard player gets.</summary>
        private void Both(string moment)
        {
            Check(moment);
            _input.MoveTo(new Vector2(3f, 3f));
            Key(Platform.Input.Key.LeftShift);
            Step(2);
            Check(moment + " (keys)");
            _input.MoveTo(new Vector2(5f, 5f));
            Step(2);
        }

        public void MainGame()
        {
            World.Scenes.LoadImmediately(GameScenes.StartupSceneName);
            Step(20);
            Check("loading screen");
            StepUntil(() => GameManager.Instance != null && UIManager.Instance?.GetCurrentState() == UIState.Start, 10f, "the start screen");
            Settle();
            Both("start screen, no coins");

            Platform.World.Current!.Services.Get<UISettings>()!.Open();
            Settle();
            Both("settings panel");
            // Every switch the other way: its other plate shows.
            var settings = GameManager.Instance!.Settings;
            (settings.ColourBlindPalette, settings.ReducedMotion, settings.Antialiasing) = (true, true, true);
            World.Screen.Fullscreen = true;
            GameManager.Instance.HapticEnabled = false;
            Platform.World.Current!.Services.Get<UISettings>()!.Show();
            Settle();
            Check("settings panel, the switches turned");
            (settings.ColourBlindPalette, settings.ReducedMotion, settings.Antialiasing) = (false, false, false);
            World.Screen.Fullscreen = false;
            GameManager.Instance.HapticEnabled = true;
            Platform.World.Current!.Services.Get<UISettings>()!.AskReset();
            Settle();
            Both("settings, the reset question");
            Platform.World.Current!.Services.Get<UISettings>()!.CancelReset();
            Platform.World.Current!.Services.Get<UISettings>()!.Close();
            Step(5);

            Click(SleevesPanelUi.OpenButtonName);
            Settle();
            Both("sleeves panel");
            StripToTheEnd("sleeves panel, every sleeve locked but the first");
            Click(SleevesPanelUi.CloseButtonName);
            Settle();

            Key(Platform.Input.Key.Escape);
            Settle();
            Both("quit question");
            Click(PauseUi.StayButtonName);
            Settle();

            Click(GameUi.StartButtonName);
            Step(60);
            Check("action phase");
            Key(Platform.Input.Key.Escape);
            Settle();
            Both("pause panel");
            Click(PauseUi.SettingsButtonName);
            Settle();
            Check("settings over the pause panel");
            Platform.World.Current!.Services.Get<UISettings>()!.Close();
            Step(5);
            Click(PauseUi.ResumeButtonName);
            Step(30);

            // The lose panel's longest words: one card left, then many with a best to tell.
            GameManager.Instance!.CurLevel!.CompleteLevel(1);
            Settle();
            Both("lose screen, one card left");
            Click(GameUi.RetryButtonName); // tries again at once: the level runs
            Settle();
            GameManager.Instance!.CurLevel!.CompleteLevel(12);
            Settle();
            Both("lose screen, many left and a best");
            Click(GameUi.RetryButtonName);
            Settle();

            // Each place on the trophy road.
            var gm = GameManager.Instance!;
            RoadSlots = World.FindObjectOfType<UITrophyRoad>(includeInactive: true)!._listLevels.Count;
            for (int p = 1; p < gm.LevelsInCycle; p++)
            {
                gm.LevelNum = _content.Tutorials.Count + p;
                gm.Init();
                Settle();
                Check($"start screen, level {p + 1} of the cycle");
            }

            // A win of the last level of a cycle: the win panel, then the cycle's reward.
            int last = _content.Tutorials.Count + gm.LevelsInCycle - 1;
            gm.LevelNum = last;
            gm.Coins = 40;
            gm.Init();
            Settle();
            Both("start screen, a main level at the end of its cycle");
            Click(GameUi.StartButtonName);
            Step(30);
            GameManager.Instance!.OnLevelFinished(true);
            StepUntil(() => ButtonNamed(GameUi.NextButtonName) != null || Platform.World.Current!.Services.Get<UICycleReward>() is { IsActiveAndEnabled: true }, 15f, "the win screen");
            Settle();
            Both("win screen");
            for (int i = 0; i < 3 && UIManager.Instance!.GetCurrentState() != UIState.Start; i++)
            {
                if (ButtonNamed(GameUi.NextButtonName) != null) Click(GameUi.NextButtonName);
                Step(120);
                if (ButtonNamed(GameUi.ContinueButtonName) != null)
                {
                    Settle();
                    Both("cycle reward");
                    Click(GameUi.ContinueButtonName);
                    Settle();
                }
            }

            // The shop: affordable, then at its last level.
            gm = GameManager.Instance!;
            gm.Coins = 99999;
            gm.Init();
            Settle();
            Both("start screen, the shop affordable");
            gm.UpgradeElement = _content.Shop.Prices!.Count;
            // The season played through: every sleeve is won, and new since the scene came up.
            gm.LevelNum = _content.Tutorials.Count + _content.Levels.Count;
            gm.Init();
            Settle();
            Both("start screen, the shop at its last level");
            Click(SleevesPanelUi.OpenButtonName);
            Step(15);
            Check("sleeves panel, a new sleeve unlocked");
            Settle();
            Both("sleeves panel, every sleeve unlocked");
            StripToTheEnd("sleeves panel, every sleeve new");
        }

        /// <summary>The sleeves strip stepped along by its arrow to its end, each sleeve checked as it comes into view.</summary>
        private void StripToTheEnd(string moment)
        {
            for (int i = 1; ButtonNamed("ScrollRight") != null && i <= PlayerSettings.SleeveCount; i++)
            {
                Click("ScrollRight");
                Step(2);
                Check($"{moment}, stepped {i}");
            }
        }

        public void Variant()
        {
            World.Scenes.LoadImmediately(SceneCatalog.VariantScene);
            Step(10);
            Check("variant, start");
            Step(180);
            Check("variant, running");
            StepUntil(() => UiHandler.Instance?.panelLevelGameOver is { ActiveInHierarchy: true }, 60f, "the variant's game over");
            Step(30);
            Check("variant, game over");
            // The win panel is reached only by a run that plays every card: shown as the manager shows it.
            UiHandler.Instance!.panelLevelGameOver!.SetActive(false);
            UiHandler.Instance.panelLevelCompleted?.SetActive(true);
            Step(30);
            Check("variant, level complete");
        }
    }
}
