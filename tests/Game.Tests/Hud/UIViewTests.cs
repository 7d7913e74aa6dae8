/*
 * Pins down how a UIView sets itself up, shows and hides, and how ToolkitUtils swaps the classes
 * of an element. The view tests put a root element into a headless world stepped in 50 ms frames
 * and wrap it in a JournalView, which can log its set-up steps to a list carried by that root. The
 * animation tests start a show or a hide, and Follow then steps the host through a table of
 * expected values. The class test needs only a bare element and no host.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Utils.UIComponents.UIToolkit;

namespace Game.Tests.Hud;

/// <summary>A view that writes down its set-up steps in the journal its root carries, to pin their order.</summary>
internal sealed class JournalView : UIView
{
    // The overrides run from the base constructor, before this class's own fields are set: the journal rides on the root.
    public JournalView(UIElement root) : base(root) { }

    public List<string> Journal => (List<string>)Root.UserData;

    protected override void SetVisualElements() => Log("set elements");
    protected override void RegisterButtonCallbacks() => Log("register callbacks");
    /// <summary>
    /// Logged before the base call, so the first entry has no "(hidden)" while the steps after it
    /// do.
    /// </summary>
    public override void Hide() { Log("hide"); base.Hide(); }

    /// <summary>
    /// With no journal on the root, as in the animation tests, the step is dropped. The suffix
    /// tells the state of the root at the moment of the call.
    /// </summary>
    private void Log(string step) => Journal?.Add(step + (Root.style.Display == DisplayStyle.None ? " (hidden)" : ""));
}

public class UIViewTests
{
    /// <summary>
    /// The caller owns the host and disposes it; the root is already in the world's UI tree, but no
    /// frame has run yet.
    /// </summary>
    private static (HeadlessHost Host, UIElement Root) Ui()
    {
        var host = new HeadlessHost(new World(seed: 1), 0.05f);
        host.World.Rendering.ScreenWidth = 1280;
        host.World.Rendering.ScreenHeight = 720;
        var root = new UIElement { Name = "ViewRoot" };
        host.World.Ui.Root.Add(root);
        return (host, root);
    }

    [Fact]
    public void Building_a_view_hides_it_then_finds_its_elements_then_registers_its_callbacks()
    {
        var (host, root) = Ui();
        using var _ = host;
        root.UserData = new List<string>();
        var view = new JournalView(root);
        Assert.Equal(new[] { "hide", "set elements (hidden)", "register callbacks (hidden)" }, view.Journal);
        Assert.True(view.IsHidden);
        view.Show();
        Assert.False(view.IsHidden);
        Assert.Equal(DisplayStyle.Flex, root.style.Display);
        root.style.Display = null;
        Assert.False(view.IsHidden); // never set counts as shown
        Assert.Empty(host.World.Failures);
    }

    // Milliseconds after the call, then opacity, scale and inline display; the same at time scale 1 and 0.
    public static readonly TheoryData<float> TimeScales = new() { 1f, 0f };

    /// <summary>
    /// The scale climbs from 0.8 to 1.1 in 200 ms and falls back to 1 in the next 200. At 150 ms it
    /// is three quarters up, where out-quad gives 1 - 0.25 x 0.25 = 0.9375.
    /// </summary>
    private static readonly (int Ms, float Opacity, float Scale, DisplayStyle Display)[] ShowTable =
    {
        (0, 0f, 0.8f, DisplayStyle.Flex),
        (150, 1f, 1.08125f, DisplayStyle.Flex), // out-quad: 0.8 + 0.3 x 0.9375
        (200, 1f, 1.1f, DisplayStyle.Flex),     // the bounce turns back
        (400, 1f, 1f, DisplayStyle.Flex),
    };

    /// <summary>
    /// The scale grows from 1 to 1.1 in 200 ms, so at 150 ms it is 1 + 0.1 x 0.9375 = 1.09375. The
    /// last row checks that nothing moves once the view is out of the layout.
    /// </summary>
    private static readonly (int Ms, float Opacity, float Scale, DisplayStyle Display)[] HideTable =
    {
        (0, 1f, 1f, DisplayStyle.Flex),
        (150, 0f, 1.09375f, DisplayStyle.Flex), // transparent, still in the layout
        (200, 0f, 1.1f, DisplayStyle.None),
        (400, 0f, 1.1f, DisplayStyle.None),
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void The_animated_show_fades_in_over_150_ms_and_bounces_to_1_1_and_back_in_400_ms(float timeScale)
    {
        var (host, root) = Ui();
        using var _ = host;
        // At time scale 0 game time stands still, so the table is met only if the animation runs
        // on unscaled time.
        host.World.Time.TimeScale = timeScale;
        var view = new JournalView(root);
        view.ShowWithAnimation();
        Follow(host, root, ShowTable);
        Assert.False(view.IsHidden);
    }

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void The_animated_hide_of_a_hidden_view_shows_it_fading_out_and_takes_it_out_of_the_layout_after_200_ms(float timeScale)
    {
        var (host, root) = Ui();
        using var _ = host;
        host.World.Time.TimeScale = timeScale;
        var view = new JournalView(root);
        Assert.True(view.IsHidden);
        view.HideWithAnimation();
        Assert.False(view.IsHidden);
        Follow(host, root, HideTable);
        Assert.True(view.IsHidden);
    }

    [Fact]
    public void A_hide_begun_during_the_show_wins_and_the_show_bounce_never_brings_it_back()
    {
        var (host, root) = Ui();
        using var _ = host;
        var view = new JournalView(root);
        view.ShowWithAnimation();
        host.Step(2); // 100 ms into the show
        view.HideWithAnimation();
        // These 500 ms outlast both the hide's 200 ms and what was left of the show's 400 ms.
        host.Step(10);
        Assert.True(view.IsHidden);
        // 1.1 is where the hide ends; a show bounce still running would have brought the scale
        // back to 1.
        Assert.Equal(new Vector2(1.1f), root.style.Scale);
    }

    /// <summary>
    /// Rows must come in rising time and in multiples of the 50 ms frame. A row at 0 is checked
    /// before any step, so the animation has to set its starting values within the call itself.
    /// </summary>
    private static void Follow(HeadlessHost host, UIElement root, (int Ms, float Opacity, float Scale, DisplayStyle Display)[] table)
    {
        int at = 0;
        foreach (var (ms, opacity, scale, display) in table)
        {
            while (at < ms) { host.Step(); at += 50; }
            Assert.True(Math.Abs(root.style.Opacity!.Value - opacity) < 1e-4f, $"opacity at {ms} ms: {root.style.Opacity}");
            Assert.True(Math.Abs(root.style.Scale!.Value.X - scale) < 1e-4f && root.style.Scale.Value.X == root.style.Scale.Value.Y, $"scale at {ms} ms: {root.style.Scale}");
            Assert.Equal(display, root.style.Display);
        }
        Assert.Empty(host.World.Failures);
    }

    // Classes before, one of the four overloads, classes after.
    public static readonly TheoryData<string, Action<UIElement>, string> ClassChanges = new()
    {
        { "a b", e => ToolkitUtils.ChangeClasses(e, new[] { "c" }, new[] { "a" }), "b c" },
        { "a b", e => ToolkitUtils.ChangeClasses(e, "b", new[] { "a", "b" }), "b" },          // removed first, so present at the end
        { "a", e => ToolkitUtils.ChangeClasses(e, new[] { "a", "d" }, "a"), "a d" },
        { "perk", e => ToolkitUtils.ChangeClasses(e, "perkNotHover", "perk"), "perkNotHover" },
    };

    [Theory]
    [MemberData(nameof(ClassChanges))]
    public void ChangeClasses_removes_first_then_adds(string before, Action<UIElement> change, string after)
    {
        var element = new UIElement();
        foreach (var c in before.Split(' ')) element.AddClass(c);
        change(element);
        // The joined text checks the order as well: "a b" loses a, then gains c at the end, which
        // gives "b c".
        Assert.Equal(after, string.Join(" ", element.Classes));
    }
}
