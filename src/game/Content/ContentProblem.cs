namespace Game.Scripts.Core;

/// <summary>One problem found in the content: the file, the place in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Place, string Message)
{
    public override string ToString() => Place.Length == 0 ? $"{File}: {Message}" : $"{File}: {Place}: {Message}";
}
