/*
 * Turns loaded content into the playable game scene. The constructor builds the level templates
 * once, Publish places the setup and what it carries on a world, and Build then fills that world
 * with camera rig, screens and game manager at a load of the game scene. The scene's registered
 * builder looks up the published setup at load time, so publishing another one changes the next
 * load and leaves the scene already standing as it is.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Platform;
using Platform.Rendering;
using Color = Platform.Color;

namespace Game.Scripts.Core;

/// <summary>Builds the game scene: the controller with its catalogues, the camera rig and the screens.</summary>
internal sealed class GameSetup
{
    private readonly LoadedContent _content;
    private readonly GameTemplates _templates;
    private readonly List<Template<Level>> _tutorials;
    private readonly List<Template<Level>> _levels;
    private readonly int? _levelToTry;

    /// <summary>
    /// GameScenes.UseContent reads this to carry the tried level over into the setup that replaces
    /// this one.
    /// </summary>
    public int? LevelToTry => _levelToTry;

    public GameSetup(LoadedContent content, int? levelToTry)
    {
        _content = content;
        _levelToTry = levelToTry;
        // One instance serves both the level builder and Publish, so the world's current templates
        // are the ones these levels were built with.
        _templates = new GameTemplates(content.Tuning);
        var builder = new LevelBuilder(_templates, content.Tuning);
        // ToList runs the builder here, once per level; a lazy sequence would build the levels
        // again at each scene load that enumerates it.
        _tutorials = content.Tutorials.Select(l => builder.Build(l, content.PlayRule)).ToList();
        _levels = content.Levels.Select(l => builder.Build(l, content.PlayRule)).ToList();
    }

    /// <summary>
    /// Makes this the world's game: its scene builder, its catalogue (<see cref="DefsFacade.I"/>), its templates
    /// (<see cref="GameTemplates.Current"/>), the content's sprites and its string tables, all held by the world and
    /// none by the process.
    /// </summary>
    public void Publish(World world)
    {
        world.Services.Set(this);
        world.Services.Set(_content.Catalogue);
        world.Services.Set(_templates);
        world.Sprites = _content.Sprites;
        world.Services.Texts.SetTables(_content.Strings);
    }

    public void Build(World world)
    {
        var tuning = _content.Tuning;

        // Camera rig: the rig follows the player; the camera sits behind and above, looking down the track.
        var rig = world.CreateObject("CameraRig");
        var camGo = world.CreateObject("Main Camera", rig.Transform);
        camGo.Transform.LocalPosition = new Vector3(0f, tuning.Camera.OffsetY, tuning.Camera.OffsetZ);
        camGo.Transform.LocalRotation = Euler.ToQuaternion(tuning.Camera.PitchDegrees, 0f, 0f);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = tuning.Camera.FieldOfView;
        var confetti = BuildConfetti(world, rig.Transform);
        var follow = rig.AddComponent<CameraMovement>();
        follow._confettiVfx = confetti;
        rig.AddComponent<Game.Scripts.Gameplay.Character.CameraShakeComponent>();

        GameUi.Build(world, _content);

        var gmGo = world.CreateObject("GameManager");
        var levels = gmGo.AddComponent<LevelsContainer>();
        // The container gets its own list of the same templates, so changing that list leaves this
        // setup's list intact for the next load.
        levels._listTutors.AddRange(_tutorials);
        levels._listLevels.AddRange(_levels);
        var cycles = gmGo.AddComponent<CyclesContainer>();
        cycles._cycles.AddRange(_content.Cycles);
        // GameManager.Start calls Init, which reads the fields below, so they must be filled
        // before it runs; without a levels container no level would be instantiated.
        var gm = gmGo.AddComponent<GameManager>();
        gm._levelsContainer = levels;
        gm._cyclesContainer = cycles;
        // Level numbers are divided by this to pick a cycle: with 4 levels per cycle and 3 cycles,
        // level 13 gives 13 / 4 = 3, then 3 % 3 = 0, the first cycle again.
        gm._levelsInCycle = _content.Progression.LevelsInCycle;
        gm._coinsAddByLvl = _content.Progression.CoinsPerLevel;
        // Null plays the stored level. Otherwise the manager advances its own copy in memory, and
        // a new scene load starts from this number again.
        gm._levelToTry = _levelToTry;
    }

    private static GameObject BuildConfetti(World world, Transform rig)
    {
        var go = world.CreateObject("Confetti", rig);
        go.Transform.LocalPosition = new Vector3(0f, 2.4f, 2.5f);
        var colors = new[] { CardPalette.Red, CardPalette.Yellow, CardPalette.Green, CardPalette.Blue, Color.White };
        // A system takes one start colour here, hence one per colour; the five bursts of 24 make
        // 120 pieces together.
        for (int i = 0; i < colors.Length; i++)
        {
            var piece = world.CreateObject("ConfettiColour", go.Transform);
            var ps = piece.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.EmissionRate = 14f;
            ps.Bursts.Add(new ParticleBurst(0f, 24));
            ps.StartLifetime = new Platform.Rendering.FloatRange(1.6f, 2.4f);
            ps.StartSpeed = new Platform.Rendering.FloatRange(0.4f, 1.4f);
            ps.StartSize = new Platform.Rendering.FloatRange(0.035f, 0.06f);
            ps.StartRotation = new Platform.Rendering.FloatRange(0f, 360f);
            ps.RotationSpeed = new Platform.Rendering.FloatRange(-360f, 360f);
            ps.StartColor = colors[i];
            ps.GravityModifier = 0.12f;
            ps.Shape.Kind = ParticleShapeKind.Box;
            ps.Shape.BoxSize = new Vector3(2.4f, 0.2f, 1.5f);
            ps.MaxParticles = 120;
        }
        // Stays off until something activates the parent, which governs all the colour systems
        // beneath it; CameraMovement receives the reference.
        go.SetActive(false);
        return go;
    }
}
