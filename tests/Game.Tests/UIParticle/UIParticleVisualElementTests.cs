/*
 * Exercises the UI element that shows a particle effect as its background image: how markup
 * configures it, when it takes an effect from the manager and when it gives one back. The scene
 * tests start from Scene, which boots a headless world with a single manager and a single
 * configured effect. The manager then reaches the element through Inject, or through a
 * UIParticleState scope. After that the tests change styles and call Step, because the element
 * reacts to layout, which runs in a step. Elements of one type share a setup and its texture,
 * while a single-usage element gets a texture per burst.
 */
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.UI;
using QuellonTamplate.UIParticle;

namespace Game.Tests.UIParticle;

public class UIParticleVisualElementTests
{
    // Markup of the element's attributes, then the flag, the type and the label it ends with.
    public static readonly TheoryData<string, bool, ParticleType, string> Markups = new()
    {
        { "", false, ParticleType.PerkSelectionParticle, null },                                  // defaults where markup is silent
        { "ıs-single-usage=\"true\"", true, ParticleType.PerkSelectionParticle, null },           // the dotless i sets the flag
        { "is-single-usage=\"true\"", false, ParticleType.PerkSelectionParticle, null },          // the plain i does not
        { "type=\"Smoke\" particle-name=\"puff\"", false, ParticleType.Smoke, "puff" },
        { "type=\"Sparks\" ıs-single-usage=\"false\"", false, ParticleType.Sparks, null },
    };

    [Theory]
    [MemberData(nameof(Markups))]
    public void Markup_sets_only_the_attributes_it_names_and_the_flag_only_with_its_dotless_i(string attributes, bool single, ParticleType type, string label)
    {
        // The row's text is pasted into the tag as it stands, so each row carries its own quotes,
        // and an empty row leaves the element with its name alone.
        var template = UITemplate.Parse($"<UI><UIParticleVisualElement name=\"P\" {attributes} /></UI>", "particle.xml");
        var element = template.CloneTree().Q<UIParticleVisualElement>("P");
        Assert.Equal((single, type, label), (element.IsSingleUsage, element.type, element.ParticleName));
        // A Guid written with hyphens has 32 digits and 4 hyphens, hence 36. TryParse alone would
        // also accept the 32-character form.
        Assert.Equal(36, element.Id.Length);
        Assert.True(Guid.TryParse(element.Id, out _));
    }

    [Fact]
    public void A_malformed_type_in_markup_fails_naming_the_file_and_the_attribute()
    {
        // Parsing and cloning both sit inside the lambda, so the test holds whichever of the two
        // steps reads the attribute and throws.
        var error = Assert.Throws<MarkupException>(() => UITemplate.Parse("<UI><UIParticleVisualElement type=\"Fog\" /></UI>", "particle.xml").CloneTree());
        Assert.Contains("particle.xml", error.Message);
        Assert.Contains("\"type\"", error.Message);
    }

    /// <summary>
    /// Builds the world, brings up scene 0 and adds an empty element to the UI root for the test to
    /// fill. The caller owns the returned host and must dispose it. The callback runs inside the
    /// scene builder, once the manager has its data, so whatever it creates is there before the
    /// first step.
    /// </summary>
    private static (HeadlessHost Host, UIParticleManager Manager, UIElement Screen) Scene(Action<UIParticleManager> alsoInScene = null)
    {
        var host = new HeadlessHost(new World(seed: 6), 0.05f);
        host.World.Rendering.ScreenWidth = 1280;
        host.World.Rendering.ScreenHeight = 720;
        // Assigned by the scene callback below, so it is null until the scene has been built.
        UIParticleManager manager = null;
        host.World.Scenes.Register(0, "Particles", _ =>
        {
            var camera = GameObject.CreateTemplate("UIParticleCamera");
            camera.AddComponent<Camera>().Orthographic = true;
            var effect = GameObject.CreateTemplate("Perk");
            new GameObject("Sparks", effect.Transform).AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
            effect.AddComponent<VisualEffect>();
            // Set finds its target by a name in a string, so renaming a manager field breaks this
            // at run time and not at compile time. The single entry uses the type an element has
            // when its markup names none, so the tests can leave the type alone.
            manager = new GameObject("UIParticleManager").AddComponent<UIParticleManager>()
                .Set("cameraPrefab", camera)
                .Set("particleData", new List<ParticleData>
                {
                    new() { particleType = ParticleType.PerkSelectionParticle, particlePrefab = effect, RenderTextureSize = new Vector2Int(64, 64), CameraSize = 2f, ParticleDuration = 1f },
                });
            alsoInScene?.Invoke(manager);
        });
        host.World.Boot(0);
        host.Step();
        var screen = new UIElement { Name = "Screen" };
        host.World.Ui.Root.Add(screen);
        return (host, manager, screen);
    }

    /// <summary>
    /// The element starts undisplayed, which lets a test inject the manager first and then choose
    /// the moment it appears. Absolute position lets a later change of Left move it without
    /// changing its size.
    /// </summary>
    private static UIParticleVisualElement Hidden(UIElement screen, bool single)
    {
        var element = new UIParticleVisualElement { IsSingleUsage = single };
        element.style.Width = 100f;
        element.style.Height = 100f;
        element.style.Position = PositionType.Absolute;
        element.style.Display = DisplayStyle.None;
        screen.Add(element);
        return element;
    }

    /// <summary>
    /// A container holding nothing but the manager is enough to satisfy the element's injection.
    /// </summary>
    private static void Inject(UIParticleManager manager, UIParticleVisualElement element)
    {
        var builder = new ContainerBuilder();
        builder.RegisterComponent(manager);
        builder.Build().Inject(element);
    }

    [Fact]
    public void A_shared_element_joins_its_type_setup_once_shown_and_leaves_it_with_no_background_once_hidden_again()
    {
        var (host, manager, screen) = Scene();
        using var _ = host;
        var element = Hidden(screen, single: false);
        Inject(manager, element);
        // A step while the element is still hidden shows that injection alone creates no setup.
        host.Step();
        Assert.Null(manager.SharedSetup(ParticleType.PerkSelectionParticle));

        element.style.Display = DisplayStyle.Flex;
        host.Step();
        var setup = manager.SharedSetup(ParticleType.PerkSelectionParticle);
        Assert.NotNull(setup);
        Assert.Same(setup.ActiveRenderTexture, element.style.BackgroundImage!.Value.Texture);

        element.style.Left = 40f;             // moving it records the same id again and keeps the texture
        host.Step();
        Assert.Same(setup.ActiveRenderTexture, element.style.BackgroundImage!.Value.Texture);

        element.style.Display = DisplayStyle.None;
        host.Step();
        // Hiding leaves a background value that says "none". That differs from the null of an
        // element that never had an effect.
        Assert.True(element.style.BackgroundImage!.Value.IsNone);
        host.VerifyFailures();
    }

    [Fact]
    public void A_single_usage_element_starts_a_burst_each_time_a_layout_moves_it_while_shown()
    {
        var (host, manager, screen) = Scene();
        using var _ = host;
        var element = Hidden(screen, single: true);
        Inject(manager, element);
        element.style.Display = DisplayStyle.Flex;
        host.Step();
        var first = element.style.BackgroundImage!.Value.Texture;
        Assert.NotNull(first);
        element.style.Left = 40f;
        host.Step();
        var second = element.style.BackgroundImage!.Value.Texture;
        Assert.NotNull(second);
        Assert.NotSame(first, second);        // a further burst, on a texture of its own
        // Two bursts have been started by now, yet the entry lists a single item.
        Assert.Single(manager.BurstEntry(ParticleType.PerkSelectionParticle).OderParticles);
        host.VerifyFailures();
    }

    [Fact]
    public void An_element_that_was_never_injected_never_asks_for_an_effect()
    {
        var (host, manager, screen) = Scene();
        using var _ = host;
        var element = Hidden(screen, single: false);
        element.style.Display = DisplayStyle.Flex;
        host.Step();
        // A width above zero proves the layout did run, so the missing setup below comes from the
        // missing injection and not from an element that was never laid out.
        Assert.True(element.worldBound.Width > 0f);
        Assert.Null(manager.SharedSetup(ParticleType.PerkSelectionParticle));
        Assert.Null(element.style.BackgroundImage);
        host.VerifyFailures();
    }

    [Fact]
    public void A_particle_state_scope_hands_its_manager_to_every_particle_element_of_its_document_when_it_starts()
    {
        // B sits one level deeper and is not displayed, so the scope has to search the whole tree
        // and include hidden elements.
        const string markup = "<UI><UIParticleVisualElement name=\"A\" style=\"position: absolute; width: 50px; height: 50px\" />"
            + "<Element><UIParticleVisualElement name=\"B\" style=\"position: absolute; width: 50px; height: 50px; display: none\" /></Element></UI>";
        UIDocument document = null;
        var (host, manager, _) = Scene(m =>
        {
            var go = new GameObject("ParticleState");
            go.SetActive(false); // as in a scene: the document exists before the scope is created
            document = go.AddComponent<UIDocument>();
            document.SourceAsset = UITemplate.Parse(markup, "state.xml");
            go.AddComponent<UIParticleState>().Set("_particleManager", m).Set("uiDocument", document);
            // Activation comes last, so the scope wakes with both of its fields and the document's
            // markup in place.
            go.SetActive(true);
        });
        using var _ = host;
        host.Step(2);
        var a = document.Root.Q<UIParticleVisualElement>("A");
        var b = document.Root.Q<UIParticleVisualElement>("B");
        b.style.Display = DisplayStyle.Flex;
        b.style.Left = 100f;
        a.style.Left = 10f;                   // a layout change after the injection shows each
        host.Step();
        Assert.NotNull(a.style.BackgroundImage?.Texture);
        Assert.Same(a.style.BackgroundImage!.Value.Texture, b.style.BackgroundImage?.Texture); // one shared setup
        Assert.Same(manager.SharedSetup(ParticleType.PerkSelectionParticle).ActiveRenderTexture, a.style.BackgroundImage.Value.Texture);
        host.VerifyFailures();
    }

    [Fact]
    public void A_shown_element_whose_document_goes_away_gives_its_usage_back_and_takes_it_again_when_the_document_returns()
    {
        UIDocument document = null;
        var (host, manager, _) = Scene(_ =>
        {
            document = new GameObject("Document").AddComponent<UIDocument>();
            document.SourceAsset = UITemplate.Parse("<UI><UIParticleVisualElement name=\"P\" style=\"position: absolute; width: 50px; height: 50px\" /></UI>", "gone.xml");
        });
        using var _ = host;
        var element = document.Root.Q<UIParticleVisualElement>("P");
        Inject(manager, element);
        // The element was already visible when it was injected, so it needs a new layout change
        // before it asks for the effect.
        element.style.Left = 5f;
        host.Step();
        Assert.Equal(1, manager.SharedSetup(ParticleType.PerkSelectionParticle).UsageCount);

        document.GameObject.SetActive(false); // the document leaves the panel, as it does when its scene ends
        // There is no step in between, so the usage must be given back during the deactivation
        // itself. The count was 1, so this was the last user and the setup goes with it.
        Assert.Null(manager.SharedSetup(ParticleType.PerkSelectionParticle));
        Assert.True(element.style.BackgroundImage!.Value.IsNone);

        document.GameObject.SetActive(true);
        host.Step();
        // The element is the one found before the document was switched off, so its tree must
        // survive that. A count of 1 also shows that the return is not counted twice.
        Assert.Equal(1, manager.SharedSetup(ParticleType.PerkSelectionParticle).UsageCount);
        Assert.Same(manager.SharedSetup(ParticleType.PerkSelectionParticle).ActiveRenderTexture, element.style.BackgroundImage!.Value.Texture);
        host.VerifyFailures();
    }
}
