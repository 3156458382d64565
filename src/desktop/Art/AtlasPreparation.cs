namespace Desktop.Art;

/// <summary>
/// A <see cref="SpriteAtlas"/> being prepared on a worker, to be finished by
/// <see cref="SpriteAtlas.Create(AtlasPreparation)"/> once a window is open. Disposing one that was never handed
/// over waits for the worker and frees what it made.
/// </summary>
public sealed class AtlasPreparation : IDisposable
{
    private Task<SpriteAtlas>? _work;

    internal AtlasPreparation(Task<SpriteAtlas> work) => _work = work;

    /// <summary>The prepared atlas, waited for; what the worker threw comes out here.</summary>
    internal SpriteAtlas Take()
    {
        var work = _work ?? throw new InvalidOperationException("sprite atlas: this preparation was already used");
        _work = null;
        return work.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        var work = _work;
        _work = null;
        if (work == null) return;
        // Nothing uploaded yet, so this needs no GL context; an error here would have been Create's to report.
        try { work.Wait(); }
        catch (AggregateException) { }
        if (work.IsCompletedSuccessfully) work.Result.Dispose();
    }
}
