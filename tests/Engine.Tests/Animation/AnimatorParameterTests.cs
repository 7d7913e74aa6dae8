/*
 * Checks an animator's parameters without stepping the world: how a name becomes its hash, that
 * name and hash reach the same value, and what a bad write does. The tests that touch values build
 * a figure from Controller and read the scene's log, so the scene must exist before the first
 * write for its sink to catch the warnings.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorParameterTests
{
    private static AnimatorController Controller()
    {
        var c = DataAsset.Create<AnimatorController>("Params");
        // Pace and Count start away from zero, so reading back 0.25 and 3 shows the declared
        // default and not an empty value.
        c.AddBool("Flag").AddFloat("Pace", 0.25f).AddInt("Count", 3).AddTrigger("Fire");
        c.AddState("Idle");
        return c;
    }

    [Theory]
    [InlineData("")]
    [InlineData("Run")]
    [InlineData("CanAttack")]
    [InlineData("Ünïcödé €")]
    public void Hash_is_fnv_1a_of_the_utf_16_text(string name)
    {
        // Each UTF-16 character gives two bytes, low one first, so "Run" feeds 52 00 75 00 6E 00
        // into the loop. The product has to wrap at 32 bits, hence unchecked.
        uint h = 2166136261;
        foreach (byte b in Encoding.Unicode.GetBytes(name)) h = unchecked((h ^ b) * 16777619);
        Assert.Equal(unchecked((int)h), Animator.StringToHash(name));
    }

    [Fact]
    public void The_character_parameter_names_hash_apart()
    {
        var names = new[] { "Run", "Walk", "Attack", "Jump", "Hit", "Dead", "CanAttack", "Speed" };
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
    }

    [Fact]
    public void A_value_written_by_name_reads_back_by_hash_and_the_other_way_round()
    {
        using var scene = new AnimationScene();
        var a = AnimationScene.Model(Controller());

        Assert.Equal(0.25f, a.GetFloat(Animator.StringToHash("Pace")));
        Assert.Equal(3, a.GetInteger("Count"));

        a.SetBool("Flag", true);
        a.SetFloat(Animator.StringToHash("Pace"), 2.5f);
        a.SetInteger("Count", 7);
        a.SetTrigger(Animator.StringToHash("Fire"));

        Assert.True(a.GetBool(Animator.StringToHash("Flag")));
        Assert.Equal(2.5f, a.GetFloat("Pace"));
        Assert.Equal(7, a.GetInteger(Animator.StringToHash("Count")));
        Assert.True(a.GetBool("Fire"));

        a.ResetTrigger("Fire");
        Assert.False(a.GetBool(Animator.StringToHash("Fire")));
        Assert.Empty(scene.Log.Entries);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_per_name_and_change_nothing()
    {
        using var scene = new AnimationScene();
        var controller = Controller();
        var a = AnimationScene.Model(controller, "A");
        var b = AnimationScene.Model(controller, "B");

        a.SetBool("Missing", true);
        a.SetBool("Missing", true);
        b.SetTrigger("Missing");
        Assert.False(a.GetBool("Missing"));
        a.SetFloat(Animator.StringToHash("Other"), 1f);
        a.SetFloat("Flag", 1f); // a bool written as a float
        a.SetFloat("Flag", 1f);

        // Two writes and a read on A and a trigger on B share this one warning, so it is counted
        // per name and not per animator.
        Assert.Equal(1, scene.Warnings("\"Missing\""));
        Assert.Equal(1, scene.Warnings($"hash {Animator.StringToHash("Other")}"));
        Assert.Equal(1, scene.Warnings("\"Flag\" is a Bool"));
        Assert.False(a.GetBool("Flag"));
        Assert.Equal(0.25f, a.GetFloat("Pace"));
    }
}
