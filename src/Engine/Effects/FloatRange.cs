namespace Engine;

/// <summary>A value drawn anew for every particle between <see cref="Min"/> and <see cref="Max"/>; a single number is a constant.</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float constant) : this(constant, constant) { }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator FloatRange(float constant) => new(constant);

    public readonly bool IsConstant => Min == Max;

    internal readonly float Sample(RandomSource random) => IsConstant ? Min : Min + (Max - Min) * random.Fraction();

    public override readonly string ToString() => IsConstant ? Min.ToString() : $"{Min}..{Max}";
}
