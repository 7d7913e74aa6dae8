namespace TestSupport;

/// <summary>
/// The allocation measurement the zero-allocation tests lean on: taking it again must drop a one-off,
/// never a cost that comes back each frame, however small.
/// </summary>
public sealed class SteadyAllocationTests
{
    private static object _kept;

    // Forty bytes a frame on a 64-bit runtime: a byte array of sixteen, header and length included.
    private static void AllocateFortyBytes() => _kept = new byte[16];

    // Ten frames that each allocate, as a leak on the per-frame path would: every try counts them all.
    [Fact]
    public void A_cost_that_comes_back_every_frame_is_counted_whole()
    {
        AllocateFortyBytes(); // compiled before anything is counted
        int runs = 0;
        long least = SteadyAllocation.Least(() =>
        {
            runs++;
            for (int frame = 0; frame < 10; frame++) AllocateFortyBytes();
        });

        Assert.Equal(400, least);
        Assert.Equal(SteadyAllocation.Tries, runs);
        Assert.NotNull(_kept);
    }

    // A one-off in the first run (a type made, a buffer grown once) is not the frames' cost; the next run
    // counts nothing, and nothing is run after that.
    [Fact]
    public void A_one_off_in_the_first_run_drops_out_and_the_tries_stop_at_a_clean_one()
    {
        object[] grown = null;
        int runs = 0;
        long least = SteadyAllocation.Least(() =>
        {
            runs++;
            grown ??= new object[500];
        });

        Assert.Equal(0, least);
        Assert.InRange(runs, 2, SteadyAllocation.Tries - 1); // the second is clean unless the runtime itself stepped in
        Assert.NotNull(grown);
    }

    // Each fresh try builds its own state, so a cost of that state's first use shows in every try.
    [Theory]
    [InlineData(true, 1024)] // every try makes its own buffer of 125 references: counted, after all the tries
    [InlineData(false, 0)]   // only the first try makes it: a later one counts nothing and ends the tries
    public void Fresh_tries_keep_a_cost_of_every_try_and_drop_a_cost_of_the_first(bool everyTry, long expected)
    {
        object[] shared = null;
        int tries = 0;
        long least = SteadyAllocation.LeastOfFresh(() =>
        {
            tries++;
            return SteadyAllocation.Measure(() =>
            {
                if (everyTry) _kept = new object[125];
                else shared ??= new object[125];
            });
        });

        Assert.Equal(expected, least);
        if (everyTry) Assert.Equal(SteadyAllocation.Tries, tries);
        else Assert.InRange(tries, 2, SteadyAllocation.Tries - 1);
    }
}
