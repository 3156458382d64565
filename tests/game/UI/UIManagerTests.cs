/*
 * Checks how the UI manager moves between states, first on its own and then inside the running
 * game. Fixture builds a bare world with logging elements and a manager whose views cover the odd
 * cases, and every Show and Hide goes to one shared log, so the tests compare the exact order of
 * calls and the state reported during each. A change shows the new state's elements, then hides
 * the other listed ones, and only then reports the new state. The later tests use a full GameWorld
 * and press Start before they end a level, as the handlers act on the level in play.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.UI;

public class UIManagerTests
{
    /// <summary>An element that writes each call, with the state the manager reports at that moment, to a shared log.</summary>
    private sealed class LoggingElement : UIElement
    {
        /// <summary>
        /// Has to be set before the first Show or Hide; Fixture does so right after adding the
        /// component.
        /// </summary>
        public List<string> Calls = null!;

        public override void Show()
        {
            // Written before the base call, and the state is asked for at that moment, which is
            // how the log can tell whether the manager has already changed over.
            Calls.Add($"show {GameObject.Name} during {UIManager.Instance!.GetCurrentState()}");
            base.Show();
        }

        public override void Hide()
        {
            Calls.Add($"hide {GameObject.Name} during {UIManager.Instance!.GetCurrentState()}");
            base.Hide();
        }
    }

    /// <summary>
    /// The views are chosen to overlap: B belongs to two states, D is listed twice in one, Finish
    /// lists nothing, and Loose is in no view at all.
    /// </summary>
    private sealed class Fixture
    {
        public readonly List<string> Log = new();
        public readonly Dictionary<string, LoggingElement> E = new();
        public UIManager Manager = null!;

        public Fixture()
        {
            var world = new World();
            using (world.BeginBuild())
            {
                foreach (var name in new[] { "A", "B", "C", "D", "Loose" })
                {
                    var element = world.CreateObject(name).AddComponent<LoggingElement>();
                    element.Calls = Log;
                    E[name] = element;
                }
                Manager = world.CreateObject("UIManager").AddComponent<UIManager>();
                Manager._stateViews.Add(new UIStateViewData(UIState.Start, E["A"], E["B"]));
                Manager._stateViews.Add(new UIStateViewData(UIState.ActionPhase, E["B"], E["C"]));
                Manager._stateViews.Add(new UIStateViewData(UIState.Lose, E["D"], E["D"]));
                Manager._stateViews.Add(new UIStateViewData(UIState.Finish));
            }
        }

        public bool Active(string name) => E[name].GameObject.ActiveSelf;
    }

    [Fact]
    public void BeforeTheFirstChangeNothingIsTouchedAndTheStateIsStart()
    {
        var f = new Fixture();
        Assert.Equal(UIState.Start, f.Manager.GetCurrentState());
        Assert.Empty(f.Log);
        // Even D, which the Start view does not list, is still active: the views are not applied
        // until the first ChangeState.
        Assert.All(f.E.Values, e => Assert.True(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void AChangeShowsTheNewStateInOrderBeforeHidingTheRestWhileReportingTheOldState()
    {
        var f = new Fixture();
        f.Manager.ChangeState(UIState.Start);
        // Clearing the log leaves only the calls of the change under test.
        f.Log.Clear();

        f.Manager.ChangeState(UIState.ActionPhase);

        // B is in both states and is shown again, not skipped, and it is never hidden in between.
        // The old state is reported throughout, so it is replaced only after the last hide.
        Assert.Equal(new[]
        {
            "show B during Start", "show C during Start",
            "hide A during Start", "hide D during Start",
        }, f.Log);
        Assert.Equal(UIState.ActionPhase, f.Manager.GetCurrentState());
        Assert.Equal((false, true, true, false), (f.Active("A"), f.Active("B"), f.Active("C"), f.Active("D")));
        // An element no entry names is left alone.
        Assert.True(f.Active("Loose"));
    }

    [Fact]
    public void ChangingToTheCurrentStateShowsItsElementsAgainAndHidesAllOthers()
    {
        var f = new Fixture();
        f.Manager.ChangeState(UIState.ActionPhase);
        f.Log.Clear();
        // There is no early return for the same state, so a repeated change puts the elements back
        // as the view lists them.
        f.Manager.ChangeState(UIState.ActionPhase);
        Assert.Equal(new[]
        {
            "show B during ActionPhase", "show C during ActionPhase",
            "hide A during ActionPhase", "hide D during ActionPhase",
        }, f.Log);
    }

    [Fact]
    public void AnElementListedTwiceIsShownTwiceAndNeverHidden()
    {
        var f = new Fixture();
        f.Manager.ChangeState(UIState.Lose);
        // Each listing gives its own Show, but hiding goes by whether the state lists the element
        // at all, so D stays up.
        Assert.Equal(new[]
        {
            "show D during Start", "show D during Start",
            "hide A during Start", "hide B during Start", "hide C during Start",
        }, f.Log);
        Assert.True(f.Active("D"));
    }

    [Fact]
    public void AStateWithNoElementsHidesEveryKnownElement()
    {
        var f = new Fixture();
        f.Manager.ChangeState(UIState.Finish);
        // B is listed in two views and D twice in one, yet each is hidden once. Loose is not in
        // the log, since the manager only knows elements that a view names.
        Assert.Equal(new[] { "hide A during Start", "hide B during Start", "hide C during Start", "hide D during Start" }, f.Log);
        Assert.Equal(UIState.Finish, f.Manager.GetCurrentState());
    }

    [Fact]
    public void ValidationNamesEveryEntryAfterItsStateAndKeepsItsElements()
    {
        var f = new Fixture();
        var elements = f.Manager._stateViews.Select(v => v.activeElements).ToList();
        for (int i = 0; i < f.Manager._stateViews.Count; i++)
        {
            // The entry is taken out, changed and written back, so the new title reaches the list
            // even if the entry is a value type.
            var view = f.Manager._stateViews[i];
            view.title = "whatever";
            f.Manager._stateViews[i] = view;
        }

        f.Manager.OnValidate();

        Assert.Equal(new[] { "Start", "ActionPhase", "Lose", "Finish" }, f.Manager._stateViews.Select(v => v.title));
        Assert.Equal(new[] { UIState.Start, UIState.ActionPhase, UIState.Lose, UIState.Finish }, f.Manager._stateViews.Select(v => v.uIState));
        // The element lists were collected before validation, so this shows that only the titles
        // were rewritten.
        Assert.Equal(elements, f.Manager._stateViews.Select(v => v.activeElements));
    }

    [Fact]
    public void TheStartButtonSwitchesTheUiBeforeTheActionPhaseIsAnnounced()
    {
        var g = new GameWorld();
        g.Step(2);
        var seen = new List<(UIState, bool)>();
        // The callback records the UI state and the phase flag at the moment of the announcement.
        // Comparing with a one-item list also shows that it is called once.
        GameManager.Instance!.SubscribeToOnActionPhaseStarted(() => seen.Add((UIManager.Instance!.GetCurrentState(), GameManager.Instance.IsInAp)));
        g.Click(GameUi.StartButtonName);
        Assert.Equal(new[] { (UIState.ActionPhase, true) }, seen);
    }

    [Theory]
    // a cycle-closing win or a loss of level 4, then the handler called with either argument
    [InlineData(true, true, 4)]
    [InlineData(true, false, 4)]
    [InlineData(false, true, 3)]
    [InlineData(false, false, 3)]
    public void TheEndScreenHandler_PulsesThenSetsUpTheStoredLevel_WhateverItsArgument(bool won, bool isWin, int levelAfter)
    {
        var store = new Platform.Settings.MemorySettingsStore();
        // Levels are stored counting from 0, so 3 is the fourth level, the one that closes a cycle
        // of four.
        store.SetInt("Level", 3);
        var g = new GameWorld(settings: store);
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        var played = GameManager.Instance!.CurLevel!;
        // Completing with 0 is a win and with 2 a loss. This decides the level that follows: 4
        // after a win, 3 again after a loss.
        played.CompleteLevel(won ? 0 : 2);
        // Counted after the level has ended, so the pulse at this index is the first one the
        // handler makes.
        int pulses = g.Haptics.Pulses.Count;
        var initsSeen = new List<int>();
        // Subscribed only now, so the first level's own setup is not recorded. Each entry is the
        // number of pulses made by then, which gives the order of pulse and setup.
        GameManager.Instance.SubscribeOnLevelInit(() => initsSeen.Add(g.Haptics.Pulses.Count));

        // In two of the rows isWin contradicts how the level really ended, and the outcome must be
        // the same as when it agrees.
        UIManager.Instance!.OnEndScreenBtnClick(isWin);

        Assert.Equal(Platform.Services.HapticKind.MediumImpact, g.Haptics.Pulses[pulses].Kind);
        Assert.Equal([pulses + 1], initsSeen); // one Init, after the pulse
        Assert.Equal(UIState.Start, UIManager.Instance.GetCurrentState());
        Assert.Equal(levelAfter, GameManager.Instance.LevelNum);
        // A new level object is made even when the same level is played again after a loss.
        Assert.NotSame(played, GameManager.Instance.CurLevel);
        Assert.False(GameManager.Instance.IsInAp);
    }

    [Theory]
    [InlineData(true, UIState.Finish)]
    [InlineData(false, UIState.Lose)]
    public void TheTestButtonEndsTheLevelAtOnce(bool isWin, UIState expected)
    {
        var g = new GameWorld();
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        // Ends the level straight from the action phase. Here, unlike in the end screen handler,
        // the argument does decide the result: Finish for true, Lose for false.
        UIManager.Instance!.OnTestWinLoseClick(isWin);
        Assert.Equal(expected, UIManager.Instance.GetCurrentState());
        Assert.False(GameManager.Instance!.IsInAp);
    }
}
