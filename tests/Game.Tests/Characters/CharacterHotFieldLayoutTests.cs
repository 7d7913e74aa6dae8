using Characters;
using TestSupport;

namespace Game.Tests.Characters;

/// <summary>
/// Where the fields a blast's hits read of each character lie: a crowd at the base takes thousands of hits
/// a frame and outgrows the caches, so the lines each hit touches count as much as its instructions.
/// </summary>
public class CharacterHotFieldLayoutTests
{
    // The parts a hit and the look ahead at it reach through, the health row and the faction.
    private static readonly string[] HitFields = { "_propertyManager", "_visualEffects", "_combatManager", "_healthRow", "<Faction>k__BackingField" };

    [Fact]
    public void What_a_hit_reads_past_a_characters_start_lies_within_one_cache_line_width()
    {
        using var f = new CharacterFixture();
        var character = f.SpawnStarted(System.Numerics.Vector3.Zero);

        var read = HitFields.Select(name => FieldPlace.Of(character, name)).ToList();
        int first = read.Min(x => x.Offset), end = read.Max(x => x.Offset + x.Size);

        Assert.True(end - first <= 64, $"a hit reads bytes {first} to {end} of the character");
    }
}
