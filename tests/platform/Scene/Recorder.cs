namespace Platform.Tests.Scene;

/// <summary>Writes every lifecycle callback to a shared log as "name.Callback".</summary>
internal class Recorder : Component
{
    public Recorder(List<string> log, string name, int order = 0)
    {
        Entries = log;
        Name = name;
        Order = order;
    }

    public List<string> Entries { get; }
    public string Name { get; }
    public int Order { get; }
    public override int ExecutionOrder => Order;

    /// <summary>Runs inside this component's Update, once, on the frame it is set for.</summary>
    public Action? OnNextUpdate;

    protected void Write(string callback) => Entries.Add($"{Name}.{callback}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update()
    {
        Write("Update");
        var action = OnNextUpdate;
        OnNextUpdate = null;
        action?.Invoke();
    }

    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}
