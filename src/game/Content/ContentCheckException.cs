namespace Game.Scripts.Core;

/// <summary>The content is not sound; <see cref="Problems"/> has one line per problem.</summary>
public sealed class ContentCheckException : Exception
{
    public ContentCheckException(IReadOnlyList<ContentProblem> problems)
        : base(problems.Count == 1 ? "content error: " + problems[0] : $"content error: {problems.Count} problems, first: {problems.FirstOrDefault()}")
        => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }
}
