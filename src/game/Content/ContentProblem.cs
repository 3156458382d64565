using Platform.Content;

namespace Game.Scripts.Core;

/// <summary>
/// One problem found in the content: the file, the place in it, and what is wrong. A warning (a text not yet
/// translated, a text no code uses) is told but does not stop the content from playing.
/// </summary>
public sealed record ContentProblem(string File, string Place, string Message)
{
    public bool IsWarning { get; init; }

    public static ContentProblem Warning(string file, string place, string message) => new(file, place, message) { IsWarning = true };

    /// <summary>A file the store could not read, told at the file itself.</summary>
    internal static ContentProblem Unreadable(ContentException e) => new(e.ResourcePath, "", ContentLoader.StripPrefix(e.Message, e.ResourcePath));

    public override string ToString()
    {
        string message = IsWarning ? "warning: " + Message : Message;
        return Place.Length == 0 ? $"{File}: {message}" : $"{File}: {Place}: {message}";
    }
}
