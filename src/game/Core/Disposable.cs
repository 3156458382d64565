namespace Game.Scripts.Utils;

// Not IDisposable: handles are owned by an AllAtOnceDisposer rather than using-blocks, and IDisposable would drag the analyzers' ownership rules onto every component that keeps one.
public interface Disposable
{
    void Dispose();
}
