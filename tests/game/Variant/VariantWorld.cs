using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Face = HandCardsManager.eCardFace;

namespace Game.Tests.Variant;

/// <summary>
/// A bare world for the variant runner: scripted input, a log that is kept, frames of 1/60 s, and small
/// builders for the scene pieces. The variant's shared instances are emptied first, since an earlier world
/// of the same process may have left its own behind.
/// </summary>
internal sealed class VariantWorld
{
    public const float Dt = 1f / 60f;

    public World World { get; }
    public ScriptedInput Input { get; }
    public List<string> Log { get; } = new();

    public VariantWorld(ulong seed = 7)
    {
        World = new World(seed);
        Input = new ScriptedInput(World);
        World.Input.Source = Input;
        World.Log.AddSink(e => Log.Add(e.Message));
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Dt);
    }

    /// <summary>
    /// Rounds to whole frames, because a float division may land just under the wanted number and a
    /// plain cast would lose a frame: 0.95 s gives 57. Each call rounds on its own, and anything
    /// below half a frame runs none.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Track cards are recognised by sprite object, so this must yield the same object that the
    /// face list of this world holds.
    /// </summary>
    public Sprite Sprite(Face face) => World.Sprites.Get(VariantFaceArt.SpriteName(face));

    public CardsManager FaceList()
    {
        var m = World.CreateObject("CardsManager").AddComponent<CardsManager>();
        m.cardFaces = VariantFaceArt.Faces(World);
        return m;
    }

    /// <summary>The manager with five named star-burst templates (their objects are named after them).</summary>
    public GameManagerFromPublisher Manager()
    {
        // The templates build nothing, so a burst is a bare object and its name, such as
        // "StarsRed", is how a test knows which one was chosen.
        var m = World.CreateObject("Manager").AddComponent<GameManagerFromPublisher>();
        m.starBurstTemplates = new[] { "Red", "Yellow", "Green", "Blue", "White" }
            .Select(n => new Template("Stars" + n, _ => { })).ToArray();
        return m;
    }

    /// <summary>A HUD with the parts the tests look at; pop-ups are plain labels.</summary>
    public UiHandler Hud(bool enableStartPanel = false)
    {
        var canvas = RectTransform.Create(World, "Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        // Parts go directly under the canvas unless given a parent. The parent matters: whatever
        // sits under "HUD" disappears with it, while the panels stay independent.
        RectTransform Part(string name, Transform? parent = null) => RectTransform.Create(World, name, parent ?? canvas.Transform);
        Text Label(string name, Transform? parent = null) => Part(name, parent).GameObject.AddComponent<Text>();

        var hud = Part("HUD");
        var counterBox = Part("CardCounterContainer", hud.Transform);
        var origin = Part("PopUpOrigin", hud.Transform);
        origin.AnchoredPosition = new Vector2(40f, 300f);
        var complete = Part("PanelLevelCompleted");
        var over = Part("PanelLevelGameOver");
        var start = Part("PanelStart");
        // Both end panels start hidden, so a test that finds one active knows that the handler
        // showed it.
        complete.GameObject.SetActive(false);
        over.GameObject.SetActive(false);
        var retry = Part("Retry", complete.Transform).GameObject.AddComponent<Button>();

        // The handler lives on the canvas and not on the HUD object, so hiding the HUD does not
        // switch off the handler itself.
        var h = canvas.GameObject.AddComponent<UiHandler>();
        h.HUD = hud.GameObject;
        h.cardCounter = Label("CardCounter", counterBox.Transform);
        h.cardCounterContainer = counterBox.GameObject;
        h.popUpTextOrigin = origin.Transform;
        h.popUpTextTemplate = new Template("PopUp", r =>
        {
            r.AddComponent<RectTransform>();
            r.AddComponent<PopUpText>().text = r.AddComponent<Text>();
            // Instances start inactive, so the handler has to switch a pop-up on before it is
            // seen.
            r.SetActive(false);
        });
        h.racePositionText = Label("Place", hud.Transform);
        h.gemCountText = Label("Gems", hud.Transform);
        h.textCoins = Label("Coins", hud.Transform);
        h.textCoinsLevelCompleted = Label("CoinsDone", complete.Transform);
        h.textOther = Label("Other", hud.Transform);
        h.progressBarFG = Part("Bar", hud.Transform).GameObject.AddComponent<Image>();
        h.buttonRetry = retry;
        h.panelLevelCompleted = complete.GameObject;
        h.panelLevelGameOver = over.GameObject;
        h.panelStart = start.GameObject;
        h.panelCoins = Part("CoinsPanel", hud.Transform).GameObject;
        h.panelCoinsLevelCompleted = Part("CoinsPanelDone", complete.Transform).GameObject;
        h.panelProgressBar = Part("BarPanel", hud.Transform).GameObject;
        h.panelTextLevel = Part("LevelPanel", hud.Transform).GameObject;
        h.enableStartPanel = enableStartPanel;
        return h;
    }

    /// <summary>A trigger-volume card far off the track until a test moves it onto the hand.</summary>
    public CardOnTrack TrackCard(Face face, Vector3? at = null) => TrackCard(Sprite(face), face.ToString(), at);

    /// <summary>
    /// The sprite is in place before CardOnTrack is added, since the card takes its name from it.
    /// The object's name is separate and appears in the log when the sprite is not in the face
    /// list.
    /// </summary>
    public CardOnTrack TrackCard(Sprite sprite, string name, Vector3? at = null)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at ?? Away();
        go.AddComponent<SpriteRenderer>().Sprite = sprite;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.8f, 0.2f, 0.8f);
        return go.AddComponent<CardOnTrack>();
    }

    /// <summary>A plain trigger volume with a name and a tag.</summary>
    public GameObject Volume(string name, string tag = "Untagged", Vector3? at = null)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at ?? Away();
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.8f, 0.8f, 0.8f);
        return go;
    }

    /// <summary>
    /// Counts the places handed out: the first is x 1000, the next 1010, then 1020. Volumes 0.8
    /// wide therefore stay well apart.
    /// </summary>
    private int _parked;

    /// <summary>A place far from everything else, a new one per call so parked pieces never touch.</summary>
    public Vector3 Away() => new(1000f + 10f * _parked++, 0f, 0f);

    /// <summary>The hand at the origin, standing still unless a test gives it speed.</summary>
    public HandCardsManager Hand(Face[] cards, bool floating = false)
    {
        var go = World.CreateObject("Hand");
        // Card rows respond to this tag, so without it they would ignore the hand leaving them.
        go.Tag = "Player";
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.8f, 0.8f, 0.8f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var mover = go.AddComponent<HandMover>();
        mover.speed = 0f;

        var back = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            back[i] = World.CreateObject($"Back{i}", go.Transform);
            back[i].AddComponent<SpriteRenderer>();
            // A back card shows for each card beneath the front one, up to three: a hand of 3
            // shows the first two, and a hand of 1 or none shows no back card.
            back[i].SetActive(i + 1 < cards.Length);
        }
        var front = World.CreateObject("Front", go.Transform).AddComponent<SpriteRenderer>();

        var animGo = World.CreateObject("AddCards", go.Transform);
        // The animation needs separate sets of two and four floating cards, and it and the hand
        // refer to each other through hcm and AddCardsHandler, so both links must be set.
        var anim = animGo.AddComponent<AddCardsAnimationScript>();
        (anim.cards_two, anim.sRends_two) = Floating(animGo.Transform, 2);
        (anim.cards_four, anim.sRends_four) = Floating(animGo.Transform, 4);

        var hand = go.AddComponent<HandCardsManager>();
        hand.hm = mover;
        hand.BackCards = back;
        hand.CurrentCard = front;
        hand.AddCardsHandler = anim;
        hand.isFloatingCardAnimation = floating;
        // The spread copies the cards, so changes to the hand during a run do not reach the array
        // the test passed in.
        hand.PlayerCards = [.. cards];
        hand.cardFaces = [.. VariantFaceArt.Faces(World)];
        anim.hcm = hand;
        return hand;
    }

    /// <summary>
    /// Returns two parallel arrays: entry i of each belongs to the same object, so they must be
    /// filled together.
    /// </summary>
    private (Transform[], SpriteRenderer[]) Floating(Transform parent, int count)
    {
        var t = new Transform[count];
        var r = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            var go = World.CreateObject($"Floating{count}_{i}", parent);
            // The cards stand one unit apart from x -1.5: four of them are centred at -1.5, -0.5,
            // 0.5 and 1.5, while two take only the left half.
            go.Transform.LocalPosition = new Vector3(i - 1.5f, 1f, 0f);
            r[i] = go.AddComponent<SpriteRenderer>();
            t[i] = go.Transform;
            go.SetActive(false);
        }
        return (t, r);
    }

    /// <summary>Moves the object onto the hand's place and runs two frames, so a fixed step sees the contact.</summary>
    public void Touch(HandCardsManager hand, GameObject go)
    {
        // Uses the hand's place at this moment. A hand with speed moves on during the two frames.
        go.Transform.Position = hand.Transform.Position;
        Step(2);
    }

    public List<PopUpText> PopUps() => World.FindObjectsOfType<PopUpText>();
}
