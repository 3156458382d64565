/*
 * Checks that a log sink which throws is dropped at its first failure: it is not called again,
 * while the sinks on either side of it receive both lines with a single warning about the drop
 * between them.
 */
namespace Platform.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_sink_that_throws_is_dropped_with_one_warning_and_the_others_keep_every_line()
    {
        var log = new Log();
        var before = new MemoryLogSink();
        var after = new MemoryLogSink();
        int calls = 0;
        log.AddSink(before.Write);
        log.AddSink(_ => { calls++; throw new IOException("No space left on device"); });
        log.AddSink(after.Write);

        log.Info("one");
        log.Warning("two");

        Assert.Equal(1, calls);
        foreach (var sink in new[] { before, after })
        {
            Assert.Equal(["one", "log: a log sink failed and was dropped: No space left on device", "two"],
                sink.Entries.Select(e => e.Message));
        }
    }
}
