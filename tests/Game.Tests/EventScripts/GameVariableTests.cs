/*
 * Checks the variable assets and the references that read either a constant or a variable. Loaded
 * and Int build the assets; each test then changes them through their number, variable or
 * reference overloads and reads Value back. Reset behaviour is tested by unloading and loading the
 * same instance, which stands for a new run. Stored settings are private fields set by name, so
 * the strings used here must match the field names. Loaded is also used by the other event script
 * tests.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using EventScripts.GameAssets.Base;
using EventScripts.GameAssets.GameVariables.References;
using EventScripts.GameAssets.GameVariables.Variables;
using EventScripts.GameAssets.GameVariables.Variables.Base;

namespace Game.Tests.EventScripts;

public class GameVariableTests : IDisposable
{
    private readonly HeadlessHost _host = new(new World(seed: 1));

    public void Dispose() => _host.Dispose();

    /// <summary>An asset loaded with the given stored settings: built, filled, then enabled as a load would.</summary>
    internal static T Loaded<T>(params (string field, object value)[] settings) where T : DataAsset, new()
    {
        // The settings must be in place when Load runs, so the new asset is unloaded first, then
        // filled, then loaded. Filling it without the reload would leave the enabling step unaware
        // of the settings.
        var asset = DataAsset.Create<T>();
        asset.Unload();
        // Fields are found by name, and the settings are applied in the order given.
        foreach (var (field, value) in settings) asset.Set(field, value);
        asset.Load();
        return asset;
    }

    /// <summary>
    /// Gives a new IntVariable holding the value without touching its reset settings, for tests
    /// that only need a number in a variable.
    /// </summary>
    private static IntVariable Int(int value)
    {
        var v = DataAsset.Create<IntVariable>();
        v.SetValue(value);
        return v;
    }

    /// <summary>
    /// Both cases leave 99 in the variable before the reload. The resettable one comes back at its
    /// initial 12; the other keeps 99.
    /// </summary>
    [Theory]
    [InlineData(true, 12, 12)]
    [InlineData(false, 12, 99)]
    public void A_new_run_restarts_at_the_initial_value_only_when_the_variable_is_resettable(bool useInitialValue, int initial, int expected)
    {
        var variable = Loaded<IntVariable>(("useInitialValue", useInitialValue), ("initialValue", initial));
        // Differs from the initial value, so a value that was reset and one that was kept cannot
        // be confused.
        variable.SetValue(99);

        variable.Unload();
        variable.Load();

        Assert.Equal(expected, variable.Value);
    }

    [Fact]
    public void A_resettable_variable_starts_its_first_run_at_the_initial_value()
    {
        // No SetValue comes before the reading, so 7.5 can only have come from the load inside
        // Loaded.
        Assert.Equal(7.5f, Loaded<FloatVariable>(("useInitialValue", true), ("initialValue", 7.5f)).Value);
        Assert.True(Loaded<BoolVariable>(("useInitialValue", true), ("initialValue", true)).Value);
        Assert.Equal(new Vector3(1, 2, 3), Loaded<Vector3Variable>(("useInitialValue", true), ("initialValue", new Vector3(1, 2, 3))).Value);
        Assert.Equal(new Vector2(4, 5), Loaded<Vector2Variable>(("useInitialValue", true), ("initialValue", new Vector2(4, 5))).Value);
    }

    [Fact]
    public void A_freshly_loaded_variable_without_reset_starts_at_zero_whatever_its_initial_value()
    {
        // Only initialValue is stored and useInitialValue keeps its default, so the 5 has to be
        // ignored and the variable reads 0.
        Assert.Equal(0, Loaded<IntVariable>(("initialValue", 5)).Value);
        Assert.Equal(0f, Loaded<FloatVariable>(("initialValue", 5f)).Value);
        Assert.False(Loaded<BoolVariable>(("initialValue", true)).Value);
        Assert.Equal(Vector2.Zero, Loaded<Vector2Variable>(("initialValue", Vector2.One)).Value);
        Assert.Equal(Vector3.Zero, Loaded<Vector3Variable>(("initialValue", Vector3.One)).Value);
    }

    /// <summary>
    /// Selects the operation in the theory below. It has to be public because a public test method
    /// takes it as a parameter; the member names follow the variable's method names.
    /// </summary>
    public enum IntOp { Set, Increase, Decrease, Multiply, Devide }

    /// <summary>
    /// Overflow wraps: int.MaxValue + 1 gives int.MinValue, as does 0x40000000 * 2. Devide drops
    /// the fraction towards zero, so 7 / -2 gives -3, and a zero divisor gives 0. Its large rows
    /// show float precision: 16,777,217 does not fit a float's 24 significant bits and comes back
    /// as 16,777,216, while 16,777,219 rounds to 16,777,220. The two int extremes are fixed as
    /// separate rows.
    /// </summary>
    [Theory]
    [InlineData(7, IntOp.Set, -4, -4)]
    [InlineData(7, IntOp.Increase, 5, 12)]
    [InlineData(int.MaxValue, IntOp.Increase, 1, int.MinValue)]
    [InlineData(7, IntOp.Decrease, 10, -3)]
    [InlineData(int.MinValue, IntOp.Decrease, 1, int.MaxValue)]
    [InlineData(7, IntOp.Multiply, -3, -21)]
    [InlineData(0x40000000, IntOp.Multiply, 2, int.MinValue)]
    [InlineData(7, IntOp.Devide, 2, 3)]
    [InlineData(7, IntOp.Devide, -2, -3)]
    [InlineData(-7, IntOp.Devide, 2, -3)]
    [InlineData(7, IntOp.Devide, 0, 0)]
    [InlineData(16_777_216, IntOp.Devide, 1, 16_777_216)]
    [InlineData(16_777_217, IntOp.Devide, 1, 16_777_216)]
    [InlineData(16_777_219, IntOp.Devide, 1, 16_777_220)]
    [InlineData(int.MinValue, IntOp.Devide, -1, int.MinValue)]
    [InlineData(int.MaxValue, IntOp.Devide, 1, int.MaxValue)]
    public void Int_arithmetic_gives_the_same_result_from_a_number_a_variable_and_a_reference(int start, IntOp op, int argument, int expected)
    {
        // Each operation changes its variable in place, so each argument form needs its own
        // starting copy.
        var fromNumber = Int(start);
        var fromVariable = Int(start);
        var fromReference = Int(start);
        var argumentVariable = Int(argument);
        // Uses a variable of its own, switched off the constant, so this path reads through the
        // reference and shares nothing with argumentVariable.
        var argumentReference = new IntReference { UseConstant = false, Variable = Int(argument) };

        switch (op)
        {
            case IntOp.Set: fromNumber.SetValue(argument); fromVariable.SetValue(argumentVariable); fromReference.SetValue(argumentReference); break;
            case IntOp.Increase: fromNumber.Increase(argument); fromVariable.Increase(argumentVariable); fromReference.Increase(argumentReference); break;
            case IntOp.Decrease: fromNumber.Decrease(argument); fromVariable.Decrease(argumentVariable); fromReference.Decrease(argumentReference); break;
            case IntOp.Multiply: fromNumber.Multiply(argument); fromVariable.Multiply(argumentVariable); fromReference.Multiply(argumentReference); break;
            case IntOp.Devide: fromNumber.Devide(argument); fromVariable.Devide(argumentVariable); fromReference.Devide(argumentReference); break;
        }

        Assert.Equal(expected, fromNumber.Value);
        Assert.Equal(expected, fromVariable.Value);
        Assert.Equal(expected, fromReference.Value);
        // The operation may change its target only; the variable passed as the argument must still
        // hold its first value.
        Assert.Equal(argument, argumentVariable.Value);
    }

    /// <summary>
    /// 6 and 4 give 10, 2, 24 and 1.5. The other rows divide by zero, which must give infinity with
    /// the sign of the start value, or NaN for 0 / 0, unlike the int division that returns 0.
    /// </summary>
    [Theory]
    [InlineData(6f, 4f, 10f, 2f, 24f, 1.5f)]
    [InlineData(1f, 0f, 1f, 1f, 0f, float.PositiveInfinity)]
    [InlineData(-1f, 0f, -1f, -1f, 0f, float.NegativeInfinity)]
    [InlineData(0f, 0f, 0f, 0f, 0f, float.NaN)]
    public void Float_arithmetic_is_plain_float_arithmetic(float start, float argument, float sum, float difference, float product, float quotient)
    {
        // Returns a new variable on each call, so the four operations all begin from start and not
        // from one another's result.
        FloatVariable Start()
        {
            var v = DataAsset.Create<FloatVariable>();
            v.SetValue(new FloatReference(start));
            return v;
        }
        var arg = DataAsset.Create<FloatVariable>();
        arg.SetValue(argument);

        // The argument form varies by operation: a variable here, plain numbers for Decrease and
        // Devide, a reference for Multiply.
        var add = Start(); add.Increase(arg);
        var sub = Start(); sub.Decrease(argument);
        var mul = Start(); mul.Multiply(new FloatReference(argument));
        var div = Start(); div.Devide(argument);

        Assert.Equal(sum, add.Value);
        Assert.Equal(difference, sub.Value);
        Assert.Equal(product, mul.Value);
        // The NaN row can pass because Assert.Equal compares floats with Equals, which treats NaN
        // as equal to NaN; the == operator would not.
        Assert.Equal(quotient, div.Value);
    }

    [Fact]
    public void Toggling_a_bool_twice_returns_to_the_first_value()
    {
        var flag = DataAsset.Create<BoolVariable>();
        flag.SetValue(new BoolReference(true));
        flag.ToggleValue();
        Assert.False(flag.Value);
        flag.ToggleValue();
        Assert.True(flag.Value);
    }

    [Fact]
    public void A_3d_variable_is_set_from_a_flat_value_and_scales_all_three_components()
    {
        var v = DataAsset.Create<Vector3Variable>();
        // A flat value has no third component, so z becomes 0.
        v.SetValue(new Vector2(4, 5));
        Assert.Equal(new Vector3(4, 5, 0), v.Value);

        v.Scale(2);
        Assert.Equal(new Vector3(8, 10, 0), v.Value);
    }

    /// <summary>
    /// The number picks the Scale overload: 0 float, 1 int, 2 float variable, 3 float reference, 4
    /// int variable, and 5 int reference through the default arm.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_kind_of_multiplier_scales_a_vector_by_its_value(int multiplierKind)
    {
        var floatVariable = DataAsset.Create<FloatVariable>();
        floatVariable.SetValue(-1.5f);
        var intVariable = Int(-3);
        var flat = DataAsset.Create<Vector2Variable>();
        var deep = DataAsset.Create<Vector3Variable>();
        var source = DataAsset.Create<Vector2Variable>();
        source.SetValue(new Vector2(2, 4));
        flat.SetValue(source);
        // The 3D variable also takes the 2D variable directly, giving (2, 4, 0).
        deep.SetValue(source);

        (Action<Vector2Variable>, Action<Vector3Variable>, float) scale = multiplierKind switch
        {
            0 => (v => v.Scale(-1.5f), v => v.Scale(-1.5f), -1.5f),
            1 => (v => v.Scale(-3), v => v.Scale(-3), -3f),
            2 => (v => v.Scale(floatVariable), v => v.Scale(floatVariable), -1.5f),
            3 => (v => v.Scale(new FloatReference { UseConstant = false, Variable = floatVariable }), v => v.Scale(new FloatReference(-1.5f)), -1.5f),
            4 => (v => v.Scale(intVariable), v => v.Scale(intVariable), -3f),
            _ => (v => v.Scale(new IntReference(-3)), v => v.Scale(new IntReference { UseConstant = false, Variable = intVariable }), -3f),
        };
        // In cases 3 and 5 one vector gets a reference on a constant and the other a reference on
        // a variable, so both ways of reading are used.
        scale.Item1(flat);
        scale.Item2(deep);

        // The third tuple item is the plain factor, so kind 4 expects (2, 4) * -3 = (-6, -12),
        // whichever overload did the scaling.
        Assert.Equal(new Vector2(2, 4) * scale.Item3, flat.Value);
        Assert.Equal(new Vector3(2, 4, 0) * scale.Item3, deep.Value);
    }

    [Fact]
    public void A_reference_reads_its_constant_until_switched_to_a_variable()
    {
        var variable = Int(42);
        var reference = new IntReference();
        Assert.True(reference.UseConstant);
        Assert.Equal(0, reference.Value);

        reference.ConstantValue = 3;
        // Assigning a variable does not switch the source: UseConstant is still true, so the cast
        // below reads 3 and not 42.
        reference.Variable = variable;
        Assert.Equal(3, (int)reference);

        reference.UseConstant = false;
        Assert.Equal(42, reference.Value);
        // The reference reads the variable at the time of use, so the change from 42 to 43 shows
        // without assigning it again.
        variable.Increase(1);
        int read = reference;
        Assert.Equal(43, read);
    }

    [Fact]
    public void Every_reference_kind_starts_on_its_constant_and_converts_to_its_value()
    {
        // The casts run each reference's conversion operator; a reference built from a value reads
        // that value as its constant.
        Assert.True((bool)new BoolReference(true));
        Assert.Equal(2.5f, (float)new FloatReference(2.5f));
        Assert.Equal(new Vector2(1, 2), (Vector2)new Vector2Reference(new Vector2(1, 2)));
        Assert.Equal(new Vector3(1, 2, 3), (Vector3)new Vector3Reference(new Vector3(1, 2, 3)));

        var v3 = DataAsset.Create<Vector3Variable>();
        v3.SetValue(new Vector2(7, 8));
        // The object initializer runs after the constructor, so the constant (1, 1, 1) is set
        // first and then passed over in favour of the variable.
        Assert.Equal(new Vector3(7, 8, 0), new Vector3Reference(Vector3.One) { UseConstant = false, Variable = v3 }.Value);
        Assert.True(new BoolReference().UseConstant && new Vector2Reference().UseConstant && new FloatReference().UseConstant);
    }

    [Fact]
    public void A_reference_switched_off_its_constant_without_a_variable_reads_zero()
    {
        // The constant 5 is still stored, but with UseConstant off and no Variable the result is
        // the type's zero value, without an exception.
        Assert.Equal(0, new IntReference(5) { UseConstant = false }.Value);
        Assert.Equal(Vector3.Zero, new Vector3Reference(Vector3.One) { UseConstant = false }.Value);
    }

    [Fact]
    public void The_reset_settings_carry_the_designers_tooltips()
    {
        // Compared character for character with the tooltip on each variable kind, so the
        // attribute text and this string must change together.
        const string initial = "Oyun her başladığında değer kaçta kalmış olursa olsun variableın başlayacağı değerdir. Bir nevi resetable variable yapılmaktadır. Sadece oyun başında setlenir.";
        // The settings are non-public instance fields. GetField does not return private fields of
        // a base class, which is why useInitialValue is looked up on GameVariable and initialValue
        // on each kind.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        Assert.Equal("Oyunun her başlangıcında değeri reset etmeyi temsil eder. Eğer variable resetable ise true, değilse false olmalıdır.",
            typeof(GameVariable).GetField("useInitialValue", flags)!.GetCustomAttribute<TooltipAttribute>()!.Text);
        foreach (var kind in new[] { typeof(BoolVariable), typeof(FloatVariable), typeof(IntVariable), typeof(Vector2Variable), typeof(Vector3Variable) })
        {
            Assert.True(typeof(GameVariable).IsAssignableFrom(kind));
            Assert.Equal(initial, kind.GetField("initialValue", flags)!.GetCustomAttribute<TooltipAttribute>()!.Text);
        }
        Assert.True(typeof(GameAsset).IsAssignableFrom(typeof(GameVariable)));
    }
}
