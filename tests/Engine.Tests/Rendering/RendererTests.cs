/*
 * Checks when renderers and mesh filters share an asset and when they get a private copy. Reading
 * SharedMaterial or SharedMesh hands out the asset in use, while the first read of Material,
 * Materials or Mesh copies it and makes the copy the one in use. An asset assigned through
 * Material or Mesh is taken as it is. DrawColor shows the outcome, with a property block taking
 * precedence over the material's colour. The last test covers the size of ScreenText.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class RendererTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// The shared material may be null, as in the slot test, which assigns a whole list afterwards.
    /// </summary>
    private static MeshRenderer MakeRenderer(Material shared, string name = "Thing")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void The_own_material_is_a_copy_made_once_so_tinting_it_leaves_the_shared_one_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Color = Color.White };
        var a = MakeRenderer(shared, "A");
        var b = MakeRenderer(shared, "B");

        var own = a.Material;
        Assert.NotSame(shared, own);
        // A second read must not copy again, or tints made through the first reference would be
        // lost.
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial); // the copy is now what this renderer draws with
        own.Color = Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Red, a.DrawColor(0));
        Assert.Equal(Color.White, b.DrawColor(0));
    }

    [Fact]
    public void A_material_given_as_the_own_material_is_used_as_it_is()
    {
        using var host = new HeadlessHost();
        var r = MakeRenderer(new Material());
        var dissolving = new Material(Material.DissolveShader);
        r.Material = dissolving;
        Assert.Same(dissolving, r.Material);
        // Written through the getter and read through the original variable, so a hidden copy
        // would show up as a missing value.
        r.Material.SetFloat("_Dissolve", 0.7f);
        Assert.Equal(0.7f, dissolving.GetFloat("_Dissolve"));
    }

    [Fact]
    public void Setting_a_shared_material_again_makes_the_next_own_material_a_fresh_copy()
    {
        using var host = new HeadlessHost();
        var first = new Material();
        var r = MakeRenderer(first);
        // This read makes the first own copy, so that there is one to discard when the shared
        // material is replaced.
        var own = r.Material;
        var second = new Material { Color = Red };
        r.SharedMaterial = second;
        var ownAgain = r.Material;
        Assert.NotSame(own, ownAgain);
        Assert.NotSame(second, ownAgain);
        // The first material is white, so red proves that the fresh copy came from the second.
        Assert.Equal(Red, ownAgain.Color);
    }

    [Fact]
    public void Material_lists_copy_each_slot_once()
    {
        using var host = new HeadlessHost();
        var r = MakeRenderer(null);
        var m0 = new Material();
        var m1 = new Material { Color = Red };
        r.SharedMaterials = new[] { m0, m1 };
        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        // Arrays are compared element by element, so Materials may return a new array each time as
        // long as the slots match.
        Assert.Equal(own, r.Materials);
        Assert.Equal(Red, own[1].Color);
        Assert.Same(own[0], r.Material);
    }

    [Fact]
    public void A_property_block_is_copied_in_and_out_and_overrides_the_colour_of_this_renderer_only()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        var a = MakeRenderer(shared, "A");
        var b = MakeRenderer(shared, "B");
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Red);
        // The block's values are taken over at this moment; later edits to the block stay outside
        // the renderer.
        a.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Blue); // not applied until set again
        Assert.Equal(Red, a.DrawColor(0));
        Assert.Equal(Color.White, b.DrawColor(0));
        Assert.Equal(Color.White, shared.Color);

        var read = new MaterialPropertyBlock();
        // A leftover value that must be gone after the read: GetPropertyBlock replaces the
        // contents of the block and does not merge into them.
        read.SetFloat("_Stale", 1f);
        a.GetPropertyBlock(read);
        // Set as _Color and read as _BaseColor: the two names mean one colour in a block, as they
        // do in a material.
        Assert.Equal(Red, read.GetColor("_BaseColor"));
        Assert.False(read.HasProperty("_Stale"));

        // Null removes the block, after which the material's own colour shows again.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
        Assert.Equal(Color.White, a.DrawColor(0));
    }

    [Fact]
    public void A_copy_of_a_template_shares_its_materials_until_it_asks_for_its_own()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        var template = GameObject.CreateTemplate("Enemy");
        template.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var templateRenderer = template.AddComponent<MeshRenderer>();
        templateRenderer.SharedMaterial = shared;

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>();
        Assert.Same(shared, copy.SharedMaterial);
        Assert.Same(templateRenderer.SharedMaterial, copy.SharedMaterial);
        // The getter makes the private copy first and the tint lands on that, so the template
        // stays white.
        copy.Material.Color = Red;
        Assert.Equal(Color.White, templateRenderer.SharedMaterial.Color);
        Assert.Same(template.GetComponent<MeshFilter>().SharedMesh, copy.GetComponent<MeshFilter>().SharedMesh);
    }

    [Fact]
    public void The_filter_own_mesh_is_a_copy_so_bending_it_leaves_the_template_mesh_alone()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Rail");
        var sourceMesh = MeshFactory.Box(1f);
        template.AddComponent<MeshFilter>().SharedMesh = sourceMesh;
        var filter = EngineObject.Instantiate(template).GetComponent<MeshFilter>();

        // Copied by hand before bending, because filter.SharedMesh is the very mesh the template
        // holds.
        var bent = new Mesh(filter.SharedMesh);
        var v = bent.Vertices;
        v[0] += Vector3.UnitY;
        bent.Vertices = v;
        filter.Mesh = bent;
        Assert.Same(bent, filter.Mesh);
        Assert.Same(bent, filter.SharedMesh);
        Assert.Same(sourceMesh, template.GetComponent<MeshFilter>().SharedMesh);

        // Made after the first instance was bent, so it also shows that new instances still start
        // from the original mesh.
        var other = EngineObject.Instantiate(template).GetComponent<MeshFilter>();
        var own = other.Mesh;
        Assert.NotSame(sourceMesh, own);
        Assert.Equal(sourceMesh.Vertices, own.Vertices);
    }

    [Fact]
    public void Screen_text_scales_with_the_window_height()
    {
        using var host = new HeadlessHost();
        var text = new GameObject("Title").AddComponent<ScreenText>();
        text.FontSize = 30f;
        // FontSize holds as it is at a height of 720 and scales in proportion: 30 * 1440 / 720 =
        // 60 and 30 * 360 / 720 = 15.
        Assert.Equal(30f, text.PixelSizeFor(720));
        Assert.Equal(60f, text.PixelSizeFor(1440));
        Assert.Equal(15f, text.PixelSizeFor(360));
    }
}
