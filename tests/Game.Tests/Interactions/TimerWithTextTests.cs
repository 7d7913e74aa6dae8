using CommonComponents;
using Engine;

namespace Game.Tests.Interactions;

public class TimerWithTextTests : IDisposable
{
    // A quarter second is exact in binary, so the time left after n frames is exactly length - n / 4.
    private const float Step = 0.25f;
    private readonly HeadlessHost _host = new(new World(seed: 1), Step);
    private TimerWithText _timer;
    private WorldText _label;
    private int _raised;

    public void Dispose() => _host.Dispose();

    /// <summary>A scene with one countdown and its label, stepped through its first frame (create, enable, start, first update).</summary>
    private void Build(float length)
    {
        _host.World.Scenes.Register(0, "Arena", _ =>
        {
            var go = new GameObject("Countdown");
            _label = go.AddComponent<WorldText>();
            var reachedZero = new GameEvent();
            reachedZero.AddListener(() => _raised++);
            _timer = go.AddComponent<TimerWithText>()
                .Set("timerText", _label)
                .Set("intervalBetweenEachSimulation", length);
            _timer.OnTimerReachedZero = reachedZero;
        });
        _host.World.Boot(0);
        _host.Step();
    }

    [Theory]
    [InlineData(90f, 1, "1:30", 0)]
    [InlineData(90f, 100, "1:05", 0)]    // 65 s left
    [InlineData(90f, 324, "0:09", 0)]    // 9 s left
    [InlineData(90f, 359, "0:00", 0)]    // a quarter second left reads 0:00 but has not run out
    [InlineData(90f, 360, "0:00", 1)]    // exactly zero
    [InlineData(90f, 500, "0:00", 1)]    // raised once, then it stops
    [InlineData(3f, 2, "0:02", 0)]       // 2.5 s rounds to the even 2
    [InlineData(4f, 2, "0:04", 0)]       // 3.5 s rounds to the even 4
    [InlineData(600f, 1, "10:00", 0)]
    [InlineData(0.6f, 3, "0:00", 1)]     // overshoots zero by 0.15 s
    public void The_label_reads_minutes_and_padded_seconds_and_the_event_comes_once_when_time_runs_out(
        float length, int frames, string shown, int raised)
    {
        Build(length);
        _host.Step(frames - 1);

        Assert.Equal(shown, _label.Text);
        Assert.Equal(raised, _raised);
        _host.VerifyFailures();
    }

    [Fact]
    public void An_overshoot_of_half_a_second_or_more_still_reads_zero()
    {
        Build(0.1f);
        _host.World.Time.TimeScale = 3f; // a 0.75 s frame takes the count well below zero

        _host.Step();

        Assert.Equal("0:00", _label.Text);
        Assert.Equal(1, _raised);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_countdown_of_no_length_runs_out_on_the_enabling_step_itself(float length)
    {
        Build(length);
        int afterFirstFrame = _raised;

        _timer.Enabled = false;
        _timer.Enabled = true;

        Assert.True(afterFirstFrame >= 1);
        Assert.Equal(afterFirstFrame + 1, _raised); // no frame passed: the enabling alone raised it
        Assert.Equal("0:00", _label.Text);
    }

    [Fact]
    public void The_countdown_stands_still_while_game_time_is_stopped()
    {
        Build(90f);
        _host.Step(99); // 65 s left
        _host.World.Time.TimeScale = 0f;

        _host.Step(1000);

        Assert.Equal("1:05", _label.Text);
        Assert.Equal(0, _raised);
    }

    [Theory]
    [InlineData(false)] // the component switched off and on
    [InlineData(true)]  // its object switched off and on
    public void Every_enabling_restarts_the_countdown_from_its_full_length(bool viaObject)
    {
        Build(90f);
        _host.Step(358); // a quarter second left
        Assert.Equal("0:00", _label.Text);

        if (viaObject) { _timer.GameObject.SetActive(false); _timer.GameObject.SetActive(true); }
        else { _timer.Enabled = false; _timer.Enabled = true; }
        Assert.Equal("1:30", _label.Text);

        _host.Step(100);
        Assert.Equal("1:05", _label.Text);
        Assert.Equal(0, _raised);
    }

    [Fact]
    public void Switching_the_decrease_off_freezes_the_shown_time_and_switching_it_on_resumes()
    {
        Build(90f);
        _host.Step(99);
        _timer.SetDecreasingEnablity(false);

        _host.Step(400);
        Assert.Equal("1:05", _label.Text);
        Assert.Equal(0, _raised);

        _timer.SetDecreasingEnablity(true);
        _host.Step(260); // the remaining 65 s
        Assert.Equal("0:00", _label.Text);
        Assert.Equal(1, _raised);
    }
}
