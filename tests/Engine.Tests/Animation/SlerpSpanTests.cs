using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>A limb's rotation sampled from the keys' kept blend against the plain spherical blend, bit for bit.</summary>
public class SlerpSpanTests
{
    [Fact]
    public void The_kept_blend_between_two_keys_gives_the_plain_blend_bit_for_bit_on_every_path()
    {
        Assert.True(SlerpSpan.Exact);
        var random = new RandomSource(7);
        Quaternion Any() => Quaternion.Normalize(new Quaternion(random.Fraction() * 2 - 1, random.Fraction() * 2 - 1, random.Fraction() * 2 - 1, random.Fraction() * 2 - 1));
        for (int i = 0; i < 20000; i++)
        {
            var a = Any();
            // Far apart, a stride's swing apart, so close they blend along a line, the same key, each also the other way round the sphere.
            var b = (i % 4) switch
            {
                0 => Any(),
                1 => Quaternion.Normalize(a * Quaternion.CreateFromYawPitchRoll(random.Fraction() * 0.6f, random.Fraction() * 0.6f, 0f)),
                2 => Quaternion.Normalize(a * Quaternion.CreateFromYawPitchRoll(random.Fraction() * 0.002f, 0f, 0f)),
                _ => a,
            };
            if (i % 8 >= 4) b = -b;
            float amount = (i % 5) switch { 0 => 0f, 1 => 1f, _ => random.Fraction() };
            var expected = Quaternion.Slerp(a, b, amount);
            var actual = SlerpSpan.Between(a, b).Sample(a, b, amount);
            Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
                $"case {i}: {a} to {b} at {amount}: {actual} instead of {expected}");
        }
    }

    [Fact]
    public void A_rotation_key_added_or_replaced_after_sampling_is_blended_from_then_on()
    {
        var clip = new AnimationClip("turn", 1f);
        clip.AddEulerKey("Arm", 0f, Vector3.Zero).AddEulerKey("Arm", 1f, new Vector3(0f, 90f, 0f));
        var track = clip.Tracks[0];
        var rotation = Quaternion.Identity;
        Vector3 position = default, scale = default;
        track.SampleInto(0.5f, ref position, ref rotation, ref scale);
        Assert.Equal(track.SampleRotation(0.5f, default), rotation);

        clip.AddEulerKey("Arm", 0.5f, new Vector3(60f, 0f, 0f)); // in between: the kept blends must not be the old pair's
        track.SampleInto(0.25f, ref position, ref rotation, ref scale);
        Assert.Equal(Quaternion.Slerp(Quaternion.Identity, track.SampleRotation(0.5f, default), 0.5f), rotation);
        clip.AddEulerKey("Arm", 1f, new Vector3(0f, -90f, 0f)); // replaced
        track.SampleInto(0.75f, ref position, ref rotation, ref scale);
        Assert.Equal(track.SampleRotation(0.75f, default), rotation);
        Assert.True(MathUtil.Angle(rotation, MathUtil.Euler(60f, 0f, 0f)) > 1f);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
