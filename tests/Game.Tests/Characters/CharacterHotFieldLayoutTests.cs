using System.Reflection;
using System.Runtime.CompilerServices;
using Characters;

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

        var read = HitFields.Select(name => Field(character, name)).ToList();
        int first = read.Min(x => x.Offset), end = read.Max(x => x.Offset + x.Size);

        Assert.True(end - first <= 64, $"a hit reads bytes {first} to {end} of the character");
    }

    private static unsafe (int Offset, int Size) Field(object target, string name)
    {
        FieldInfo field = null;
        for (var type = target.GetType(); field == null && type != null; type = type.BaseType)
            field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        Assert.NotNull(field);
        object boxed = target;
        var reference = TypedReference.MakeTypedReference(boxed, new[] { field });
        // A typed reference starts with the address of what it refers to: the one way to a private field's place.
#pragma warning disable CS8500
        byte* at = (byte*)*(IntPtr*)&reference;
#pragma warning restore CS8500
        byte* start = (byte*)Unsafe.As<object, IntPtr>(ref boxed);
        int size = field.FieldType.IsValueType ? (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(field.FieldType).Invoke(null, null)! : IntPtr.Size;
        return ((int)(at - start), size);
    }
}
