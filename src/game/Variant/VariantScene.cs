using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Face = HandCardsManager.eCardFace;

/// <summary>The variant runner's scene: a short track of card rows, the hand, the camera and the HUD.</summary>
public static class VariantScene
{
    public const string Name = "Variant";

    public const float StartZ = 0f;
    public const float FirstRowZ = 10f;
    public const float RowSpacing = 5.5f;
    public const float LaneX = 1.4f;
    public const float HandSpeed = 5f;
    /// <summary>Sideways step per frame at full input; the steering keys give full input at 30 frames a second.</summary>
    public const float HandSensitivity = 0.2f;
    /// <summary>Just past the outer lanes: the camera still shows the hand there, and the finish line spans it.</summary>
    public const float SteerLimit = LaneX + 0.15f;
    private const float TrackHalfWidth = 2.3f;
    private const float CardTiltDegrees = 60f;
    private static readonly Vector2 CardSize = new(0.9f, 1.3f);

    /// <summary>Left, middle and right card of each row, nearest row first.</summary>
    public static readonly Face[][] Rows =
    [
        [Face.red7, Face.blue4, Face.green1],
        [Face.yellow2, Face.addBlue2, Face.red9],
        [Face.green3, Face.yellow7, Face.blue5],
        [Face.addRed2, Face.blue8, Face.yellow4],
        [Face.red1, Face.green5, Face.addCards4],
        [Face.blue2, Face.red3, Face.yellow9],
        [Face.green8, Face.addYellow2, Face.blue6],
        [Face.yellow1, Face.red5, Face.green0],
        [Face.addGreen2, Face.blue1, Face.red8],
        [Face.yellow5, Face.green2, Face.blue9],
        [Face.red6, Face.addCards4, Face.yellow3],
        [Face.blue7, Face.green6, Face.red0],
        [Face.yellow8, Face.addBlue2, Face.green4],
        [Face.red2, Face.blue0, Face.yellow6],
    ];

    public static readonly Face[] StartingHand = [Face.red4, Face.yellow4, Face.blue3, Face.green7, Face.red2];

    public static float RowZ(int row) => FirstRowZ + row * RowSpacing;
    public static float FinishZ => RowZ(Rows.Length - 1) + 7f;

    public static void Build(World world)
    {
        world.RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.98f);
        var faces = VariantFaceArt.Faces(world);

        var cardsManager = world.CreateObject("CardsManager").AddComponent<CardsManager>();
        cardsManager.cardFaces = faces;

        var stars = StarBursts();
        var manager = world.CreateObject("GameManagerFromPublisher").AddComponent<GameManagerFromPublisher>();
        manager.starBurstTemplates = stars;

        BuildTrack(world);
        var rowZ = BuildRows(world, faces);
        BuildGems(world);
        BuildFinish(world);
        var hand = BuildHand(world, faces);
        BuildCamera(world, hand, manager);
        BuildWind(world);
        BuildHud(world);

        var tracker = world.CreateObject("RaceTracker").AddComponent<RaceTracker>();
        tracker.hand = hand.Transform;
        tracker.cards = hand;
        tracker.startZ = StartZ;
        tracker.finishZ = FinishZ;
        tracker.rowZ = rowZ;
    }

    // ------------------------------------------------------------------ track

    private static void BuildTrack(World world)
    {
        float length = FinishZ + 20f;
        var track = world.CreateObject("Track");
        track.Transform.LocalPosition = new Vector3(0f, 0f, length / 2f - 6f);
        track.Transform.LocalScale = new Vector3(TrackHalfWidth * 2f, 1f, length);
        var mesh = track.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Plane;
        mesh.Color = new Color(0.95f, 0.93f, 0.98f);
        mesh.Texture = "track";

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.3f, length / 2f);
        ground.Transform.LocalScale = new Vector3(60f, 1f, length + 80f);
        var groundMesh = ground.AddComponent<MeshRenderer>();
        groundMesh.Shape = MeshShape.Plane;
        groundMesh.Color = new Color(0.5f, 0.72f, 0.86f);

        for (int side = -1; side <= 1; side += 2)
        {
            var rail = world.CreateObject(side < 0 ? "RailLeft" : "RailRight");
            rail.Transform.LocalPosition = new Vector3(side * (TrackHalfWidth + 0.05f), 0.05f, length / 2f - 6f);
            rail.Transform.LocalScale = new Vector3(0.1f, 0.1f, length);
            rail.AddComponent<MeshRenderer>().Color = new Color(0.3f, 0.28f, 0.5f);
        }
    }

    private static float[] BuildRows(World world, List<Sprite> faces)
    {
        var z = new float[Rows.Length];
        for (int r = 0; r < Rows.Length; r++)
        {
            z[r] = RowZ(r);
            var row = world.CreateObject($"CardRow {r + 1}");
            row.Tag = "CardRowTrigger";
            row.Transform.LocalPosition = new Vector3(0f, 0f, z[r]);
            var volume = row.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0f, 0.5f, 0f);
            volume.Size = new Vector3(TrackHalfWidth * 2f, 1.5f, 0.6f);
            row.AddComponent<CardRow>();

            for (int lane = 0; lane < 3; lane++)
            {
                var face = Rows[r][lane];
                var card = world.CreateObject(face.ToString(), row.Transform);
                float tilt = CardTiltDegrees * MathF.PI / 180f;
                card.Transform.LocalPosition = new Vector3((lane - 1) * LaneX, CardSize.Y * 0.5f * MathF.Cos(tilt) + 0.02f, 0f);
                card.Transform.LocalRotation = Euler.ToQuaternion(CardTiltDegrees, 0f, 0f);
                var sr = card.AddComponent<SpriteRenderer>();
                sr.Sprite = faces[(int)face];
                sr.Size = CardSize;
                var collider = card.AddComponent<BoxCollider>();
                collider.IsTrigger = true;
                collider.Size = new Vector3(CardSize.X, CardSize.Y, 0.3f);
                card.AddComponent<CardOnTrack>();
            }
        }
        return z;
    }

    /// <summary>Gems between some rows, off the middle lane so they tempt the hand sideways.</summary>
    private static void BuildGems(World world)
    {
        for (int r = 0; r < Rows.Length - 1; r += 2)
        {
            float x = (r / 2 % 3 - 1) * LaneX;
            var gem = world.CreateObject($"Gem {r / 2 + 1}");
            gem.Tag = "CardRowTrigger"; // the hand passes through it
            gem.Transform.LocalPosition = new Vector3(x, 0.45f, RowZ(r) + RowSpacing / 2f);
            var sr = gem.AddComponent<SpriteRenderer>();
            sr.Sprite = world.Sprites.Get("reward_gem");
            sr.Size = new Vector2(0.5f, 0.5f);
            sr.SortingOrder = 1;
            var collider = gem.AddComponent<SphereCollider>();
            collider.IsTrigger = true;
            collider.Radius = 0.3f;
            gem.AddComponent<TrackGem>();
            gem.AddComponent<Hider>();
        }
    }

    private static void BuildFinish(World world)
    {
        var line = world.CreateObject("FinishLine");
        line.Transform.LocalPosition = new Vector3(0f, 0f, FinishZ);
        var volume = line.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.5f, 0f);
        volume.Size = new Vector3(TrackHalfWidth * 2f + 4f, 2f, 0.4f);

        const int squares = 8;
        float w = TrackHalfWidth * 2f / squares;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
            {
                var sq = world.CreateObject("Checker", line.Transform);
                sq.Transform.LocalPosition = new Vector3(-TrackHalfWidth + w * (i + 0.5f), 0.01f, (row - 0.5f) * w);
                sq.Transform.LocalScale = new Vector3(w, 1f, w);
                var m = sq.AddComponent<MeshRenderer>();
                m.Shape = MeshShape.Plane;
                m.Color = (i + row) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
            }
        for (int side = -1; side <= 1; side += 2)
        {
            var post = world.CreateObject("FinishPost", line.Transform);
            post.Transform.LocalPosition = new Vector3(side * (TrackHalfWidth + 0.1f), 0.8f, 0f);
            post.Transform.LocalScale = new Vector3(0.08f, 1.6f, 0.08f);
            post.AddComponent<MeshRenderer>().Color = new Color(0.98f, 0.78f, 0.2f);
        }
        var bar = world.CreateObject("FinishBanner", line.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        bar.Transform.LocalScale = new Vector3(TrackHalfWidth * 2f + 0.3f, 0.16f, 0.08f);
        bar.AddComponent<MeshRenderer>().Color = new Color(0.98f, 0.78f, 0.2f);
    }

    // ------------------------------------------------------------------ hand

    private static HandCardsManager BuildHand(World world, List<Sprite> faces)
    {
        var go = world.CreateObject("Hand");
        go.Tag = "Player";
        go.Transform.LocalPosition = new Vector3(0f, 0f, StartZ);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.5f, 0f);
        volume.Size = new Vector3(0.8f, 1.2f, 0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = go.AddComponent<HandMover>();
        mover.speed = HandSpeed;
        mover.sensitivity = HandSensitivity;
        mover.steerLimit = SteerLimit;

        var cardsRoot = world.CreateObject("HeldCards", go.Transform);
        cardsRoot.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        cardsRoot.Transform.LocalRotation = Euler.ToQuaternion(12f, 0f, 0f);

        var back = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var b = world.CreateObject($"BackCard{i}", cardsRoot.Transform);
            b.Transform.LocalPosition = new Vector3(0.14f * (i + 1), 0.03f * (i + 1), 0.03f * (i + 1));
            b.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, -7f * (i + 1));
            var sr = b.AddComponent<SpriteRenderer>();
            sr.Size = CardSize * 0.8f;
            sr.SortingOrder = 4 - i;
            sr.Color = new Color(0.92f, 0.92f, 0.92f);
            b.SetActive(i + 1 < StartingHand.Length);
            back[i] = b;
        }
        var front = world.CreateObject("FrontCard", cardsRoot.Transform);
        var frontSr = front.AddComponent<SpriteRenderer>();
        frontSr.Size = CardSize * 0.8f;
        frontSr.SortingOrder = 6;

        var smokeAnchor = world.CreateObject("SmokeAnchor", go.Transform);
        smokeAnchor.Transform.LocalPosition = new Vector3(0f, 0.8f, -0.2f);
        var smoke = Smoke();

        var animGo = world.CreateObject("AddCardsAnimation", go.Transform);
        animGo.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var anim = animGo.AddComponent<AddCardsAnimationScript>();
        anim.smokeTemplate = smoke;
        (anim.cards_two, anim.sRends_two) = FloatingCards(world, animGo.Transform, 2);
        (anim.cards_four, anim.sRends_four) = FloatingCards(world, animGo.Transform, 4);

        var hand = go.AddComponent<HandCardsManager>();
        hand.smokeEffectTransform = smokeAnchor.Transform;
        hand.smokeTemplate = smoke;
        hand.hm = mover;
        hand.BackCards = back;
        hand.CurrentCard = frontSr;
        hand.AddCardsHandler = anim;
        hand.isFloatingCardAnimation = true;
        hand.PlayerCards = [.. StartingHand];
        hand.cardFaces = [.. faces];
        anim.hcm = hand;

        var anchor = world.CreateObject("CameraTarget", go.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, -4.2f);
        return hand;
    }

    private static (Transform[], SpriteRenderer[]) FloatingCards(World world, Transform parent, int count)
    {
        var transforms = new Transform[count];
        var renderers = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            var c = world.CreateObject($"Floating{count}_{i}", parent);
            float x = (i - (count - 1) / 2f) * 0.62f;
            c.Transform.LocalPosition = new Vector3(x, 1.0f + 0.08f * (i % 2), -0.1f);
            c.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, -x * 10f);
            var sr = c.AddComponent<SpriteRenderer>();
            sr.Size = CardSize * 0.55f;
            sr.SortingOrder = 8;
            c.SetActive(false);
            transforms[i] = c.Transform;
            renderers[i] = sr;
        }
        return (transforms, renderers);
    }

    // ------------------------------------------------------------------ camera and effects

    private static GameObject BuildCamera(World world, HandCardsManager hand, GameManagerFromPublisher manager)
    {
        var go = world.CreateObject("Main Camera");
        go.Transform.LocalPosition = new Vector3(0f, 3.6f, StartZ - 4.2f);
        go.Transform.LocalRotation = Euler.ToQuaternion(24f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.ClearColor = new Color(0.62f, 0.72f, 0.98f);
        go.AddComponent<SimpleFollowCamera>().target = hand.Transform.Children.First(t => t.GameObject.Name == "CameraTarget");

        var lines = new List<ParticleSystem>();
        for (int side = -1; side <= 1; side += 2)
        {
            var l = world.CreateObject(side < 0 ? "SpeedLinesLeft" : "SpeedLinesRight", go.Transform);
            l.Transform.LocalPosition = new Vector3(side * 1.7f, -0.4f, 7f);
            l.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
            var ps = l.AddComponent<ParticleSystem>();
            ps.EmissionRate = 18f;
            ps.StartLifetime = new FloatRange(0.35f, 0.5f);
            ps.StartSpeed = new FloatRange(14f, 18f);
            ps.StartSize = new FloatRange(0.03f, 0.05f);
            ps.StartColor = new Color(1f, 1f, 1f, 0.7f);
            ps.Shape.Kind = ParticleShapeKind.Box;
            ps.Shape.BoxSize = new Vector3(0.6f, 2.4f, 0.2f);
            ps.MaxParticles = 60;
            lines.Add(ps);
        }
        manager.speedLines = [.. lines];
        manager.confetti = Confetti(world, go.Transform);
        return go;
    }

    private static GameObject Confetti(World world, Transform camera)
    {
        var go = world.CreateObject("Confetti", camera);
        go.Transform.LocalPosition = new Vector3(0f, 1.6f, 3.5f);
        Color[] colours = [HandCardsManager.Red, HandCardsManager.Yellow, HandCardsManager.Green, HandCardsManager.Blue, Color.White];
        foreach (var colour in colours)
        {
            var ps = world.CreateObject("ConfettiColour", go.Transform).AddComponent<ParticleSystem>();
            ps.EmissionRate = 14f;
            ps.Bursts.Add(new ParticleBurst(0f, 24));
            ps.StartLifetime = new FloatRange(1.6f, 2.4f);
            ps.StartSpeed = new FloatRange(0.4f, 1.4f);
            ps.StartSize = new FloatRange(0.04f, 0.07f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.RotationSpeed = new FloatRange(-360f, 360f);
            ps.StartColor = colour;
            ps.GravityModifier = 0.12f;
            ps.Shape.Kind = ParticleShapeKind.Box;
            ps.Shape.BoxSize = new Vector3(3f, 0.2f, 1.5f);
            ps.MaxParticles = 120;
        }
        go.SetActive(false);
        return go;
    }

    private static void BuildWind(World world)
    {
        var go = world.CreateObject("Wind");
        go.Transform.LocalPosition = new Vector3(0f, 1.5f, FinishZ / 2f);
        go.AddComponent<VfxHandler>();
        var fx = world.CreateObject("WindFx", go.Transform).AddComponent<ParticleSystem>();
        fx.EmissionRate = 8f;
        fx.StartLifetime = 3f;
        fx.StartSpeed = new FloatRange(1f, 2f);
        fx.StartSize = new FloatRange(0.04f, 0.08f);
        fx.StartColor = new Color(1f, 1f, 1f, 0.5f);
        fx.Shape.Kind = ParticleShapeKind.Box;
        fx.Shape.BoxSize = new Vector3(8f, 2f, FinishZ);
    }

    /// <summary>An effect that fires one burst and then destroys itself.</summary>
    private static ParticleSystem OneShotBurst(GameObject root, float duration, int count)
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.DurationSeconds = duration;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StopAction = ParticleStopAction.Destroy;
        return ps;
    }

    /// <summary>Red, yellow, green, blue and white, in the order the star-burst indices expect.</summary>
    private static Template[] StarBursts()
    {
        (string, Color)[] kinds =
        [
            ("RedStars", HandCardsManager.Red), ("YellowStars", HandCardsManager.Yellow), ("GreenStars", HandCardsManager.Green),
            ("BlueStars", HandCardsManager.Blue), ("WhiteStars", Color.White),
        ];
        return kinds.Select(k => new Template(k.Item1, root =>
        {
            var ps = OneShotBurst(root, 0.3f, 26);
            ps.StartLifetime = new FloatRange(0.45f, 0.8f);
            ps.StartSpeed = new FloatRange(2f, 4.5f);
            ps.StartSize = new FloatRange(0.07f, 0.14f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.StartColor = k.Item2;
            ps.GravityModifier = 0.4f;
            ps.Shape.Kind = ParticleShapeKind.Sphere;
            ps.Shape.Radius = 0.2f;
        })).ToArray();
    }

    private static Template Smoke() => new("Smoke", root =>
    {
        var ps = OneShotBurst(root, 0.2f, 14);
        ps.StartLifetime = new FloatRange(0.4f, 0.7f);
        ps.StartSpeed = new FloatRange(0.4f, 1.2f);
        ps.StartSize = new FloatRange(0.12f, 0.24f);
        ps.StartColor = new Color(0.85f, 0.85f, 0.9f, 0.8f);
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.Shape.Radius = 0.15f;
    });

    // ------------------------------------------------------------------ HUD

    /// <summary>The dark ring round the texts that lie on the track (the same as the main game's; the variant shares no code with it).</summary>
    private static readonly Color TrackTextOutline = new(0.09f, 0.08f, 0.17f, 0.92f);

    private static UiHandler BuildHud(World world)
    {
        var canvasRt = RectTransform.Create(world, "HudCanvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        var root = canvasRt.Transform;
        var sprites = world.Sprites;
        var ink = new Color(0.16f, 0.13f, 0.3f);

        var hudRt = Ui.Stretch(world, "HUD", root);
        var hud = hudRt.Transform;

        var levelPanel = Ui.Rect(world, "LevelTextPanel", hud, new(0.5f, 1f), new(0f, -70f), new(600f, 80f));
        Ui.Text(levelPanel, "Card Dash", 56f, Color.White, bold: true);

        var barPanel = Ui.Rect(world, "ProgressBarPanel", hud, new(0.5f, 1f), new(0f, -150f), new(760f, 52f));
        Ui.Image(barPanel, sprites.Get("bar_back"), Color.White);
        var fill = Ui.Rect(world, "ProgressFill", barPanel.Transform, new(0.5f, 0.5f), Vector2.Zero, new(748f, 40f));
        var fillImage = Ui.Image(fill, sprites.Get("bar_fill"), new Color(0.45f, 0.85f, 0.4f));
        fillImage.FillAmount = 0f;

        var place = Ui.Rect(world, "PlaceText", hud, new(0f, 1f), new(150f, -270f), new(240f, 120f));
        var placeText = Ui.Text(place, "3rd", 84f, new Color(1f, 0.86f, 0.3f), bold: true);

        var coins = Ui.Rect(world, "CoinsPanel", hud, new(1f, 1f), new(-170f, -250f), new(280f, 96f));
        Ui.Image(coins, sprites.Get("pill"), new Color(1f, 1f, 1f, 0.9f));
        Ui.Image(Ui.Rect(world, "CoinIcon", coins.Transform, new(0f, 0.5f), new(52f, 0f), new(80f, 80f)), sprites.Get("coin"), Color.White);
        var coinsText = Ui.Text(Ui.Rect(world, "CoinsText", coins.Transform, new(0.5f, 0.5f), new(30f, 0f), new(170f, 80f)), "0", 54f, ink, bold: true);

        var gems = Ui.Rect(world, "GemsPanel", hud, new(1f, 1f), new(-170f, -360f), new(280f, 96f));
        Ui.Image(gems, sprites.Get("pill"), new Color(1f, 1f, 1f, 0.9f));
        var gemIcon = Ui.Rect(world, "GemIcon", gems.Transform, new(0f, 0.5f), new(52f, 0f), new(80f, 80f));
        Ui.Image(gemIcon, sprites.Get("reward_gem"), Color.White);
        var gemText = Ui.Text(Ui.Rect(world, "GemCountText", gems.Transform, new(0.5f, 0.5f), new(30f, 0f), new(170f, 80f)), "0", 54f, ink, bold: true);

        var counter = Ui.Rect(world, "CardCounterContainer", hud, new(0.5f, 0f), new(0f, 300f), new(190f, 190f));
        Ui.Image(counter, sprites.Get("count_badge"), Color.White);
        var counterText = Ui.Text(Ui.Rect(world, "CardCounter", counter.Transform, new(0.5f, 0.5f), Vector2.Zero, new(190f, 190f)), "0", 90f, Color.White, bold: true);
        var popUpOrigin = Ui.Rect(world, "PopUpOrigin", hud, new(0.5f, 0f), new(150f, 420f), new(10f, 10f));

        var other = Ui.Rect(world, "TextOther", hud, new(0.5f, 0f), new(0f, 130f), new(900f, 70f));
        var otherText = Ui.Text(other, "Match the colour or the number", 44f, new Color(1f, 1f, 1f, 0.85f));
        // It lies on the pale track: white alone hardly shows there.
        otherText.Outline = TrackTextOutline;
        otherText.OutlineWidth = 5f;

        var start = Ui.Rect(world, "PanelStart", root, new(0.5f, 0.62f), Vector2.Zero, new(860f, 300f));
        Ui.Image(start, sprites.Get("panel"), new Color(1f, 1f, 1f, 0.92f));
        Ui.Text(Ui.Rect(world, "StartText", start.Transform, new(0.5f, 0.5f), Vector2.Zero, new(780f, 240f)),
            "Drag to steer.\nTouch a card of the same colour or number to drop one.", 50f, ink);
        start.GameObject.SetActive(false);

        var complete = Ui.Rect(world, "PanelLevelCompleted", root, new(0.5f, 0.55f), Vector2.Zero, new(860f, 740f));
        Ui.Image(complete, sprites.Get("panel"), Color.White);
        Ui.Text(Ui.Rect(world, "Title", complete.Transform, new(0.5f, 1f), new(0f, -130f), new(780f, 130f)), "Level complete!", 86f, ink, bold: true);
        var coinsDone = Ui.Rect(world, "CoinsPanelLevelCompleted", complete.Transform, new(0.5f, 0.5f), new(0f, 20f), new(360f, 110f));
        Ui.Image(Ui.Rect(world, "CoinIcon", coinsDone.Transform, new(0f, 0.5f), new(60f, 0f), new(96f, 96f)), sprites.Get("coin"), Color.White);
        var coinsDoneText = Ui.Text(Ui.Rect(world, "CoinsText", coinsDone.Transform, new(0.5f, 0.5f), new(40f, 0f), new(240f, 100f)), "+0", 70f, ink, bold: true);
        var retry = Ui.Rect(world, "ButtonRetry", complete.Transform, new(0.5f, 0f), new(0f, 150f), new(520f, 156f));
        Ui.Image(retry, sprites.Get("button"), new Color(0.45f, 0.8f, 0.35f)).RaycastTarget = true;
        var retryButton = retry.GameObject.AddComponent<Button>();
        Ui.Text(Ui.Rect(world, "Label", retry.Transform, new(0.5f, 0.5f), Vector2.Zero, new(500f, 140f)), "Play again", 64f, Color.White, bold: true);
        complete.GameObject.SetActive(false);

        var over = Ui.Rect(world, "PanelLevelGameOver", root, new(0.5f, 0.55f), Vector2.Zero, new(860f, 520f));
        Ui.Image(over, sprites.Get("panel"), Color.White);
        Ui.Text(Ui.Rect(world, "Title", over.Transform, new(0.5f, 1f), new(0f, -150f), new(780f, 130f)), "Game over", 90f, new Color(0.85f, 0.2f, 0.25f), bold: true);
        Ui.Text(Ui.Rect(world, "Reason", over.Transform, new(0.5f, 0.5f), new(0f, -60f), new(760f, 160f)), "Cards were left in your hand at the finish.", 50f, ink);
        over.GameObject.SetActive(false);

        var popUp = new Template("PopUp", r =>
        {
            var rt = r.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(320f, 130f);
            r.AddComponent<CanvasGroup>();
            var text = r.AddComponent<Text>();
            text.FontSize = 96f;
            text.Bold = true;
            // The ring the other texts on the track wear: the hand's pure colours alone vanish on the pale track.
            text.Outline = TrackTextOutline;
            text.OutlineWidth = 8f;
            r.AddComponent<PopUpText>().text = text;
            r.AddComponent<PopUpRise>().lineUnits = rt.SizeDelta.Y;
            r.SetActive(false);
        });

        var feedback = world.CreateObject("CollectibleFeedback", root).AddComponent<CollectibleVisualFeedback>();
        feedback.feedbackDuration = 0.6f;
        feedback.animationEase = Platform.Tweens.Ease.InOutQuad;
        feedback.canvas = root;
        feedback.UIIconTransform = gemIcon;
        feedback.feedbackImageTemplate = new Template("FlyingGem", r =>
        {
            var rt = r.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(90f, 90f);
            r.AddComponent<Image>().Sprite = sprites.Get("reward_gem");
        });

        var collectible = Ui.Rect(world, "CollectibleImage", root, new(0.5f, 0.5f), Vector2.Zero, new(90f, 90f));
        Ui.Image(collectible, sprites.Get("coin"), Color.White);
        collectible.GameObject.SetActive(false);

        var handler = canvasRt.GameObject.AddComponent<UiHandler>();
        handler.cardCounter = counterText;
        handler.popUpTextOrigin = popUpOrigin.Transform;
        handler.cardCounterContainer = counter.GameObject;
        handler.popUpTextTemplate = popUp;
        handler.racePositionText = placeText;
        handler.collectibleImage = collectible.GameObject;
        handler.destinationTransform = coins;
        handler.gemCountText = gemText;
        handler.HUD = hudRt.GameObject;
        handler.progressBarFG = fillImage;
        handler.textCoins = coinsText;
        handler.textCoinsLevelCompleted = coinsDoneText;
        handler.textOther = otherText;
        handler.buttonRetry = retryButton;
        handler.panelLevelCompleted = complete.GameObject;
        handler.panelStart = start.GameObject;
        handler.panelLevelGameOver = over.GameObject;
        handler.panelCoins = coins.GameObject;
        handler.panelCoinsLevelCompleted = coinsDone.GameObject;
        handler.panelProgressBar = barPanel.GameObject;
        handler.panelTextLevel = levelPanel.GameObject;
        return handler;
    }

    /// <summary>Small layout helpers for the HUD (layout units are reference pixels, y up).</summary>
    private static class Ui
    {
        public static RectTransform Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rt = RectTransform.Create(world, name, parent);
            rt.SetAnchors(anchor, anchor);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
            return rt;
        }

        public static RectTransform Stretch(World world, string name, Transform parent)
        {
            var rt = RectTransform.Create(world, name, parent);
            rt.SetAnchors(Vector2.Zero, Vector2.One);
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            return rt;
        }

        public static Image Image(RectTransform rt, Sprite sprite, Color colour)
        {
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = colour;
            image.RaycastTarget = false;
            return image;
        }

        public static Text Text(RectTransform rt, string value, float size, Color colour, bool bold = false)
        {
            var text = rt.GameObject.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.Color = colour;
            text.Bold = bold;
            return text;
        }
    }
}
