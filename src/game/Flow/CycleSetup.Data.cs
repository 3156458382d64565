using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace Game.Scripts.Core;

/// <summary>The sky, the fog, the reward pictures and the music of one progression cycle.</summary>
public sealed partial class CycleSetup
{
    public SkyMaterial? _skybox;
    public Color _fogColor = new(0.8f, 0.85f, 0.95f, 1f);
    public Sprite? _previousReward;
    public Sprite? _futureReward;

    /// <summary>Name of the cycle as authored (in English).</summary>
    public string Name { get; set; } = "";

    /// <summary>Where the cycle was read from ("Cycles/Dawn"): its name's key in the string tables follows it.</summary>
    public string ResourcePath { get; set; } = "";

    /// <summary>The cycle's name in the language in use.</summary>
    public string NameIn(Platform.Languages.Localizer texts) => texts.Authored(TextKeys.CycleName(ResourcePath), Name);

    /// <summary>The card sleeve that finishing this cycle wins; 0 when its reward is only a picture.</summary>
    public int Sleeve { get; set; }

    /// <summary>The music looped while a level of this cycle is on.</summary>
    public MusicTheme Music { get; set; } = MusicTheme.DefaultFor(0, "");

    public Sprite? PreviousReward => _previousReward;
    public Sprite? FutureReward => _futureReward;

    public void UpdateRenderSettings(World world)
    {
        world.RenderSettings.SkyMaterial = _skybox;
        world.RenderSettings.FogColor = _fogColor;
    }
}
