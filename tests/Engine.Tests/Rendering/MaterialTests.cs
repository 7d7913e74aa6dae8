/*
 * Exercises Material, Texture2D and RenderTexture through their public members and compares what
 * is read back with what was written. The tests are independent of one another: each builds its
 * own objects, and only the colour Red is shared. Those that instantiate or destroy engine objects
 * open a HeadlessHost first and dispose it on the way out; the others work on bare objects.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    [Fact]
    public void A_new_material_is_lit_white_and_declares_its_shader_properties()
    {
        var m = new Material();
        Assert.Equal("Lit", m.ShaderName);
        Assert.Equal(Color.White, m.Color);
        Assert.True(m.HasProperty("_BaseColor"));
        Assert.True(m.HasProperty("_BaseMap"));
        Assert.False(m.HasProperty("_Dissolve"));
        Assert.Null(m.MainTexture);

        var dissolve = new Material(Material.DissolveShader);
        Assert.True(dissolve.HasProperty("_Dissolve"));
        // A missing float reads as 0 too, so the HasProperty check above is what proves the
        // declaration; this one pins the starting value.
        Assert.Equal(0f, dissolve.GetFloat("_Dissolve"));
    }

    [Theory]
    [InlineData("_BaseColor", "_Color")]
    [InlineData("_Color", "_BaseColor")]
    [InlineData("_Color", "_Color")]
    public void The_two_names_of_the_main_colour_read_and_write_one_colour(string written, string read)
    {
        var m = new Material();
        m.SetColor(written, Red);
        Assert.Equal(Red, m.GetColor(read));
        Assert.Equal(Red, m.Color);
        Assert.True(m.HasProperty(read));
    }

    [Fact]
    public void Named_values_read_back_and_missing_ones_read_as_nothing()
    {
        var m = new Material();
        var tex = new Texture2D(2, 2);
        // The default shader does not declare _Dissolve, so this also shows that a value is kept
        // under a name the shader lacks.
        m.SetFloat("_Dissolve", 0.25f);
        m.SetColor("_EdgeColor", Red);
        m.SetTexture("_BaseMap", tex);
        Assert.Equal(0.25f, m.GetFloat("_Dissolve"));
        Assert.Equal(Red, m.GetColor("_EdgeColor"));
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(default, m.GetColor("_Missing"));
        Assert.Null(m.GetTexture("_Missing"));
        // Asked after the three reads, so a getter that registered the name it was asked for would
        // fail here.
        Assert.False(m.HasProperty("_Missing"));
    }

    [Fact]
    public void A_copy_keeps_the_values_and_then_goes_its_own_way()
    {
        using var host = new HeadlessHost();
        var source = new Material(Material.DissolveShader) { Color = Red };
        source.SetFloat("_Dissolve", 0.5f);
        // Both copies are made before the loop body first runs, so each starts from the untouched
        // source.
        foreach (var copy in new[] { new Material(source), EngineObject.Instantiate(source) })
        {
            Assert.NotSame(source, copy);
            Assert.Equal(Material.DissolveShader, copy.ShaderName);
            Assert.Equal(Red, copy.Color);
            Assert.Equal(0.5f, copy.GetFloat("_Dissolve"));
            copy.Color = Color.Blue;
            copy.SetFloat("_Dissolve", 1f);
            Assert.Equal(Red, source.Color);
            Assert.Equal(0.5f, source.GetFloat("_Dissolve"));
        }
    }

    [Fact]
    public void Switching_shader_adds_its_properties_and_keeps_the_values_set()
    {
        var m = new Material { Color = Red };
        m.ShaderName = Material.DissolveShader;
        Assert.Equal(Red, m.Color);
        Assert.True(m.HasProperty("_Dissolve"));
    }

    [Fact]
    public void A_destroyed_texture_reads_as_none()
    {
        using var host = new HeadlessHost();
        var m = new Material();
        var tex = new Texture2D(1, 1);
        m.MainTexture = tex;
        EngineObject.DestroyImmediate(tex);
        // Assert.Null looks at the reference itself, so the getter has to hand out a real null for
        // a destroyed texture.
        Assert.Null(m.MainTexture);
    }

    [Fact]
    public void Texture_pixels_read_back_and_publishing_them_moves_the_version()
    {
        var tex = new Texture2D(3, 2);
        int version = tex.Version;
        tex.SetPixel(2, 1, new Color(1f, 0.5f, 0f, 1f));
        // SetPixel alone must leave the version as it was; only Apply announces the change.
        Assert.Equal(version, tex.Version);
        tex.Apply();
        Assert.True(tex.Version > version);
        var p = tex.GetPixel(2, 1);
        Assert.Equal(1f, p.R);
        // 0.5 * 255 = 127.5 comes back as 128, about 0.50196, so a channel keeps 8-bit steps and
        // not the exact float.
        Assert.Equal(128f / 255f, p.G, 5);
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
        // With a width of 3 the valid columns are 0 to 2, so 3 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(3, 0));
    }

    [Fact]
    public void A_render_texture_is_resized_only_while_released()
    {
        var rt = new RenderTexture(256, 256, 32, RenderTextureFormat.ARGBHalf) { DepthStencilFormat = DepthStencilFormat.D24UNormS8UInt };
        Assert.False(rt.IsCreated);
        rt.Width = 512;
        Assert.True(rt.Create());
        Assert.Throws<InvalidOperationException>(() => rt.Height = 128);
        rt.Release();
        Assert.Equal(1, rt.ReleaseCount);
        rt.Height = 128;
        // The 512 was set before Create, so it has to survive both Create and Release.
        Assert.Equal((512, 128), (rt.Width, rt.Height));
        Assert.Equal(RenderTextureFormat.ARGBHalf, rt.Format);
    }
}
