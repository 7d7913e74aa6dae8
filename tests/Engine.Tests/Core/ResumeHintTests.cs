using System.Runtime.CompilerServices;
using Engine;
using TestSupport;

namespace Engine.Tests.Core;

public class ResumeHintTests
{
    /// <summary>Counts each hint it is asked for and writes it down into the journal its loop writes its turns to, if it has one.</summary>
    private sealed class JournalResumer : IResumeHint
    {
        public readonly string Name;
        public readonly List<string> Journal;
        public bool Fail;
        public int Hints;

        public JournalResumer(string name, List<string> journal)
        {
            Name = name;
            Journal = journal;
        }

        public void PrefetchResume()
        {
            Hints++;
            Journal?.Add($"{Name}.hint");
            if (Fail) throw new InvalidOperationException($"{Name} hint");
        }
    }

    // A crowd of flights: loops yielding every frame, some with a resumer and some without, between loops
    // waiting on longer delays, started in one order. Frames of 0.1 s: a 0.25 s delay ends every third frame.
    private static List<string> RunCrowd(bool hinted, int frames, out List<JournalResumer> resumers)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var journal = new List<string>();
        resumers = new List<JournalResumer>();
        for (int i = 0; i < 12; i++)
        {
            string name = $"w{i}";
            if (i % 4 == 3)
            {
                Loop(name, () => GameTasks.Delay(0.25f)).Forget();
                continue;
            }
            var resumer = new JournalResumer(name, journal);
            resumers.Add(resumer);
            Loop(name, hinted && i % 4 != 1 ? () => GameTasks.NextFrame(resumer) : () => GameTasks.NextFrame()).Forget();
        }
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            journal.Add("frame");
        }
        return journal;

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        async ValueTask Loop(string name, Func<ValueTask> wait)
        {
            while (true)
            {
                await wait();
                journal.Add($"{name}.turn");
            }
        }
    }

    [Fact]
    public void Waits_with_a_resumer_resume_in_the_frames_and_order_plain_ones_do_each_resumer_asked_once_before_its_turn()
    {
        var plain = RunCrowd(hinted: false, frames: 8, out _);
        var hinted = RunCrowd(hinted: true, frames: 8, out var resumers);

        Assert.DoesNotContain(plain, e => e.EndsWith(".hint"));
        Assert.Equal(plain, hinted.Where(e => !e.EndsWith(".hint")));

        // Frame by frame: a hint only for a loop that gave a resumer, at most one a frame, before its turn.
        var frames = new List<List<string>> { new() };
        foreach (var e in hinted)
        {
            if (e == "frame") frames.Add(new List<string>());
            else frames[^1].Add(e);
        }
        var hinting = resumers.Where(r => int.Parse(r.Name[1..]) % 4 != 1).Select(r => r.Name).ToHashSet();
        for (int f = 1; f < frames.Count - 1; f++)
        {
            var frame = frames[f];
            foreach (var r in resumers)
            {
                int hints = frame.Count(e => e == $"{r.Name}.hint");
                if (!hinting.Contains(r.Name)) { Assert.Equal(0, hints); continue; }
                Assert.True(hints <= 1, string.Join(" ", frame));
                if (hints == 1) Assert.True(frame.IndexOf($"{r.Name}.hint") < frame.IndexOf($"{r.Name}.turn"), string.Join(" ", frame));
            }
            // Past the first few of the queue, every resumer is some places behind another wait.
            Assert.All(hinting.Where(n => int.Parse(n[1..]) >= 4), n => Assert.Contains($"{n}.hint", frame));
        }
    }

    [Fact]
    public void A_failing_resume_hint_is_reported_and_every_wait_still_resumes()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        host.ExpectFailure<InvalidOperationException>("hint");
        var journal = new List<string>();
        var resumers = Enumerable.Range(0, 8).Select(i => new JournalResumer($"w{i}", journal)).ToList();
        var turns = new int[resumers.Count];
        for (int i = 0; i < resumers.Count; i++) Loop(i).Forget();
        host.Step();
        resumers[6].Fail = true;
        long failures = host.World.FailureCount;
        host.Step();

        Assert.True(host.World.FailureCount > failures);
        Assert.All(turns, t => Assert.Equal(2, t));

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        async ValueTask Loop(int index)
        {
            while (true)
            {
                await GameTasks.NextFrame(resumers[index]);
                turns[index]++;
            }
        }
    }

    // The flight of a rocket once warm: its wait with a resumer comes from the pool, and goes back to it
    // without its resumer, so a plain wait that takes it over asks no one.
    [Fact]
    public void A_steady_loop_of_hinted_frame_yields_allocates_nothing_and_its_wait_lets_go_of_its_resumer()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var resumers = Enumerable.Range(0, 6).Select(i => new JournalResumer($"w{i}", null)).ToList();
        int flying = resumers.Count;
        var stop = new bool[resumers.Count];
        for (int i = 0; i < resumers.Count; i++) Flight(i).Forget();
        host.Step(30);

        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => host.Step(60)));
        Assert.True(resumers[5].Hints >= 90, $"{resumers[5].Hints} hints");

        Array.Fill(stop, true);
        host.Step(2);
        Assert.Equal(0, flying);
        int[] hints = resumers.Select(r => r.Hints).ToArray();
        for (int i = 0; i < resumers.Count; i++) Plain().Forget();
        host.Step(3);
        Assert.Equal(hints, resumers.Select(r => r.Hints));

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        async ValueTask Flight(int index)
        {
            while (!stop[index]) await GameTasks.NextFrame(resumers[index]);
            flying--;
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        static async ValueTask Plain()
        {
            for (int f = 0; f < 3; f++) await GameTasks.NextFrame();
        }
    }
}
