using System.Collections;
using Platform;

/// <summary>The start-up scene's controller: frame rate, orientation, services, then the game scene after the loading time.</summary>
public sealed class AppManager : Component
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static AppManager? Instance => World.Current?.Services.Get<AppManager>();

    public int _targetFramerate = 60;
    public string _gameEntrySceneName = "Game";
    public float _loadingScreenTime = 1.5f;

    protected override void Awake()
    {
        World.Services.Set(this);
        World.Time.TargetFrameRate = _targetFramerate;
        World.Screen.Portrait = true;
        GameObject.SurvivesSceneLoad = true;
    }

    protected override void Start()
    {
        World.Services.Analytics.Initialize();
        World.Services.Social.Initialize(InitCallback);
        StartRoutine(DealyLoadGameScene(_loadingScreenTime));
    }

    private IEnumerator DealyLoadGameScene(float time)
    {
        yield return Wait.Seconds(time);
        World.Scenes.Load(_gameEntrySceneName);
    }

    private void InitCallback()
    {
        if (World.Services.Social.IsInitialized) World.Services.Social.ActivateApp();
        else Log.Warning("Social SDK failed to initialise.");
    }
}
