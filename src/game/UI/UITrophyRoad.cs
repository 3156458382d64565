/*
 * Draws progress through the current cycle of levels as a row of discs that ends in the cycle's
 * reward. TrophyRoadUi.Build creates the objects once and hands them to UITrophyRoad through its
 * fields. After that the discs are recomputed from GameManager on each Show, while the reward
 * picture follows CycleSetup from Start until OnDestroy. List order ties the two classes together:
 * the index of an entry in _listLevels is its level's zero-based place in the cycle.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;
using Platform.UI;
using Color = Platform.Color;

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
    /// <summary>
    /// Holds the CycleSetup subscription, so that OnDestroy ends it and no later change calls into
    /// a destroyed element.
    /// </summary>
    private readonly AllAtOnceDisposer _trash = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        _trash.Retain(gm.CycleSetup.Subscribe((_, _, setup) => ApplyReward(setup)));
        // A setup that is already present is applied directly, so the picture does not have to
        // wait for the next change.
        if (gm.CycleSetup.Value is { } current) ApplyReward(current);
    }

    protected override void OnDestroy() => _trash.Dispose();

    public override void Show()
    {
        // Runs before the base call so the discs match the current level by the time the element
        // is shown.
        Init();
        base.Show();
    }

    private void Init()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // The remainder is the zero-based place in the cycle: level number 7 with 5 levels per
        // cycle gives 2, so slots 0 and 1 are complete, 2 is current, 3 and 4 lie ahead. Math.Max
        // keeps a cycle length of zero from dividing by zero.
        int p = gm.LevelNum % Math.Max(1, gm.LevelsInCycle);
        for (int i = 0; i < _listLevels.Count; i++)
        {
            var slot = _listLevels[i];
            // All three looks go off first, because a slot may still show its look from an earlier
            // Show, or all three as built.
            slot._complete?.SetActive(false);
            slot._current?.SetActive(false);
            slot._next?.SetActive(false);
            (i < p ? slot._complete : i == p ? slot._current : slot._next)?.SetActive(true);
        }
    }

    private void ApplyReward(CycleSetup? setup)
    {
        // A null setup leaves the last picture in place.
        if (_futureReward != null && setup != null) _futureReward.Sprite = setup.FutureReward;
    }
}

/// <summary>The trophy road under the start screen's title; it stays in view on the win screen.</summary>
internal static class TrophyRoadUi
{
    /// <summary>
    /// One disc per level of the cycle on a thin line, then the cycle's reward. Passed levels are gold discs
    /// with their number in ink, the current one a larger bright disc with its number, those ahead dim discs.
    /// </summary>
    public static UITrophyRoad Build(World world, Transform parent, int slots)
    {
        var sprites = world.Sprites;
        var disc = sprites.Get("count_badge");
        var roadRt = UiFactory.Rect(world, "TrophyRoad", parent, UiFactory.Top, new Vector2(0f, -430f), new Vector2(880f, 170f));
        const float span = 720f;
        float spacing = span / slots;
        // Slots take indices 0 to slots - 1, and index slots is the reward's place at the line's
        // right end. With 5 slots the spacing is 144, so X(0) is -360, X(4) is 216 and X(5) is
        // 360.
        float X(int i) => -span / 2f + i * spacing;

        // Built before the slots so that the discs draw over it.
        var line = UiFactory.Rect(world, "Line", roadRt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(span, 10f));
        UiFactory.Image(line, null, new Color(1f, 1f, 1f, 0.55f));

        var road = roadRt.GameObject.AddComponent<UITrophyRoad>();
        for (int i = 0; i < slots; i++)
        {
            var slot = UiFactory.Rect(world, "Slot" + (i + 1).ToString(CultureInfo.InvariantCulture), roadRt.Transform, UiFactory.Center,
                new Vector2(X(i), 0f), new Vector2(130f, 130f));

            var passed = UiFactory.Rect(world, "Passed", slot.Transform, UiFactory.Center, Vector2.Zero, new Vector2(84f, 84f));
            UiFactory.Image(passed, disc, GameUi.Gold);
            UiFactory.Text(UiFactory.Stretch(world, "Number", passed.Transform), (i + 1).ToString(CultureInfo.InvariantCulture), 44f, GameUi.Ink, bold: true);

            var current = UiFactory.Rect(world, "Current", slot.Transform, UiFactory.Center, Vector2.Zero, new Vector2(118f, 118f));
            UiFactory.Image(current, disc, Color.White);
            // At 96 inside 118, this leaves a white ring 11 wide around the current level's disc.
            var inner = UiFactory.Rect(world, "Inner", current.Transform, UiFactory.Center, Vector2.Zero, new Vector2(96f, 96f));
            UiFactory.Image(inner, disc, GameUi.Play);
            UiFactory.Text(UiFactory.Stretch(world, "Number", inner.Transform), (i + 1).ToString(CultureInfo.InvariantCulture), 56f, Color.White, bold: true);

            var ahead = UiFactory.Rect(world, "Ahead", slot.Transform, UiFactory.Center, Vector2.Zero, new Vector2(70f, 70f));
            UiFactory.Image(ahead, disc, new Color(1f, 1f, 1f, 0.35f));

            // Added in level order, which Init relies on when it compares the index with the
            // player's place.
            road._listLevels.Add(new RoadLevelState { _complete = passed.GameObject, _current = current.GameObject, _next = ahead.GameObject });
        }

        var glow = UiFactory.Rect(world, "RewardGlow", roadRt.Transform, UiFactory.Center, new Vector2(X(slots), 0f), new Vector2(170f, 170f));
        UiFactory.Image(glow, disc, new Color(GameUi.Gold.R, GameUi.Gold.G, GameUi.Gold.B, 0.35f));
        var reward = UiFactory.Rect(world, "Reward", roadRt.Transform, UiFactory.Center, new Vector2(X(slots), 0f), new Vector2(140f, 140f));
        // Has no sprite until ApplyReward supplies the cycle's picture.
        var rewardImage = UiFactory.Image(reward, null, Color.White);
        rewardImage.PreserveAspect = true;
        road._futureReward = rewardImage;
        return road;
    }
}
