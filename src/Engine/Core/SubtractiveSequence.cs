namespace Engine;

/// <summary>
/// The seeded sequence every replay of the game was recorded with (the platform generator's, when given a
/// seed: a subtractive generator over 55 numbers), kept here so that seeding again refills the same
/// numbers in place. An effect can then have its generator ready when it is made and still take its seed
/// at its first emission, as it always did, without making anything in the middle of a fight.
/// </summary>
internal sealed class SubtractiveSequence
{
    private const int Size = 56;
    private const int Golden = 161803398;

    private readonly int[] _numbers = new int[Size];
    private int _next;
    private int _nextPartner;

    public SubtractiveSequence(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        var a = _numbers;
        Array.Clear(a);
        int mj = Golden - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        a[Size - 1] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < Size - 1; i++)
        {
            ii += 21;
            if (ii >= Size - 1) ii -= Size - 1;
            a[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = a[ii];
        }
        for (int round = 1; round < 5; round++)
            for (int i = 1; i < Size; i++)
            {
                int n = i + 30;
                if (n >= Size - 1) n -= Size - 1;
                a[i] -= a[1 + n];
                if (a[i] < 0) a[i] += int.MaxValue;
            }
        _next = 0;
        _nextPartner = 21;
    }

    /// <summary>An integer in [min, max); the caller makes sure max is above min.</summary>
    public int Next(int min, int max)
    {
        long range = (long)max - min;
        if (range <= int.MaxValue) return (int)(Sample() * range) + min;
        return (int)((long)(WideSample() * range) + min);
    }

    /// <summary>A value in [0, 1).</summary>
    public float NextSingle() => (float)Sample();

    private double Sample() => Draw() * (1.0 / int.MaxValue);

    // A range wider than the numbers themselves takes two draws: one for the sign.
    private double WideSample()
    {
        int result = Draw();
        if (Draw() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    private int Draw()
    {
        int i = _next + 1;
        if (i >= Size) i = 1;
        int j = _nextPartner + 1;
        if (j >= Size) j = 1;
        int r = _numbers[i] - _numbers[j];
        if (r == int.MaxValue) r--;
        if (r < 0) r += int.MaxValue;
        _numbers[i] = r;
        _next = i;
        _nextPartner = j;
        return r;
    }
}
