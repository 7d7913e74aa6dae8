using System.Reflection;
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>Where a field lies in an object on the heap, for tests that pin which cache lines a hot read touches.</summary>
public static class FieldPlace
{
    /// <summary>The field's offset from the object's start and its size, looked up by name on the type or any base.</summary>
    public static unsafe (int Offset, int Size) Of(object target, string name)
    {
        FieldInfo field = null;
        for (var type = target.GetType(); field == null && type != null; type = type.BaseType)
            field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        Xunit.Assert.NotNull(field);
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
