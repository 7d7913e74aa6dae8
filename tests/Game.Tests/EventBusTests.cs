/*
 * Pins down how the event bus delivers: the order of handlers, duplicates, failures, changes made
 * during a publish, routing by type and nested publishes. Each entry in Cases pairs a script with
 * the log it must leave. The theory runs the script on a fresh Scenario, whose three Listeners
 * write into the Scenario's one log, and compares the entries joined by spaces. Exceptions from
 * Scenario.Publish land in the same log, so they show in their place among the calls.
 */
using System.Collections;
using System.Reflection;
using EventBusses;

namespace Game.Tests;

public class EventBusTests
{
    private class Ping
    {
        public Ping(int id) => Id = id;
        public int Id { get; }
    }

    /// <summary>
    /// Exists to show that a handler for the base type does not hear a message published as the
    /// derived type.
    /// </summary>
    private sealed class DerivedPing : Ping
    {
        public DerivedPing(int id) : base(id) { }
    }

    private sealed class Pong { }

    private sealed class BoomException : Exception { }

    // Handlers write "<name><id>" into one shared log, so order, counts and failures read as one line.
    private sealed class Listener
    {
        private readonly string _name;
        private readonly List<string> _log;

        public Listener(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public void Handle(Ping p) => _log.Add(_name + p.Id);

        public void HandleDerived(DerivedPing p) => _log.Add(_name + "d" + p.Id);

        public void HandlePong(Pong p) => _log.Add(_name + "pong");

        /// <summary>
        /// Logs before it throws, so the failing call itself is seen: "B1 !BoomException".
        /// </summary>
        public void FailOnFirst(Ping p)
        {
            _log.Add(_name + p.Id);
            if (p.Id == 1) throw new BoomException();
        }
    }

    private sealed class Scenario
    {
        public readonly EventBus Bus = new();
        public readonly List<string> Log = new();
        public readonly Listener A, B, C;

        public Scenario()
        {
            A = new Listener("A", Log);
            B = new Listener("B", Log);
            C = new Listener("C", Log);
        }

        public void Publish(int id) => Publish(new Ping(id));

        public void Publish(Ping ping)
        {
            // The parameter is declared as Ping, so the bus is called with Ping as the message
            // type even when a DerivedPing is passed in. Publishing a DerivedPing as such has to
            // go to Bus directly.
            try { Bus.Publish(ping); }
            catch (Exception e) { Log.Add("!" + e.GetType().Name); }
        }

        // The map is private; the check that emptied lists survive needs to see it.
        public void LogLists()
        {
            // Depends on the name of the private field and on its being a map from message type to
            // handler list. Types with an empty list are logged as well, as "[Ping=0]".
            var map = (IDictionary)typeof(EventBus).GetField("_handlers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Bus)!;
            foreach (DictionaryEntry entry in map)
                Log.Add($"[{((Type)entry.Key).Name}={((IList)entry.Value!).Count}]");
        }
    }

    private static readonly Dictionary<string, (Action<Scenario> Run, string Expected)> Cases = new()
    {
        ["never subscribed type"] = (s => { s.Publish(1); s.LogLists(); }, ""),

        ["all unsubscribed keeps an empty list"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(s.B.Handle);
            // This method group makes a new delegate, not the one subscribed above. It is found
            // because delegates are equal when target object and method are the same.
            s.Bus.Unsubscribe<Ping>(s.A.Handle);
            s.Bus.Unsubscribe<Ping>(s.B.Handle);
            s.Publish(1);
            s.LogLists();
        }, "[Ping=0]"),

        ["subscription order"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(s.B.Handle);
            s.Bus.Subscribe<Ping>(s.C.Handle);
            s.Publish(1);
            s.Publish(2);
        }, "A1 B1 C1 A2 B2 C2"),

        ["duplicate subscription, one unsubscribe removes the earlier"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(s.B.Handle);
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Publish(1);
            // Takes out the first A and leaves the one behind B, so the second publish gives "B2
            // A2".
            s.Bus.Unsubscribe<Ping>(s.A.Handle);
            s.Publish(2);
        }, "A1 B1 A1 B2 A2"),

        ["unsubscribe of unknown handler or type"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Unsubscribe<Ping>(s.B.Handle);
            // Pong has no list yet, and unsubscribing must not create one: the log shows Ping
            // alone.
            s.Bus.Unsubscribe<Pong>(s.A.HandlePong);
            s.Publish(1);
            s.LogLists();
        }, "A1 [Ping=1]"),

        ["fresh delegate of same object unsubscribes, other object's does not"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(s.B.Handle);
            s.Bus.Unsubscribe(new Action<Ping>(s.A.Handle));
            // Same name, same log and same method, but another target object, so this delegate
            // equals none on the bus and B stays.
            s.Bus.Unsubscribe<Ping>(new Listener("B", s.Log).Handle);
            s.Publish(1);
        }, "B1"),

        ["middle handler failing"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(s.B.FailOnFirst);
            s.Bus.Subscribe<Ping>(s.C.Handle);
            s.Publish(1);
            s.Publish(2);
        }, "A1 B1 !BoomException A2 B2 C2"),

        ["last handler subscribing the same type"] = (s =>
        {
            var done = false;
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(_ =>
            {
                if (done) return;
                done = true;
                // The change comes from the last handler, with nobody left to call, and the
                // publish still ends in InvalidOperationException. C is subscribed all the same
                // and hears the second ping.
                s.Bus.Subscribe<Ping>(s.C.Handle);
                s.Log.Add("+C");
            });
            s.Publish(1);
            s.Publish(2);
        }, "A1 +C !InvalidOperationException A2 C2"),

        ["first handler unsubscribing a later one of the same type"] = (s =>
        {
            var done = false;
            s.Bus.Subscribe<Ping>(_ =>
            {
                if (done) return;
                done = true;
                // B and C both miss the first ping, because the publish stops as soon as this
                // handler returns. From then on B is gone, hence "C2" alone.
                s.Bus.Unsubscribe<Ping>(s.B.Handle);
                s.Log.Add("-B");
            });
            s.Bus.Subscribe<Ping>(s.B.Handle);
            s.Bus.Subscribe<Ping>(s.C.Handle);
            s.Publish(1);
            s.Publish(2);
        }, "-B !InvalidOperationException C2"),

        ["handler subscribing and unsubscribing one more of its type, the count coming out even"] = (s =>
        {
            var done = false;
            s.Bus.Subscribe<Ping>(_ =>
            {
                if (done) return;
                done = true;
                s.Bus.Subscribe<Ping>(s.C.Handle);
                // The list is back to two handlers, yet the publish fails. The bus must therefore
                // notice the change itself, and comparing counts before and after would not be
                // enough.
                s.Bus.Unsubscribe<Ping>(s.C.Handle);
                s.Log.Add("+-C");
            });
            s.Bus.Subscribe<Ping>(s.B.Handle);
            s.Publish(1);
            s.Publish(2);
        }, "+-C !InvalidOperationException B2"),

        ["handler unsubscribing one of its type that is not subscribed, or handlers of another type"] = (s =>
        {
            s.Bus.Subscribe<Ping>(p =>
            {
                // C is not subscribed for Ping, so nothing is removed and the publish goes on to
                // B. Changes to the Pong handlers below do not disturb a Ping publish either.
                s.Bus.Unsubscribe<Ping>(s.C.Handle);
                if (p.Id == 1) s.Bus.Subscribe<Pong>(s.C.HandlePong);
                else s.Bus.Unsubscribe<Pong>(s.C.HandlePong);
            });
            s.Bus.Subscribe<Ping>(s.B.Handle);
            s.Publish(1);
            s.Bus.Publish(new Pong());
            s.Publish(2);
            s.Bus.Publish(new Pong());
        }, "B1 Cpong B2"),

        ["routing by the published type only"] = (s =>
        {
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<DerivedPing>(s.B.HandleDerived);
            // Goes out as a Ping, so A hears it and B does not; the next line goes out as a
            // DerivedPing and reaches B alone.
            s.Publish(new DerivedPing(1));
            s.Bus.Publish(new DerivedPing(2));
        }, "A1 Bd2"),

        // A second bus of the same run met the types first, in another order: each bus hears only its own.
        ["another bus's handlers of the same types are not called"] = (s =>
        {
            var other = new EventBus();
            other.Subscribe<Pong>(s.C.HandlePong);
            other.Subscribe<DerivedPing>(s.C.HandleDerived);
            other.Subscribe<Ping>(s.C.Handle);
            // Nobody has subscribed on this bus yet. C listens for Pong on the other bus but
            // writes to the same log, so a mix-up would show as "Cpong".
            s.Bus.Publish(new Pong());
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Publish(1);
            s.Bus.Publish(new DerivedPing(2));
            other.Publish(new Ping(3));
        }, "A1 C3"),

        ["nested publish completes before the outer goes on"] = (s =>
        {
            s.Bus.Subscribe<Pong>(s.B.HandlePong);
            s.Bus.Subscribe<Ping>(s.A.Handle);
            s.Bus.Subscribe<Ping>(p =>
            {
                // Ping 11 passes through this same handler, and the check on the id keeps it from
                // publishing again without end.
                if (p.Id == 1)
                {
                    s.Bus.Publish(new Pong());
                    s.Bus.Publish(new Ping(11));
                }
                // Comes after the nested publishes, so N1 follows all of Bpong, A11, N11 and C11,
                // and C gets ping 1 last. Publishing from a handler changes no list, so the outer
                // publish carries on.
                s.Log.Add("N" + p.Id);
            });
            s.Bus.Subscribe<Ping>(s.C.Handle);
            s.Publish(1);
        }, "A1 Bpong A11 N11 C11 N1 C1"),
    };

    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bus_delivers_as_subscribed(string caseName)
    {
        var (run, expected) = Cases[caseName];
        var scenario = new Scenario();

        run(scenario);

        Assert.Equal(expected, string.Join(" ", scenario.Log));
    }
}
