namespace Engine.UI;

/// <summary>A size or offset in panel pixels, in percent of the parent's content box, or left to the layout.</summary>
public readonly record struct Length(float Value, LengthUnit Unit)
{
    public static readonly Length Auto = new(0f, LengthUnit.Auto);

    public static Length Pixels(float value) => new(value, LengthUnit.Pixel);
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public static implicit operator Length(float pixels) => new(pixels, LengthUnit.Pixel);

    public bool IsAuto => Unit == LengthUnit.Auto;

    /// <summary>Pixels against <paramref name="basis"/> (the parent's content size); NaN when auto.</summary>
    public float Resolve(float basis) => Unit switch
    {
        LengthUnit.Pixel => Value,
        LengthUnit.Percent => basis * Value / 100f,
        _ => float.NaN,
    };

    public override string ToString() => Unit switch
    {
        LengthUnit.Pixel => Value + "px",
        LengthUnit.Percent => Value + "%",
        _ => "auto",
    };
}
