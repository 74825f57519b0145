/*
 * Checks that a telling reaches the listeners registered when it began, even if one of them
 * registers, unregisters or tells again midway. Each listener appends name and code to one shared
 * list, so the list's order shows how the nested tellings interleave.
 */
using Ringspire.Game.UI.Shared;

namespace Ringspire.Game.Tests.Core;

public sealed class ModelListenersTests
{
    private sealed class Listener(string name, List<string> heard, Action<int>? onHear = null)
    {
        public void Hear(int code)
        {
            heard.Add($"{name}:{code}");
            onHear?.Invoke(code);
        }
    }

    [Fact]
    public void A_telling_inside_a_telling_reaches_whoever_was_listening_when_each_began()
    {
        var heard = new List<string>();
        var listeners = new ModelListeners<Listener>();
        var late = new Listener("late", heard);
        Listener? first = null;
        first = new Listener("first", heard, code =>
        {
            // Only code 1 triggers the changes, otherwise the nested telling of 2 would recurse
            // without end. Late hears 2 but not 1, having joined after 1 began.
            if (code != 1) return;
            // Joins and tells again while the first telling is under way; then leaves.
            listeners.Register(late);
            listeners.Tell(2, static (l, c) => l.Hear(c));
            listeners.Unregister(first);
        });
        var second = new Listener("second", heard);
        listeners.Register(first);
        listeners.Register(second);

        listeners.Tell(1, static (l, c) => l.Hear(c));
        listeners.Tell(3, static (l, c) => l.Hear(c));

        Assert.Equal(["first:1", "first:2", "second:2", "late:2", "second:1", "second:3", "late:3"], heard);
    }
}
