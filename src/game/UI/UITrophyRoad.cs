/*
 * Marks the player's place in a cycle of levels and pictures the reward ahead. The two halves work
 * apart: Show recomputes the slots, while the reward image follows CycleSetup from Start until
 * OnDestroy disposes the subscription. Without a GameManager neither half changes anything.
 */
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;
using Platform.UI;

/// <summary>The three looks of one slot of the trophy road; exactly one is shown.</summary>
public sealed class RoadLevelState
{
    public GameObject? _complete;
    public GameObject? _current;
    public GameObject? _next;
}

/// <summary>Where the player stands in the current cycle of levels, and the picture of the cycle's reward.</summary>
public sealed class UITrophyRoad : UIElement
{
    public Image? _futureReward;
    public List<RoadLevelState> _listLevels = new();
    private readonly AllAtOnceDisposer _trash = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        _trash.Retain(gm.CycleSetup.Subscribe((_, _, setup) => ApplyReward(setup)));
        // A setup that is already there is applied now, without waiting for a change.
        if (gm.CycleSetup.Value is { } current) ApplyReward(current);
    }

    protected override void OnDestroy() => _trash.Dispose();

    public override void Show()
    {
        Init();
        base.Show();
    }

    private void Init()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // The remainder is the current slot: level 12 in a cycle of 5 gives 2, so slots 0 and 1
        // are complete and 3 onwards are next. Max prevents division by a zero cycle length.
        int p = gm.LevelNum % Math.Max(1, gm.LevelsInCycle);
        for (int i = 0; i < _listLevels.Count; i++)
        {
            var slot = _listLevels[i];
            slot._complete?.SetActive(false);
            slot._current?.SetActive(false);
            slot._next?.SetActive(false);
            (i < p ? slot._complete : i == p ? slot._current : slot._next)?.SetActive(true);
        }
    }

    private void ApplyReward(CycleSetup? setup)
    {
        if (_futureReward != null && setup != null) _futureReward.Sprite = setup.FutureReward;
    }
}
