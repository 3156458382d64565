/*
 * Builds the object tree of one level inside the callback that Build hands to its Template,
 * instantiating pieces from GameTemplates and taking numbers from TuningFile. The track, card
 * rows, finish, tagged helpers and tutorial come first; the player follows, because the
 * approach-sensitive cards and the row hints are then wired to the hand's Transform. Components
 * get their settings through fields written right after AddComponent, so links that span several
 * objects are made here. The z axis runs along the track and x across it: track length sets the
 * lengthwise sizes, while TrackHalfWidth and LaneScale adapt the visible track and the steering
 * range to its width.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.Gameplay.Tutorial;
using Game.Scripts.UI;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.Core;

/// <summary>
/// Turns a checked level file into a level template: the track, the rows of cards, the finish line,
/// the tagged helpers the hand looks up, the tutorial steps and the player carrying the hand.
/// </summary>
internal sealed class LevelBuilder
{
    private readonly GameTemplates _templates;
    private readonly TuningFile _tuning;

    public LevelBuilder(GameTemplates templates, TuningFile tuning)
    {
        _templates = templates;
        _tuning = tuning;
    }

    /// <summary>
    /// Returns a Template only; the objects come from the callback, which captures level and
    /// playRule. Both must therefore stay unchanged for as long as the template may still be built
    /// from.
    /// </summary>
    public Template<Level> Build(LoadedLevel level, PlayCardStrategy playRule) => new(level.File.Title ?? level.ResourcePath, root =>
    {
        var world = root.World;
        var file = level.File;
        var lvl = root.AddComponent<Level>();
        lvl._levelType = file.Type;
        lvl.Title = file.Title ?? level.ResourcePath;
        // The text key comes from the resource path and not from the title, so rewording a title
        // in the level file leaves its key alone, while moving the file changes it.
        lvl.TitleKey = TextKeys.LevelTitle(level.ResourcePath);
        // Without an explicit length the track ends 8 units past the finish line: FinishZ 40 gives
        // 48.
        float trackLength = file.TrackLength ?? file.FinishZ + 8f;
        float halfWidth = level.TrackHalfWidth;

        BuildTrack(world, root.Transform, trackLength, halfWidth);
        // The cards are built before the hand they watch exists, so their ShowWhenNear components
        // are collected here and given their _watcher after BuildPlayer returns.
        var nearCards = new List<ShowWhenNear>();

        var rows = world.CreateObject("Rows", root.Transform);
        rows.AddComponent<CardsRowContainer>();
        for (int r = 0; r < level.Rows.Count; r++)
        {
            var row = level.Rows[r];
            var rowGo = world.CreateObject($"Row {r + 1}", rows.Transform);
            // Only z is set on the row. Cards are its children, so their positions are relative to
            // it and moving the row carries them all along.
            rowGo.Transform.LocalPosition = new Vector3(0f, 0f, row.Z);
            var animations = rowGo.AddComponent<GenericAnimationPlayer>();
            animations._playOnStart = false; // the row plays it before its first frame
            if (row.Animation != null) animations._animations.Add(_templates.RowAnimation(row.Animation));
            var cardsRow = rowGo.AddComponent<CardsRow>();
            cardsRow._clearBurst = _templates.RowClearBurst;
            // The same LaneScale also multiplies the player's steering limits, so the rows and the
            // hand agree on how wide the track is.
            cardsRow._trackWidthScale = level.LaneScale;
            for (int i = 0; i < row.Cards.Count; i++)
            {
                var (card, x) = row.Cards[i];
                var c = world.Instantiate(_templates.Card, rowGo.Transform);
                // Track cards lean back toward the camera so their faces read from afar; the near edge stays on the track.
                float tilt = _tuning.Card.TrackTiltDegrees;
                // Tilting a card about its centre lowers the near edge by half the length times
                // the sine of the angle, so the centre is raised by that much. A card of length 1
                // tilted 30 degrees is lifted 0.5 * 0.5 = 0.25.
                c.Transform.LocalPosition = new Vector3(x, _tuning.Card.Length * 0.5f * MathF.Sin(tilt * MathF.PI / 180f), 0f);
                c.Transform.LocalRotation = Euler.ToQuaternion(-tilt, 0f, 0f);
                c.UpdateCardData(card);
                // The slide moves the card's own object, so its trigger volume goes with it; the row's idle animation
                // moves the row and adds to it.
                if (row.SlideOf(i) is { } slide)
                {
                    // The slide index i is the card's place in row.Cards, and SlideOf gives null
                    // for a card that stays put, which then gets no component at all.
                    var slider = c.GameObject.AddComponent<SlideAcrossLanes>();
                    slider._slide = slide;
                    // The lane position is handed over separately because the slide changes the
                    // card's own x, so the Transform can't serve as the record of where it
                    // started.
                    slider._baseX = x;
                }
                // Either distance alone is enough to need the component. The other is passed on as
                // null, so ShowWhenNear has to cope with one of them missing.
                if (row.Appear != null || row.Reveal != null)
                {
                    var near = c.GameObject.AddComponent<ShowWhenNear>();
                    near._appearDistance = row.Appear;
                    near._revealDistance = row.Reveal;
                    // The card template must carry a CardWidget and children at the paths "Face"
                    // and "HelpArrow/ArrowCanvas". Renaming one of them in the template makes this
                    // block fail on a null reference.
                    var widget = c.GetComponent<CardWidget>()!;
                    widget._faceDownSprite = world.Sprites.Get(CardBackSprite);
                    var face = c.Transform.Find("Face")!.GameObject;
                    // A CanvasGroup already on the template is reused, so the object doesn't end
                    // up with two groups; one is added only where none is found.
                    near._faceGroup = face.GetComponent<CanvasGroup>() ?? face.AddComponent<CanvasGroup>();
                    var arrow = c.Transform.Find("HelpArrow/ArrowCanvas")!.GameObject;
                    near._arrowGroup = arrow.GetComponent<CanvasGroup>() ?? arrow.AddComponent<CanvasGroup>();
                    nearCards.Add(near);
                }
            }
        }

        var finish = world.CreateObject("Finish", root.Transform);
        finish.Transform.LocalPosition = new Vector3(0f, 0f, file.FinishZ);
        finish.AddComponent<Finish>();
        var line = world.CreateObject("FinishLine", finish.Transform);
        line.Tag = "FinishLine";
        // This trigger has a fixed size and does not follow halfWidth as the banner does. It is
        // 0.3 deep and centred on FinishZ, so it starts 0.15 before the line.
        var lineCollider = line.AddComponent<BoxCollider>();
        lineCollider.IsTrigger = true;
        lineCollider.Size = new Vector3(3f, 2f, 0.3f);
        BuildFinishBanner(world, finish.Transform, halfWidth);

        // These two objects are found by tag, so the strings must match what the lookup uses. They
        // are direct children of root and stay in place while the player moves.
        var thrown = world.CreateObject("ThrownCards", root.Transform);
        thrown.Tag = "ThrownCardsContainer";
        var throwLine = world.CreateObject("CardThrowLine", root.Transform);
        throwLine.Tag = "CardThrowLine";
        throwLine.Transform.LocalPosition = new Vector3(0.95f, 0.04f, 0f);

        BuildTutorial(world, root.Transform, file.Type);
        var hand = BuildPlayer(world, root.Transform, level, playRule, file.PlayerStartZ);
        // The hand's Transform is used, not the player's, so nearness is measured from the object
        // that also carries the pickup trigger.
        foreach (var near in nearCards) near._watcher = hand.Transform;
        BuildTrackHints(world, root.Transform, file, level.ResourcePath, hand.Transform);
    });

    /// <summary>The picture a face-down track card shows.</summary>
    public const string CardBackSprite = "card_back";

    private static void BuildTrack(World world, Transform parent, float length, float halfWidth)
    {
        var track = world.CreateObject("Track", parent);
        // Centre and length together put the near end at z = -8 and the far end at exactly length.
        // For length 48 the centre is 20 and the size 56, which spans -8 to 48. The rails below
        // repeat both formulas and must change with them.
        track.Transform.LocalPosition = new Vector3(0f, 0f, length / 2f - 4f);
        track.Transform.LocalScale = new Vector3(halfWidth * 2f + 0.1f, 1f, length + 8f);
        var mesh = track.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Plane;
        mesh.Color = new Color(0.93f, 0.92f, 0.96f);
        mesh.Texture = "track";
        var ground = world.CreateObject("Ground", parent);
        // Lies 0.35 below the track and reaches 40 units beyond z = 0 and beyond length, so its
        // far end coincides with the end of the runout.
        ground.Transform.LocalPosition = new Vector3(0f, -0.35f, length / 2f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, length + 80f);
        var groundMesh = ground.AddComponent<MeshRenderer>();
        groundMesh.Shape = MeshShape.Plane;
        groundMesh.Color = new Color(0.55f, 0.74f, 0.55f);
        // Cards flung on a loss fly well past the finish line and slide on: the floor runs under the whole
        // ground, and a wall at its far end keeps them from sliding off into the void.
        const float runout = 40f;
        var floor = world.CreateObject("TrackFloor", parent);
        // The box is 1 thick and centred at -0.5, which puts its top at y = 0, level with the
        // track. Lengthwise it spans -20 to length + 40: for length 48 the centre is 34 and the
        // size 108, giving -20 to 88.
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, (length + runout - 20f) / 2f);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(6f, 1f, length + runout + 20f);
        var stop = world.CreateObject("RunoutWall", parent);
        // The extra 0.5 is half the wall's thickness, so its near face meets the end of the floor
        // without a gap. Changing runout moves both together.
        stop.Transform.LocalPosition = new Vector3(0f, 1f, length + runout + 0.5f);
        stop.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 1f);
        // Steps from -1 straight to 1, so the body runs once for each side and the sign mirrors x.
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = world.CreateObject(side < 0 ? "RailLeft" : "RailRight", parent);
            rail.Transform.LocalPosition = new Vector3(side * (halfWidth + 0.1f), 0.04f, length / 2f - 4f);
            rail.Transform.LocalScale = new Vector3(0.08f, 0.08f, length + 8f);
            var railMesh = rail.AddComponent<MeshRenderer>();
            railMesh.Shape = MeshShape.Box;
            railMesh.Color = new Color(0.36f, 0.33f, 0.55f);
        }
    }

    private static void BuildFinishBanner(World world, Transform finish, float halfWidth)
    {
        const int squares = 8;
        // Eight squares fill the track exactly from edge to edge. With halfWidth 1 each is 0.25
        // wide and the centres run from -0.875 to 0.875.
        float width = halfWidth * 2f / squares;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
            {
                var sq = world.CreateObject("Checker", finish);
                // The two rows sit half a square before and after the line. The small lift in y
                // keeps the squares off the track's plane, as surfaces at the same height would
                // flicker.
                sq.Transform.LocalPosition = new Vector3(-halfWidth + width * (i + 0.5f), 0.005f, (row - 0.5f) * width);
                sq.Transform.LocalScale = new Vector3(width, 1f, width);
                var m = sq.AddComponent<MeshRenderer>();
                m.Shape = MeshShape.Plane;
                // The parity of column plus row alternates the colours along a row and offsets the
                // second row by one, which makes the chequered pattern.
                m.Color = (i + row) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
            }
        for (int side = -1; side <= 1; side += 2)
        {
            var post = world.CreateObject("FinishPost", finish);
            post.Transform.LocalPosition = new Vector3(side * (halfWidth + 0.12f), 0.5f, 0f);
            post.Transform.LocalScale = new Vector3(0.06f, 1f, 0.06f);
            post.AddComponent<MeshRenderer>().Color = new Color(0.98f, 0.8f, 0.2f);
        }
        var bar = world.CreateObject("FinishBar", finish);
        bar.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The width ends flush with the posts: a post's outer side is at halfWidth + 0.12 + 0.03,
        // and half the bar is halfWidth + 0.15.
        bar.Transform.LocalScale = new Vector3(halfWidth * 2f + 0.3f, 0.12f, 0.06f);
        bar.AddComponent<MeshRenderer>().Color = new Color(0.98f, 0.8f, 0.2f);
    }

    /// <summary>
    /// The swipe step is built and registered for each level type; the type decides only whether it
    /// is the default step.
    /// </summary>
    private void BuildTutorial(World world, Transform parent, LevelType type)
    {
        var tutorial = world.CreateObject("Tutorial", parent);
        var manager = tutorial.AddComponent<TutorialManager>();
        var swipeGo = world.CreateObject("SwipeStep", tutorial.Transform);
        var step = swipeGo.AddComponent<PlayableTutorialStep>();

        // The swipe hint is a screen overlay owned by the level.
        var canvasRt = RectTransform.Create(world, "SwipeHintCanvas", tutorial.Transform);
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        var hint = UiFactory.Rect(world, "SwipeHint", canvasRt.Transform, new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(760f, 300f));
        var hand = UiFactory.Rect(world, "HandIcon", hint.Transform, UiFactory.Center, new Vector2(0f, 50f), new Vector2(150f, 150f));
        UiFactory.Image(hand, world.Sprites.Get("swipe_hand"), Color.White);
        var label = UiFactory.Rect(world, "Label", hint.Transform, UiFactory.Bottom, new Vector2(0f, 40f), new Vector2(760f, 90f));
        var labelText = UiFactory.Text(label, world.Services.Texts.Get(UISteerHint.KeyFor(Platform.Input.InputDevice.Pointer)), 50f, Color.White, bold: true).OnTrack();
        labelText.MinFontSize = 36f; // the words of a longer language shrink on the one line they have
        label.GameObject.AddComponent<UISteerHint>()._text = labelText;
        // Starts hidden; the step's play event below is what switches it on.
        hint.GameObject.SetActive(false);
        // The clip finds its target by the child name "HandIcon", so the two strings must match.
        // The last key equals the first so the loop closes without a jump, and y stays at the
        // icon's own 50 because a position key sets the whole vector.
        var sway = new AnimationClip("Sway", 1.2f, loop: true)
            .Position("HandIcon", (0f, new Vector3(-120f, 50f, 0f)), (0.6f, new Vector3(120f, 50f, 0f)), (1.2f, new Vector3(-120f, 50f, 0f)));
        var swayPlayer = hint.GameObject.AddComponent<AnimationPlayer>();
        swayPlayer.Clip = sway;
        swayPlayer.PlayOnStart = true;

        step._onPlay = new SceneEvent();
        step._onPlay.AddListener(() => hint.GameObject.SetActive(true));
        step._onStop = new SceneEvent();
        // The step can stop while the level is being torn down, after the hint has been destroyed,
        // hence the IsAlive test before touching it.
        step._onStop.AddListener(() => { if (hint.IsAlive) hint.GameObject.SetActive(false); });
        manager._tutorialSteps.Add(new TutorialNameToStep("swipe", step));
        // The name must equal the one registered on the line above. Null leaves the manager with
        // no default step in other levels.
        manager._defaultStep = type == LevelType.Tutorial ? "swipe" : null;
    }

    /// <summary>The rows' hints, as words low on the screen; none is built for a level without hints.</summary>
    private static void BuildTrackHints(World world, Transform parent, LevelFile file, string resourcePath, Transform player)
    {
        // Reads the rows of the file itself, where the list or single entries may be null, so both
        // are tolerated here and in the loop below.
        if (file.Rows == null || !file.Rows.Any(r => r?.Hint != null)) return;
        var canvasRt = RectTransform.Create(world, "TrackHintCanvas", parent);
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        var hints = canvasRt.GameObject.AddComponent<TrackHints>();
        // Low on the screen, under the hand: the rows coming up stay in view.
        var panel = UiFactory.Rect(world, "TrackHint", canvasRt.Transform, UiFactory.Bottom, new Vector2(0f, 300f), new Vector2(980f, 150f));
        UiFactory.Image(panel, world.Sprites.Get("pill"), new Color(0.09f, 0.08f, 0.17f, 0.6f));
        var label = UiFactory.Stretch(world, "Label", panel.Transform, 14f);
        hints._label = UiFactory.Text(label, "", 50f, new Color(1f, 0.93f, 0.7f), bold: true).OnTrack();
        hints._panel = panel.GameObject;
        hints._hand = player;
        int count = 0;
        // The counter rises only for rows that have a hint, so keys number the hints and not the
        // rows: hints on rows 2 and 5 get numbers 1 and 2. Adding a hint before others shifts the
        // keys of those after it.
        foreach (var row in file.Rows)
            if (row?.Hint is { } text) hints._hints.Add((row.Z, text, TextKeys.LevelHint(resourcePath, ++count)));
    }

    /// <summary>
    /// Builds Player &gt; HandHolder &gt; Hand and returns the hand, which the caller needs for
    /// watchers and hints. The effects and digit holder hang on the player object, so moving the
    /// holder or hand alone leaves them where they are.
    /// </summary>
    private Hand BuildPlayer(World world, Transform parent, LoadedLevel level, PlayCardStrategy playRule, float startZ)
    {
        var playerGo = world.CreateObject("Player", parent);
        playerGo.Transform.LocalPosition = new Vector3(0f, 0f, startZ);
        var states = playerGo.AddComponent<PlayerStateController>();
        // A level's own speed scales the three states alike, so a play still speeds up and a miss still slows down.
        float speed = level.SpeedFactor;
        states._defaultState = State(PlayerStateType.Default, _tuning.Default, null, speed);
        states._speedUpState = State(PlayerStateType.SpeedUp, _tuning.SpeedUp, new Particles(_templates.HitCorrectParticles, null), speed);
        states._slowDownState = State(PlayerStateType.SlowDown, _tuning.SlowDown, new Particles(null, _templates.HitWrongParticles), speed);
        // A wrong card jolts the camera; the scene's shaker rides on the camera rig.
        if (CameraMovement.Instance?.GetComponent<CameraShakeComponent>() is { } shaker)
        {
            states._slowDownState.OnTransitionToState = new SceneEvent();
            states._slowDownState.OnTransitionToState.AddListener(() => shaker.ShakeOnce(_templates.WrongCardShake));
        }
        // The first grab of the hand in each action phase ticks like picking it up; presses before the start
        // are the PLAY button's, which has its own pulse.
        var tap = playerGo.AddComponent<TrackTapComponent>();
        tap._onTapPerformed = new SceneEvent();
        tap._onTapPerformed.AddListener(() =>
        {
            if (GameManager.Instance is { IsInAp: true } gm) gm.PlayHaptic(Platform.Services.HapticKind.LightImpact);
        });

        var holder = world.CreateObject("HandHolder", playerGo.Transform);
        var handGo = world.CreateObject("Hand", holder.Transform);
        // The tag sits on the object with the trigger and not on the player root, so a collision
        // lookup by "Player" lands on the hand.
        handGo.Tag = "Player";
        var handCollider = handGo.AddComponent<BoxCollider>();
        handCollider.IsTrigger = true;
        handCollider.Size = new Vector3(_tuning.Hand.TriggerWidth, 0.4f, 0.3f);
        handCollider.Center = new Vector3(0f, 0.1f, 0f);
        var cardsPosition = world.CreateObject("CardsPosition", handGo.Transform);
        cardsPosition.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var digitPosition = world.CreateObject("FloatingDigitPosition", handGo.Transform);
        digitPosition.Transform.LocalPosition = new Vector3(0f, 0.32f, 0.1f);
        var digitHolder = world.CreateObject("FloatingDigits", playerGo.Transform);

        var hand = handGo.AddComponent<Hand>();
        hand._newCardDisplacement = new Vector3(0f, _tuning.Hand.StackStepY, 0f);
        hand._playCardStrategy = playRule;
        // A copy, so that cards drawn or played do not alter the level's own list, from which the
        // template may be built again. The CardData records are shared, which is fine since they
        // can't change.
        hand._initialHand = new List<CardData>(level.InitialHand);
        hand._cardTemplate = _templates.Card;
        hand._cardsPosition = cardsPosition.Transform;
        hand._sinAmplitude = _tuning.Hand.SinAmplitude;
        hand._sinFrequency = _tuning.Hand.SinFrequency;
        hand._oneCardLeftText = _tuning.Hand.OneCardLeftText;
        // New digits take their position from a point that rides on the hand but have a separate
        // holder under the player, so they need not follow the hand's sideways motion.
        hand._floatingDigitPosition = digitPosition.Transform;
        hand._floatingDigitHolder = digitHolder.Transform;
        hand._floatingDigitTemplate = _templates.FloatingDigit;
        hand._delayBetweenMultiplePickups = _tuning.Hand.DelayBetweenMultiplePickups;
        var animator = handGo.AddComponent<Animator>();
        animator.Controller = _templates.HandController;

        // The card count floats beside the stack, turned to the camera.
        var countRoot = world.CreateObject("CardsAmount", handGo.Transform);
        countRoot.Transform.LocalPosition = new Vector3(-0.24f, 0.16f, 0f);
        countRoot.AddComponent<Billboard>();
        var countCanvas = UiFactory.WorldCanvas(world, "CountCanvas", countRoot.Transform, new Vector2(120f, 120f), 0.0015f);
        countCanvas.GameObject.AddComponent<CanvasGroup>();
        var countBadge = UiFactory.Stretch(world, "Badge", countCanvas.Transform);
        UiFactory.Image(countBadge, world.Sprites.Get("count_badge"), Color.White);
        var countText = UiFactory.Text(UiFactory.Stretch(world, "Count", countCanvas.Transform), "0", 64f, Color.White, bold: true);
        var count = countCanvas.GameObject.AddComponent<CardsAmountWidget>();
        count._text = countText;
        count._hand = hand;

        var trailGo = world.CreateObject("Trail", handGo.Transform);
        trailGo.Transform.LocalPosition = new Vector3(0f, 0.01f, -0.16f);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.02f;
        trail.MinVertexDistance = 0.05f;
        var trailColor = trailGo.AddComponent<TrailDynamicColor>();
        trailColor._hand = hand;
        // One entry per card colour, taken from the templates; a colour absent there has no
        // gradient in the trail's list.
        foreach (var (color, gradient) in _templates.TrailGradients) trailColor._cardToTrailGradients.Add(new CardToTrailGradient(color, gradient));

        var particlesAt = world.CreateObject("HitParticles", holder.Transform);
        particlesAt.Transform.LocalPosition = new Vector3(0f, 0.15f, 0.2f);

        var fx = world.CreateObject("SpeedFx", playerGo.Transform);
        var switcher = fx.AddComponent<SwitchObjectsByPlayerState>();
        var speedLines = world.Instantiate(_templates.SpeedLines, fx.Transform);
        var slowMist = world.Instantiate(_templates.SlowMist, fx.Transform);
        // Only the two altered speeds have an object. The default state has no entry, so nothing
        // is listed to show in it.
        switcher._statesToObjects.Add(new PlayerStateToObject(PlayerStateType.SpeedUp, speedLines));
        switcher._statesToObjects.Add(new PlayerStateToObject(PlayerStateType.SlowDown, slowMist));

        var player = playerGo.AddComponent<Player>();
        player._moveResponsiveness = _tuning.Steering.MoveResponsiveness;
        player._horizontalMovementSensitivity = _tuning.Steering.HorizontalMovementSensitivity;
        player._hand = hand;
        player._handHolder = holder.Transform;
        // A narrow track narrows the steering range with it.
        player._xRestriction = new Game.Scripts.Gameplay.Character.FloatRange(_tuning.Steering.XMin * level.LaneScale, _tuning.Steering.XMax * level.LaneScale);
        // Prefers the camera of the movement rig and falls back to the world's main camera when
        // there is no rig.
        player._camera = CameraMovement.Instance?.Camera ?? Platform.Rendering.Camera.Main(world);
        player._spawnParticlesPosition = particlesAt.Transform;
        player._distanceFromCamera = _tuning.Steering.DistanceFromCamera;
        return hand;
    }

    /// <summary>
    /// The factor touches the speed alone; field of view and duration come unscaled from the
    /// tuning. A tuned speed of 4 with factor 1.5 gives 6.
    /// </summary>
    private static PlayerState State(PlayerStateType type, SpeedStateTuning t, Particles? particles, float speedFactor) => new()
    {
        _playerStateType = type,
        DestinationSpeed = t.Speed * speedFactor,
        DestinationCameraFOV = t.CameraFov,
        _duration = t.Duration,
        InTransition = t.InTransition,
        _particles = particles ?? default,
    };
}
