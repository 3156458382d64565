/*
 * These tests pin the contract of the observable values: who is called on a set, in what order and
 * with which old and new values. They also cover how registrations are removed, by handle or by
 * the raw event, and what happens when handlers change the list or throw during a notification.
 * Most of them subscribe logging or counting handlers, set Value, and compare the record with the
 * exact expected sequence.
 */
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Observables;
using Game.Scripts.Utils;

namespace Game.Tests.Core;

public class ObservableTests
{
    /// <summary>
    /// Each call builds a new delegate that logs, for example, "A:0-&gt;3". To register the same
    /// handler twice, keep the result in a variable.
    /// </summary>
    private static ObservableChanged<int> Record(List<string> log, string name) =>
        (sender, oldValue, newValue) => log.Add($"{name}:{oldValue}->{newValue}");

    [Fact]
    public void EverySetNotifiesInSubscriptionOrderWithSenderAndOldValue_EvenWhenUnchanged()
    {
        var observable = new IntObservable();
        var log = new List<string>();
        object? seenSender = null;
        observable.Subscribe(Record(log, "A"));
        observable.Subscribe((sender, _, _) => { seenSender = sender; log.Add("B"); });

        observable.Value = 3;
        // Setting an equal value still notifies, as 3->3; a handler that cares only about real
        // changes must compare the two itself.
        observable.Value = 3;

        Assert.Equal(["A:0->3", "B", "A:3->3", "B"], log);
        Assert.Same(observable, seenSender);
        Assert.Equal(3, observable.Value);
    }

    [Fact]
    public void SubscribeAndInvoke_CallsOnlyTheNewHandler_WithCurrentValueAsOldAndNew()
    {
        var observable = new IntObservable();
        var log = new List<string>();
        observable.Subscribe(Record(log, "old"));

        observable.SubscribeAndInvoke(Record(log, "new"));
        // Nothing has been set, so the new handler gets the default 0 on both sides, and the
        // earlier subscriber hears nothing.
        Assert.Equal(["new:0->0"], log);

        log.Clear();
        observable.Value = 7;
        observable.SubscribeAndInvoke(Record(log, "late"));
        Assert.Equal(["old:0->7", "new:0->7", "late:7->7"], log);
    }

    [Fact]
    public void ReferenceObservable_NeverSet_PassesEmptyForBoth()
    {
        var observable = new CardDataObservable();
        var calls = new List<(CardData? Old, CardData? New)>();

        observable.SubscribeAndInvoke((_, o, n) => calls.Add((o, n)));
        var card = new CardData(CardColor.Blue, 4);
        observable.Value = card;
        // Null is a value like any other here: setting it notifies, with the card as the old
        // value.
        observable.Value = null;

        Assert.Equal([(null, null), (null, card), (card, null)], calls);
    }

    [Fact]
    public void HandlerSubscribedTwice_IsCalledTwice_UntilBothHandlesAreDisposed_AndASecondDisposeDoesNothing()
    {
        var observable = new IntObservable();
        int calls = 0;
        // Held in one variable so that both registrations are the same delegate and only their
        // handles differ.
        ObservableChanged<int> handler = (_, _, _) => calls++;
        var first = observable.Subscribe(handler);
        var second = observable.Subscribe(handler);

        observable.Value = 1;
        Assert.Equal(2, calls);

        first.Dispose();
        // Had the repeated dispose removed the second registration too, the next set would leave
        // the count at 2 instead of 3.
        first.Dispose();
        observable.Value = 2;
        Assert.Equal(3, calls);

        second.Dispose();
        observable.Value = 3;
        Assert.Equal(3, calls);
    }

    [Fact]
    public void DisposingAHandle_RemovesItsOwnRegistration_NotAnEqualOneElsewhereInTheList()
    {
        var observable = new IntObservable();
        var log = new List<string>();
        ObservableChanged<int> a = Record(log, "A");
        var firstA = observable.Subscribe(a);
        observable.Subscribe(Record(log, "B"));
        observable.Subscribe(a);

        firstA.Dispose();
        observable.Value = 1;

        // From A, B, A the first A is gone. Ordinary delegate removal takes the last match and
        // would have left A, B, so the handle must track its own place in the list.
        Assert.Equal(["B:0->1", "A:0->1"], log);
    }

    [Fact]
    public void RawEventRemove_TakesOneRegistration()
    {
        var observable = new IntObservable();
        int calls = 0;
        ObservableChanged<int> handler = (_, _, _) => calls++;
        observable.OnChanged += handler;
        observable.OnChanged += handler;

        // Two additions and one removal leave one registration, as with an ordinary C# event.
        observable.OnChanged -= handler;
        observable.Value = 1;

        Assert.Equal(1, calls);
    }

    [Fact]
    public void ListIsFixedWhenASetBegins()
    {
        var observable = new IntObservable();
        var log = new List<string>();
        // Declared ahead of the subscriptions because the handlers capture these variables before
        // they are assigned.
        Disposable? self = null, later = null;
        bool added = false;

        self = observable.Subscribe((_, _, n) => { log.Add($"self:{n}"); self!.Dispose(); });
        observable.Subscribe((_, _, n) =>
        {
            log.Add($"adder:{n}");
            later!.Dispose();
            // The adder runs on each set, so the flag keeps it from registering another handler
            // every time.
            if (!added) { added = true; observable.Subscribe((_, _, v) => log.Add($"added:{v}")); }
        });
        later = observable.Subscribe((_, _, n) => log.Add($"later:{n}"));

        observable.Value = 1;
        // Changes made during a notification wait for the next set: "later" is still called
        // although it was just disposed, and "added" is not called yet.
        Assert.Equal(["self:1", "adder:1", "later:1"], log);

        log.Clear();
        observable.Value = 2;
        // Now the changes show: "self" and "later" are gone and "added" takes part.
        Assert.Equal(["adder:2", "added:2"], log);
    }

    [Fact]
    public void ThrowingHandler_KeepsTheNewValue_StopsTheRest_AndReachesTheSetter()
    {
        var observable = new FloatObservable();
        var log = new List<string>();
        observable.Subscribe((_, _, _) => log.Add("before"));
        observable.Subscribe((_, _, _) => throw new InvalidOperationException("boom"));
        observable.Subscribe((_, _, _) => log.Add("after"));

        // The handler's exception comes out of the assignment itself, so any code that sets a
        // value may see it.
        var error = Assert.Throws<InvalidOperationException>(() => observable.Value = 2.5f);

        Assert.Equal("boom", error.Message);
        // The value is stored before the handlers run and is not rolled back, so handlers after
        // the failing one miss a change that did happen.
        Assert.Equal(2.5f, observable.Value);
        Assert.Equal(["before"], log);
    }
}
