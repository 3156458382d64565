namespace Platform;

/// <summary>
/// An authored object that makes a fresh object tree each time it is instantiated, so instances never
/// share state. The builder receives the new root (named after the template) and fills it in; the
/// placement it leaves on the root is the template's stored placement. Awake and enable of every
/// component run only after the builder has finished, so authored fields are in place by then.
/// </summary>
public class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Template({Name})";
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>; instantiating it yields that component.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Action<GameObject> build) : base(name, build) { }
}
