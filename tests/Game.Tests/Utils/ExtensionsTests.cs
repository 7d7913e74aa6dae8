/*
 * Checks small helpers for random draws, number and colour text, coin counts, hashes and tags. The
 * random tests work by replay: the world and a separate generator start from seed 1 and make the
 * same draws, so a change in their number or order fails. CultureScope swaps the decimal separator
 * around a call to show which results depend on the culture. Hash tests compare with fixed
 * digests, so any change to the hashed text shows up.
 */
using System.Globalization;
using System.Numerics;
using _Main.Project.Scripts.Utils;
using Engine;
using Utilities;

namespace Game.Tests.Utils;

public class ExtensionsTests
{
    /// <summary>Runs under a given culture and puts the thread's culture back afterwards.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the swap.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(string decimalSeparator)
        {
            // The invariant culture is read-only, so a writable clone is changed. It differs from
            // the invariant one in its decimal separator alone.
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
            CultureInfo.CurrentCulture = culture;
        }

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }

    // The world's generator and this reference one start from the same seed, so the draws can be replayed.
    private static RandomSource Reference() => new(1);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Shuffle_permutes_in_place_filling_the_last_slot_first_with_one_draw_per_slot(int count)
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var original = Enumerable.Range(10, count).ToArray();
        var array = original.ToArray();

        host.World.Random.Shuffle(array);

        var reference = Reference();
        // The original is ascending, so sorting the shuffled array must give it back if nothing
        // was lost or doubled.
        Assert.Equal(original, array.Order());
        // The first draw picks the index whose element ends up last. With count 7, a draw of 3
        // puts 13 into array[6].
        if (count > 1) Assert.Equal(original[reference.Range(0, count)], array[^1]);
        // Skips the remaining draws: count 7 makes one above and five here, six in all, while
        // counts 0 and 1 make none. The bounds do not matter as long as a Range call advances the
        // generator equally for any bounds. The next value then agrees if the shuffle drew just as
        // often.
        for (int i = 2; i < count; i++) reference.Range(0, 2);
        Assert.Equal(reference.Value(), host.World.Random.Value());
    }

    [Fact]
    public void Shuffle_with_the_same_seed_gives_the_same_order_for_arrays_and_lists()
    {
        var orders = new List<int[]>();
        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost(new World(seed: 1));
            var array = Enumerable.Range(0, 20).ToArray();
            host.World.Random.Shuffle(array);
            orders.Add(array);
        }
        using (var host = new HeadlessHost(new World(seed: 1)))
        {
            var list = Enumerable.Range(0, 20).ToList();
            host.World.Random.Shuffle(list);
            orders.Add(list.ToArray());
        }

        // Without this check, a shuffle that did nothing would pass the two comparisons below.
        Assert.NotEqual(Enumerable.Range(0, 20), orders[0]);
        Assert.Equal(orders[0], orders[1]);
        Assert.Equal(orders[0], orders[2]);
    }

    [Fact]
    public void A_one_element_list_stays_as_it_is_and_draws_nothing()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var list = new List<string> { "only" };

        host.World.Random.Shuffle(list);

        Assert.Equal(new[] { "only" }, list);
        // The world's next value is still the first one of a fresh generator, so nothing was
        // drawn.
        Assert.Equal(Reference().Value(), host.World.Random.Value());
    }

    [Fact]
    public void A_random_collider_point_draws_x_then_y_then_z_across_the_world_bounds()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(10f, 0f, -5f);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f, 4f, 6f);
        var reference = Reference();

        // Both generators run on through the loop, so one draw too many in any call would upset
        // the following rounds.
        for (int i = 0; i < 50; i++)
        {
            var point = Extensions.RandomColliderPositionGetter(collider);
            // Half the size on each side of the position gives the ranges: x is 10 ± 1, y is 0 ± 2
            // and z is -5 ± 3. C# evaluates arguments from left to right, so the reference draws
            // in the order x, y, z.
            Assert.Equal(new Vector3(reference.Range(9f, 11f), reference.Range(-2f, 2f), reference.Range(-8f, -2f)), point);
            Assert.True(collider.Bounds.Contains(point));
        }
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(3f, 3f)]
    [InlineData(0f, 100f)]
    public void A_random_vector_takes_its_three_draws_as_x_y_z(float min, float max)
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var reference = Reference();

        var v = Extensions.GetRandomVector3(min, max);

        Assert.Equal(new Vector3(reference.Range(min, max), reference.Range(min, max), reference.Range(min, max)), v);
    }

    /// <summary>
    /// The unit is chosen before rounding, so 999,999 becomes 999.999 thousands and prints as
    /// 1000K, not 1M. A zero decimal is dropped: 1049 gives 1.049 and then 1K. Values below 1000,
    /// negative ones included, are printed whole, as -5000 shows.
    /// </summary>
    [Theory]
    [InlineData(".", 0, "0")]
    [InlineData(".", 999, "999")]
    [InlineData(".", 1000, "1K")]
    [InlineData(".", 1500, "1.5K")]
    [InlineData(".", 1049, "1K")]
    [InlineData(".", 12_340, "12.3K")]
    [InlineData(".", 999_999, "1000K")]
    [InlineData(".", 1_000_000, "1M")]
    [InlineData(".", 2_500_000, "2.5M")]
    [InlineData(".", int.MaxValue, "2147.5M")]
    [InlineData(".", -5000, "-5000")]
    [InlineData(",", 1500, "1,5K")]
    [InlineData(",", 2_500_000, "2,5M")]
    [InlineData(",", 999, "999")]
    public void Short_number_text_keeps_one_decimal_in_the_current_culture(string separator, int value, string expected)
    {
        using var culture = new CultureScope(separator);
        Assert.Equal(expected, Extensions.ToKFormat(value));
    }

    /// <summary>
    /// Channels are limited to 0 to 1 and scaled to 255: 0.5 gives 127.5, which rounds to 128 or 80
    /// in hex, and 0.2 gives 51 or 33. Alpha has no effect on the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "Hit", "<color=#FF0000>Hit</color>")]
    [InlineData(0f, 0.5f, 1f, 0f, "x", "<color=#0080FF>x</color>")]
    [InlineData(2f, -1f, 0.2f, 0.5f, "", "<color=#FF0033></color>")]
    public void Colored_text_wraps_the_text_in_a_six_digit_colour_tag(float r, float g, float b, float a, string text, string expected)
    {
        Assert.Equal(expected, Extensions.ColoredText(text, new Color(r, g, b, a)));
    }

    /// <summary>
    /// The rows sit at the edges of the bands, where a higher score can give fewer coins: 4 gives 2
    /// but 5 gives 1, and 249 gives 22 but 250 gives 20. Inside a band the results fit whole-number
    /// division, such as 19 / 3 = 6 and 99 / 7 = 14. Very high scores stay at 20, and a negative
    /// score comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-7, -7)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    [InlineData(19, 6)]
    [InlineData(20, 4)]
    [InlineData(49, 9)]
    [InlineData(50, 7)]
    [InlineData(99, 14)]
    [InlineData(100, 9)]
    [InlineData(249, 22)]
    [InlineData(250, 20)]
    [InlineData(259, 21)]
    [InlineData(1000, 20)]
    [InlineData(int.MaxValue, 20)]
    public void Coins_to_spawn_follow_the_score_bands(int score, int coins)
    {
        Assert.Equal(coins, Extensions.GetMoneyAmountToSpawn(score));
    }

    /// <summary>
    /// The dotless i takes two bytes in UTF-8, so this row would fail under another encoding.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("ı", "544bc1a8b6aad8d7553a578c8602fb5ea913a8a118c13900fa2a36c80880899a")]
    public void Hashes_are_the_lower_case_sha256_of_the_utf8_text(string text, string digest)
    {
        Assert.Equal(digest, Extensions.GenerateHashedString(text));
        Assert.Equal(digest, Extensions.GenerateUID(text));
    }

    [Theory]
    [InlineData(".")]
    [InlineData(",")]
    public void An_object_identifier_hashes_scene_position_and_name_with_dot_decimals(string separator)
    {
        using var culture = new CultureScope(separator);
        using var host = new HeadlessHost(new World(seed: 1));
        GameObject crate = null;
        // The object is made inside a named scene because that name is the first part of the
        // hashed text.
        host.World.Scenes.Register(0, "Yard", _ => crate = new GameObject("Crate"));
        host.World.Boot(0);
        host.Step();
        crate.Transform.Position = new Vector3(1f, -2.5f, 3.1f);

        // sha256 of "Yard|(1.00, -2.50, 3.10)|Crate"
        Assert.Equal("e34e163fba5ce3c292f7cb451f42b45784aa3b0cdedf99467cae656a685d78d7", Extensions.GenerateUID(crate.Transform));
    }

    [Fact]
    public void Objects_alike_in_name_and_place_share_an_identifier_and_differ_otherwise()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        GameObject Make(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            return go;
        }
        var at = new Vector3(4f, 0f, 7f);
        string uid = Extensions.GenerateUID(Make("Crate", at).Transform);

        Assert.Equal(uid, Extensions.GenerateUID(Make("Crate", at).Transform));
        // Coordinates are hashed with two decimals: 4.004 still reads 4.00, while 4.01 in the next
        // check reads differently.
        Assert.Equal(uid, Extensions.GenerateUID(Make("Crate", at + new Vector3(0.004f, 0.004f, 0.004f)).Transform));
        Assert.NotEqual(uid, Extensions.GenerateUID(Make("Crate", at + new Vector3(0.01f, 0f, 0f)).Transform));
        Assert.NotEqual(uid, Extensions.GenerateUID(Make("Barrel", at).Transform));
    }

    [Theory]
    [InlineData(Tags.Player, "Player")]
    [InlineData(Tags.Enemy, "Enemy")]
    public void Tag_constants_match_the_tags_the_gameplay_code_compares(string constant, string tag)
    {
        using var host = new HeadlessHost(new World(seed: 1));
        // Tagging with the constant and asking for the literal makes the test fail if the
        // constant's value changes.
        var go = new GameObject("Tagged") { Tag = constant };

        Assert.True(go.CompareTag(tag));
    }
}
