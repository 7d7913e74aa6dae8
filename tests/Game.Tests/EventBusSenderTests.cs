/*
 * Puts the event bus through scripted runs of subscribing, unsubscribing and publishing, with
 * handlers that write to one log. An entry in Cases drives a Scenario, whose flag decides whether
 * handlers for one sender go through SubscribeForSender or plain Subscribe. The theory runs the
 * entry on two fresh Scenarios and compares the plain log with the expected text, then the
 * by-sender log with the plain one. The other tests cover a second way of telling senders apart,
 * the memory that repeated rounds allocate, and what WouldReach and HandlerChanges report.
 */
using System.Collections;
using System.Reflection;
using EventBusses;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// Handlers subscribed for one sender must act exactly as the same handlers subscribed plainly, each
/// checking the sender itself: the same calls, in the same order among every other handler, with the same
/// failures. Every case runs twice, once each way, and both logs must read alike.
/// </summary>
public class EventBusSenderTests
{
    /// <summary>
    /// The message of these tests. Its sender is matched by reference and may be null, in which
    /// case no own handler acts on it.
    /// </summary>
    private sealed class Swing
    {
        public Swing(object sender, int id)
        {
            Sender = sender;
            Id = id;
        }

        public object Sender { get; }
        public int Id { get; }
    }

    private sealed class BoomException : Exception { }

    /// <summary>
    /// The by-sender subscriptions that must succeed share this one delegate. The bus ties a
    /// message type to the selector it first got and throws ArgumentException for another, even one
    /// whose body reads the same.
    /// </summary>
    private static readonly Func<Swing, object> SenderOf = swing => swing.Sender;

    private sealed class Scenario
    {
        private readonly bool _bySender;
        public readonly EventBus Bus = new();
        public readonly List<string> Log = new();
        public readonly object Red = new(), Blue = new(), Nobody = new();

        public Scenario(bool bySender) => _bySender = bySender;

        /// <summary>A handler that acts on <paramref name="sender"/>'s swings only, as an attacker's does.</summary>
        public Action<Swing> Own(string name, object sender, Action<Swing> then = null) => swing =>
        {
            // A null swing has no sender to compare, so the handler logs "?" and leaves before
            // reading Sender.
            if (swing == null)
            {
                Log.Add(name + "?");
                return;
            }
            // Plainly subscribed, the handler hears swings from all senders, and this check does
            // the choosing. It stays in by-sender mode too, so both runs use the same handler
            // code.
            if (!ReferenceEquals(swing.Sender, sender)) return;
            // Logged before the follow-up action, so a handler that throws there still shows its
            // call, as in "R1 !BoomException".
            Log.Add(name + swing.Id);
            then?.Invoke(swing);
        };

        /// <summary>A handler for every swing.</summary>
        public Action<Swing> Any(string name) => swing => Log.Add(name + (swing == null ? "?" : swing.Id.ToString()));

        public void SubscribeOwn(object sender, Action<Swing> handler)
        {
            if (_bySender) Bus.SubscribeForSender(sender, SenderOf, handler);
            else Bus.Subscribe(handler);
        }

        /// <summary>
        /// Must mirror SubscribeOwn. No selector is needed here: sender and handler are enough to
        /// find the subscription.
        /// </summary>
        public void UnsubscribeOwn(object sender, Action<Swing> handler)
        {
            if (_bySender) Bus.UnsubscribeForSender(sender, handler);
            else Bus.Unsubscribe(handler);
        }

        public void Publish(object sender, int id) => Publish(new Swing(sender, id));

        public void Publish(Swing swing)
        {
            // The mark goes in before the bus is called, so a publish that reaches nobody still
            // shows as a lone "|".
            Log.Add("|");
            // A failure is logged by its type name and not passed on, so a case can publish again
            // and show what state the bus was left in.
            try { Bus.Publish(swing); }
            catch (Exception e) { Log.Add("!" + e.GetType().Name); }
        }

        public void LogCount()
        {
            // Reads the bus's private map from message type to handler list, so renaming that
            // field or changing its shape breaks the cases that log a count. A Swing handler must
            // have been subscribed before, or there is no list to count.
            var map = (IDictionary)typeof(EventBus).GetField("_handlers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Bus)!;
            Log.Add($"[{((IList)map[typeof(Swing)]!).Count}]");
        }
    }

    // Each case with the log both ways must give; "|" starts a publish.
    private static readonly Dictionary<string, (Action<Scenario> Run, string Expected)> Cases = new()
    {
        ["own handlers keep their places among handlers for every swing"] = (s =>
        {
            s.Bus.Subscribe(s.Any("P"));
            s.SubscribeOwn(s.Red, s.Own("R", s.Red));
            s.Bus.Subscribe(s.Any("Q"));
            s.SubscribeOwn(s.Blue, s.Own("B", s.Blue));
            s.SubscribeOwn(s.Red, s.Own("S", s.Red));
            s.Publish(s.Red, 1);
            s.Publish(s.Blue, 2);
            s.Publish(s.Nobody, 3);
            // A swing without a sender is still a message: P and Q log it, while R, B and S do
            // not. The count of 5 then shows that plain and own handlers stand in one list.
            s.Publish(null, 4);
            s.LogCount();
        }, "| P1 R1 Q1 S1 | P2 Q2 B2 | P3 Q3 | P4 Q4 [5]"),

        ["a null message reaches every handler in order"] = (s =>
        {
            s.SubscribeOwn(s.Red, s.Own("R", s.Red));
            s.Bus.Subscribe(s.Any("P"));
            s.SubscribeOwn(s.Blue, s.Own("B", s.Blue));
            // With no swing there is no sender to choose by, so Red's and Blue's handlers both
            // run, in their places around P.
            s.Publish(null);
        }, "| R? P? B?"),

        ["leaving and coming back puts a handler last"] = (s =>
        {
            var red = s.Own("R", s.Red);
            s.SubscribeOwn(s.Red, red);
            s.Bus.Subscribe(s.Any("P"));
            s.UnsubscribeOwn(s.Red, red);
            s.Publish(s.Red, 1);
            // The old place before P is not kept: the handler is added at the end, which gives "P2
            // R2".
            s.SubscribeOwn(s.Red, red);
            s.Publish(s.Red, 2);
            s.LogCount();
        }, "| P1 | P2 R2 [2]"),

        ["a handler subscribed twice acts twice, and one unsubscribe leaves one"] = (s =>
        {
            var red = s.Own("R", s.Red);
            s.SubscribeOwn(s.Red, red);
            s.Bus.Subscribe(s.Any("P"));
            s.SubscribeOwn(s.Red, red);
            s.Publish(s.Red, 1);
            // The earlier of the two subscriptions goes. The one left stands after P, hence "P2
            // R2" and not "R2 P2".
            s.UnsubscribeOwn(s.Red, red);
            s.Publish(s.Red, 2);
        }, "| R1 P1 R1 | P2 R2"),

        ["three of one sender among others keep their order as the middle one and then the first leave"] = (s =>
        {
            var r1 = s.Own("R1:", s.Red);
            var r2 = s.Own("R2:", s.Red);
            var r3 = s.Own("R3:", s.Red);
            s.SubscribeOwn(s.Red, r1);
            s.Bus.Subscribe(s.Any("P"));
            s.SubscribeOwn(s.Red, r2);
            s.SubscribeOwn(s.Blue, s.Own("B", s.Blue));
            s.SubscribeOwn(s.Red, r3);
            s.Publish(s.Red, 1);
            s.UnsubscribeOwn(s.Red, r2);
            s.Publish(s.Red, 2);
            s.UnsubscribeOwn(s.Red, r1);
            s.Publish(s.Red, 3);
            // R1 comes back behind R3, although it was the first to subscribe, so swing 4 reads
            // "R3:4 R1:4".
            s.SubscribeOwn(s.Red, r1);
            s.Publish(s.Red, 4);
            s.Publish(s.Blue, 5);
        }, "| R1:1 P1 R2:1 R3:1 | R1:2 P2 R3:2 | P3 R3:3 | P4 R3:4 R1:4 | P5 B5"),

        ["a plain unsubscribe finds a handler subscribed for its sender"] = (s =>
        {
            var red = s.Own("R", s.Red);
            s.SubscribeOwn(s.Red, red);
            s.Bus.Subscribe(s.Any("P"));
            // The plain call gets the same delegate but no sender, and must still take the
            // subscription out of the list: the count falls from 2 to 1.
            s.Bus.Unsubscribe(red);
            s.Publish(s.Red, 1);
            s.LogCount();
        }, "| P1 [1]"),

        ["unsubscribing for a sender that has none does nothing"] = (s =>
        {
            var red = s.Own("R", s.Red);
            s.SubscribeOwn(s.Red, red);
            // Blue has no subscriptions and this handler was never added, so neither way of
            // unsubscribing may throw or touch Red's handler.
            s.UnsubscribeOwn(s.Blue, s.Own("B", s.Blue));
            s.Publish(s.Red, 1);
        }, "| R1"),

        ["an own handler that fails stops the handlers after it"] = (s =>
        {
            // Throws on swing 1 only. P misses that swing, but swing 2 shows that both
            // subscriptions outlive the failure.
            s.SubscribeOwn(s.Red, s.Own("R", s.Red, swing => { if (swing.Id == 1) throw new BoomException(); }));
            s.Bus.Subscribe(s.Any("P"));
            s.Publish(s.Red, 1);
            s.Publish(s.Red, 2);
            s.Publish(s.Blue, 3);
        }, "| R1 !BoomException | R2 P2 | P3"),

        ["an own handler that subscribes another ends the publish after it returns"] = (s =>
        {
            // Declared inside the case, so the plain and the by-sender run each get a flag of
            // their own. It limits the change of handlers to the first call.
            bool added = false;
            s.SubscribeOwn(s.Red, s.Own("R", s.Red, _ =>
            {
                if (added) return;
                added = true;
                // Changing the handlers of a type during its publish makes the bus throw once the
                // running handler returns, so P misses swing 1. The new subscription itself is
                // kept: swing 2 reaches B.
                s.SubscribeOwn(s.Blue, s.Own("B", s.Blue));
            }));
            s.Bus.Subscribe(s.Any("P"));
            s.Publish(s.Red, 1);
            s.Publish(s.Blue, 2);
            s.Publish(s.Red, 3);
        }, "| R1 !InvalidOperationException | P2 B2 | R3 P3"),

        ["a handler for every swing that unsubscribes an own one ends the publish"] = (s =>
        {
            var red = s.Own("R", s.Red);
            s.Bus.Subscribe<Swing>(swing =>
            {
                s.Log.Add("P" + swing.Id);
                // The swing is Blue's, so R would not have acted on it. Removing R still ends the
                // publish, because the list being walked has changed.
                if (swing.Id == 1) s.UnsubscribeOwn(s.Red, red);
            });
            s.SubscribeOwn(s.Red, red);
            s.Publish(s.Blue, 1);
            s.Publish(s.Red, 2);
        }, "| P1 !InvalidOperationException | P2"),

        ["many senders each hear their own swings only"] = (s =>
        {
            var senders = Enumerable.Range(0, 40).Select(_ => new object()).ToArray();
            var handlers = senders.Select((sender, i) => s.Own("E" + i + ":", sender)).ToArray();
            for (int i = 0; i < senders.Length; i++)
            {
                // Adds plain handlers at 5, 15, 25 and 35, each just before the own handler of the
                // same number.
                if (i % 10 == 5) s.Bus.Subscribe(s.Any("P" + i + ":"));
                s.SubscribeOwn(senders[i], handlers[i]);
            }
            // Every third leaves, and the first comes back, so sender lists are emptied and taken up again.
            for (int i = 0; i < senders.Length; i += 3) s.UnsubscribeOwn(senders[i], handlers[i]);
            // Sender 0 left in the loop above, so it now stands last: its swing reads P5, P15,
            // P25, P35 and then E0.
            s.SubscribeOwn(senders[0], handlers[0]);
            // Senders 3 and 39 are multiples of three and have left, so just the four plain
            // handlers log their swings. Sender 1 is heard before P5, and 7 between P5 and P15.
            foreach (int i in new[] { 0, 1, 3, 7, 39 }) s.Publish(senders[i], i);
        }, "| P5:0 P15:0 P25:0 P35:0 E0:0 | E1:1 P5:1 P15:1 P25:1 P35:1 | P5:3 P15:3 P25:3 P35:3 | P5:7 E7:7 P15:7 P25:7 P35:7 | P5:39 P15:39 P25:39 P35:39"),
    };

    /// <summary>
    /// Hands over the keys alone, and the test looks up the rest, so a new entry in Cases becomes a
    /// test without further change.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Handlers_for_one_sender_act_as_the_same_handlers_subscribed_plainly(string caseName)
    {
        var (run, expected) = Cases[caseName];
        var plain = new Scenario(bySender: false);
        var bySender = new Scenario(bySender: true);

        run(plain);
        run(bySender);

        // The plain log is checked first, so a wrong expected text fails here and is not taken for
        // a difference between the two ways.
        Assert.Equal(expected, string.Join(" ", plain.Log));
        Assert.Equal(string.Join(" ", plain.Log), string.Join(" ", bySender.Log));
    }

    [Fact]
    public void Subscribing_for_senders_of_one_type_told_apart_another_way_fails_and_keeps_the_earlier_subscriptions()
    {
        var scenario = new Scenario(bySender: true);
        scenario.SubscribeOwn(scenario.Red, scenario.Own("R", scenario.Red));

        // The lambda does the same as SenderOf but is another delegate, which is enough for the
        // bus to refuse it. The refused handler must not stay behind: Blue's swing logs "|"
        // without a B.
        Assert.Throws<ArgumentException>(() => scenario.Bus.SubscribeForSender<Swing>(scenario.Blue, swing => swing.Sender, scenario.Own("B", scenario.Blue)));
        scenario.Publish(scenario.Red, 1);
        scenario.Publish(scenario.Blue, 2);

        Assert.Equal("| R1 |", string.Join(" ", scenario.Log));
    }

    [Fact]
    public void Senders_joining_swinging_and_leaving_allocate_nothing_once_the_bus_has_held_as_many()
    {
        var bus = new EventBus();
        int calls = 0;
        bus.Subscribe<Swing>(_ => calls++);
        var senders = Enumerable.Range(0, 200).Select(_ => new object()).ToArray();
        // Senders, swings and handlers are all built before the measuring starts, so the rounds
        // themselves create none of them.
        var swings = senders.Select((sender, i) => new Swing(sender, i)).ToArray();
        // Every tenth sender has a second handler, as an attacker with two attacking states would.
        var handlers = senders.Select(sender => (Action<Swing>)(swing => { if (ReferenceEquals(swing.Sender, sender)) calls++; })).ToArray();
        var seconds = senders.Select(sender => (Action<Swing>)(swing => { if (ReferenceEquals(swing.Sender, sender)) calls++; })).ToArray();
        // One round adds 220 own handlers, publishes 200 swings and removes the 220 again, which
        // leaves just the plain handler for the next round.
        void Round()
        {
            for (int i = 0; i < senders.Length; i++)
            {
                bus.SubscribeForSender(senders[i], SenderOf, handlers[i]);
                if (i % 10 == 0) bus.SubscribeForSender(senders[i], SenderOf, seconds[i]);
            }
            foreach (var swing in swings) bus.Publish(swing);
            // Leaving in another order than they came, so the spare lists change hands.
            for (int i = senders.Length - 1; i >= 0; i--)
            {
                bus.UnsubscribeForSender(senders[i], handlers[i]);
                if (i % 10 == 0) bus.UnsubscribeForSender(senders[i], seconds[i]);
            }
        }
        // An unmeasured first round lets the bus grow to its full size; later rounds must manage
        // with what it then holds.
        Round();

        // Every five rounds leave the bus as they found it, so they can be measured again; the calls are the last five's.
        long allocated = SteadyAllocation.Least(() =>
        {
            calls = 0;
            for (int round = 0; round < 5; round++) Round();
        });

        Assert.Equal(0, allocated);
        Assert.Equal(5 * (200 + 200 + 20), calls); // each swing: the handler for every swing, its own, and a second for every tenth
    }


    // Handlers as they stand when a swing from Red (or a null swing) is published: a sender that publishes
    // often asks once whether anyone would hear it, and must get the answer a publish would give.
    [Theory]
    [InlineData("", false, false)]                            // nobody subscribed
    [InlineData("any", false, true)]                          // a handler for every swing
    [InlineData("own red", false, true)]                      // Red's own handler
    [InlineData("own blue", false, false)]                    // only another sender's
    [InlineData("own blue,any", false, true)]
    [InlineData("own red,drop red", false, false)]            // Red's handler, gone again
    [InlineData("any,drop any,own blue", false, false)]
    [InlineData("own blue", true, true)]                      // a null swing reaches every handler
    [InlineData("", true, false)]
    public void Whether_a_swing_would_reach_anyone_is_what_publishing_it_shows_and_every_change_of_handlers_moves_the_count(
        string handlers, bool nullSwing, bool reached)
    {
        var bus = new EventBus();
        int calls = 0;
        // These handlers do not look at the sender, so a call counted for another sender's swing
        // would come from the bus's own choice of handlers.
        Action<Swing> any = _ => calls++, ownRed = _ => calls++, ownBlue = _ => calls++;
        object red = new(), blue = new();
        // Starts with the number for a type nobody has subscribed to, so the first change has
        // something to differ from.
        var counts = new List<int> { bus.HandlerChanges<Swing>() };
        // Dropping empty entries matters for "": it would otherwise count as one change that
        // changes nothing, and its repeated number would fail the check for distinct counts.
        foreach (var change in handlers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (change)
            {
                case "any": bus.Subscribe(any); break;
                case "drop any": bus.Unsubscribe(any); break;
                case "own red": bus.SubscribeForSender(red, SenderOf, ownRed); break;
                case "drop red": bus.UnsubscribeForSender(red, ownRed); break;
                case "own blue": bus.SubscribeForSender(blue, SenderOf, ownBlue); break;
            }
            counts.Add(bus.HandlerChanges<Swing>());
        }
        var swing = nullSwing ? null : new Swing(red, 1);

        // Asked before the publish, with the same swing and handlers, so the answer can be held
        // against the calls that follow.
        bool wouldReach = bus.WouldReach(swing);
        bus.Publish(swing);

        Assert.Equal(reached, wouldReach);
        Assert.Equal(reached, calls > 0);
        // No number may come back, even when the handlers do: "any,drop any,own blue" must give
        // four different values, although the bus is empty again after the second change.
        Assert.Equal(counts.Count, counts.Distinct().Count());
        Assert.Equal(counts[^1], bus.HandlerChanges<Swing>()); // publishing changes no handler
    }
}
