/*
 * Tests a list of handlers that is raised in the order of adding and may be changed by its own
 * handlers while a raise is running. The handlers append to a list or count their calls, so the
 * tests can compare the exact order heard. The last test measures that adding, removing and
 * raising allocate nothing once the storage has grown.
 */
namespace Ostravel.Engine.Tests;

public class HandlerListTests
{
    [Fact]
    public void Handlers_are_called_in_the_order_added_and_removing_takes_the_latest_equal_one()
    {
        // Starting with room for one makes the later adds grow the list, so the order is also
        // checked across a growth.
        var list = new HandlerList(capacity: 1);
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        list.Add(null);

        list.Invoke();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // The list holds a, b, a; taking the latest equal entry leaves a, b, where taking the
        // first would leave b, a.
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(() => { }));
        Assert.False(list.Remove(null));
        list.Invoke();
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(2, list.Count);

        // A method named again makes a new delegate, equal to the one added: removing it takes that one.
        list.Add(calls.Clear);
        Assert.True(list.Remove(calls.Clear));
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Handlers_coming_and_going_during_a_raise_are_heard_from_the_next_one_on_and_the_order_holds()
    {
        var list = new HandlerList(capacity: 2);
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action last = () => calls.Add("last");
        Action gone = () => calls.Add("gone");
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            // Goes itself, takes one not yet reached, brings a new one (the list grows meanwhile) and raises again:
            // the inner raise hears the newcomer, the outer one does not.
            list.Remove(self);
            list.Remove(gone);
            list.Add(late);
            // The count is 2 just in the outer raise, after "first" and "self", so there is one
            // inner raise. It writes first, last, late; then the outer one goes on, skips the
            // removed handler and ends with last.
            if (calls.Count == 2)
                list.Invoke();
        };
        list.Add(() => calls.Add("first"));
        list.Add(self);
        list.Add(gone);
        list.Add(last);

        list.Invoke();
        Assert.Equal(["first", "self", "first", "last", "late", "last"], calls);

        calls.Clear();
        list.Invoke();
        Assert.Equal(["first", "last", "late"], calls);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Adding_removing_and_raising_allocate_nothing_once_the_list_has_grown()
    {
        var list = new HandlerList();
        var handlers = new Action[200];
        var heard = 0;
        for (var i = 0; i < handlers.Length; i++)
            handlers[i] = () => heard++;
        Action leaving = null!;
        leaving = () => list.Remove(leaving);

        void Churn()
        {
            for (var round = 0; round < 20; round++)
            {
                foreach (var handler in handlers)
                    list.Add(handler);
                // This handler removes itself during the raise. The loops below take the even
                // indexes upwards and the odd ones downwards, so every round ends with an empty
                // list.
                list.Add(leaving);
                list.Invoke();
                // Oldest first, newest first: both ends of the list go.
                for (var i = 0; i < handlers.Length; i += 2)
                    list.Remove(handlers[i]);
                for (var i = handlers.Length - 1; i > 0; i -= 2)
                    list.Remove(handlers[i]);
            }
        }

        // An unmeasured run lets the storage grow to the 201 handlers of a round. The measured run
        // then has to hear 20 × 200 = 4000 calls.
        Churn();
        heard = 0;
        var bytes = AllocationMeter.SteadyBytes(Churn);

        Assert.Equal(0, bytes);
        Assert.Equal(0, list.Count);
        Assert.Equal(20 * handlers.Length, heard);
    }
}
