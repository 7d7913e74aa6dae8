/*
 * Checks the element tree and how the pointer reaches it: queries, attaching, picking, clicks,
 * hover and the order between the UI and colliders. The pointer tests share the Buttons markup,
 * whose overlapping boxes let one coordinate choose the element that is hit. Move and Click set
 * the world's input and then step the host, which is when the panel reads it and raises events.
 * Callbacks write to a log, so the assertions cover the order of events as well as their number.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A collider's mouse-downs, for the check that the UI takes the press first.</summary>
internal sealed class PressCounter : GameBehaviour
{
    /// <summary>
    /// Goes up only when the press reaches the collider's object, so 0 after a click means that the
    /// UI kept it.
    /// </summary>
    public int Presses;
    protected internal override void OnMouseDown() => Presses++;
}

public class TreeAndPointerTests
{
    /// <summary>
    /// On screen Panel covers 100 to 300 both ways, Under 100 to 200 and Over 150 to 250. Under and
    /// Over therefore overlap from 150 to 200, where Over wins as the later sibling.
    /// </summary>
    private const string Buttons =
        "<Element name=\"Panel\" style=\"position: absolute; left: 100px; top: 100px; width: 200px; height: 200px\">" +
        "  <Element name=\"Under\" style=\"position: absolute; left: 0; top: 0; width: 100px; height: 100px\"/>" +
        "  <Element name=\"Over\" style=\"position: absolute; left: 50px; top: 50px; width: 100px; height: 100px\">" +
        "    <Label name=\"Caption\" text=\"ok\" picking-mode=\"Ignore\"/>" +
        "  </Element>" +
        "</Element>";

    [Fact]
    public void Queries_find_by_name_and_by_type_and_the_tree_can_be_changed()
    {
        var root = new UIElement { Name = "Root" };
        var a = new UIElement { Name = "A" };
        var label = new Label("one") { Name = "L" };
        var second = new Label("two") { Name = "L" };
        root.Add(a);
        a.Add(label);
        root.Add(second);
        Assert.Same(label, root.Q("L")); // depth first
        Assert.Same(label, root.Q<Label>());
        Assert.Equal(new[] { label, second }, root.Query<Label>());
        Assert.Null(root.Q<ImageElement>());
        Assert.Same(a, label.parent);

        a.BringToFront();
        // Children later in the list are drawn and picked on top, so bringing A to the front moves
        // it to the end.
        Assert.Equal(new UIElement[] { second, a }, root.Children);
        label.RemoveFromHierarchy();
        Assert.Null(label.parent);
        Assert.Same(second, root.Q<Label>());
        label.RemoveFromHierarchy(); // twice is harmless
        // root is already a's parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Add(root));
    }

    [Fact]
    public void Attaching_to_the_panel_raises_an_event_for_each_element_with_itself_as_target_and_removal_detaches()
    {
        using var ui = new UiFixture();
        var root = ui.Show("");
        var log = new List<string>();
        var branch = new UIElement { Name = "Branch" };
        var leaf = new UIElement { Name = "Leaf" };
        // Joined before either is on a panel, so this raises nothing; adding the branch to root
        // attaches both at once.
        branch.Add(leaf);
        foreach (var e in new[] { branch, leaf })
        {
            e.RegisterCallback<AttachToPanelEvent>(evt => log.Add("attach " + evt.target.Name + " " + (evt.target.Panel != null)));
            e.RegisterCallback<DetachFromPanelEvent>(evt => log.Add("detach " + evt.target.Name));
        }
        root.Add(branch);
        branch.RemoveFromHierarchy();
        // Parents attach first and detach last. The leaf's events do not bubble, or Branch's
        // callbacks would have logged them too.
        Assert.Equal(new[] { "attach Branch True", "attach Leaf True", "detach Leaf", "detach Branch" }, log);
        Assert.Null(leaf.Panel);
    }

    [Fact]
    public void Picking_finds_the_topmost_element_skipping_only_those_that_ignore_the_pointer_themselves()
    {
        using var ui = new UiFixture();
        var root = ui.Show(Buttons);
        Assert.Equal("Under", ui.Panel.Pick(new Vector2(120f, 120f))?.Name);
        Assert.Equal("Over", ui.Panel.Pick(new Vector2(175f, 175f))?.Name);  // both: the later sibling is on top
        Assert.Equal("Over", ui.Panel.Pick(new Vector2(151f, 151f))?.Name);  // over the caption, which ignores the pointer
        Assert.Equal("Panel", ui.Panel.Pick(new Vector2(290f, 110f))?.Name);
        Assert.Null(ui.Panel.Pick(new Vector2(10f, 10f)));                   // the document root ignores it

        root.Q("Under").BringToFront();
        // The new order is laid out before picking again at a point that both boxes cover.
        ui.Panel.LayoutNow();
        Assert.Equal("Under", ui.Panel.Pick(new Vector2(175f, 175f))?.Name);

        root.Q("Panel").PickingMode = PickingMode.Ignore; // itself only: its children are still picked
        Assert.Null(ui.Panel.Pick(new Vector2(290f, 110f)));
        Assert.Equal("Under", ui.Panel.Pick(new Vector2(120f, 120f))?.Name);

        root.Q("Under").style.Display = DisplayStyle.None;
        ui.Panel.LayoutNow();
        // With Under hidden, only Panel lies beneath this point, and it ignores the pointer.
        Assert.Null(ui.Panel.Pick(new Vector2(120f, 120f)));
    }

    [Fact]
    public void A_click_bubbles_from_the_picked_element_to_its_parents_and_each_callback_knows_where_it_was_registered()
    {
        using var ui = new UiFixture();
        var root = ui.Show(Buttons);
        var log = new List<string>();
        foreach (var name in new[] { "Over", "Panel" })
            root.Q(name).RegisterCallback<ClickEvent>(e => log.Add($"{e.currentTarget.Name}<-{e.target.Name}"));
        // Under also covers (160, 160) but is a sibling of Over, not a parent, so the click never
        // bubbles to it and "under" stays out of the log.
        root.Q("Under").RegisterCallback<ClickEvent>(e => log.Add("under"));

        Click(ui, new Vector2(160f, 160f));
        Assert.Equal(new[] { "Over<-Over", "Panel<-Over" }, log);

        log.Clear();
        // Over's logging callback still runs; what stops is the way up to Panel.
        root.Q("Over").RegisterCallback<ClickEvent>(e => e.StopPropagation());
        Click(ui, new Vector2(160f, 160f));
        Assert.Equal(new[] { "Over<-Over" }, log);

        log.Clear(); // pressed on one element, let go over another: no click
        ui.World.Input.SetMousePosition(new Vector2(110f, 110f));
        ui.World.Input.SetMouseButton(MouseButton.Left, true);
        ui.Host.Step();
        ui.World.Input.SetMousePosition(new Vector2(160f, 160f));
        ui.World.Input.SetMouseButton(MouseButton.Left, false);
        ui.Host.Step();
        // The press was on Under and the release on Over. Even Panel, the parent of both, gets no
        // click.
        Assert.Empty(log);
    }

    [Fact]
    public void The_pointer_over_the_ui_keeps_the_press_from_the_collider_behind_it_and_elsewhere_the_collider_gets_it()
    {
        using var ui = new UiFixture();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var target = new GameObject("Target");
        target.AddComponent<BoxCollider>().Size = new Vector3(100f, 100f, 1f); // fills the view
        var counter = target.AddComponent<PressCounter>();
        var root = ui.Show(Buttons);
        int clicks = 0;
        root.Q("Over").RegisterCallback<ClickEvent>(_ => clicks++);

        Click(ui, new Vector2(160f, 160f));
        // The collider fills the view, so it lies behind this point as well; only the UI in front
        // keeps its count at 0.
        Assert.Equal((1, 0), (clicks, counter.Presses));
        // This point is outside Panel, and the document root ignores the pointer, so the press
        // goes through to the collider.
        Click(ui, new Vector2(900f, 500f));
        Assert.Equal((1, 1), (clicks, counter.Presses));
    }

    [Fact]
    public void Hover_enters_and_leaves_the_element_under_the_pointer_and_its_parents()
    {
        using var ui = new UiFixture();
        var root = ui.Show(Buttons);
        var log = new List<string>();
        foreach (var name in new[] { "Panel", "Over", "Under" })
        {
            root.Q(name).RegisterCallback<PointerEnterEvent>(e => log.Add("+" + e.target.Name));
            root.Q(name).RegisterCallback<PointerLeaveEvent>(e => log.Add("-" + e.target.Name));
        }
        Move(ui, new Vector2(110f, 110f));
        Move(ui, new Vector2(112f, 112f));
        Move(ui, new Vector2(180f, 180f));
        Move(ui, new Vector2(5f, 5f));
        // Entering goes parent first, leaving the innermost first.
        Assert.Equal(new[] { "+Panel", "+Under", "-Under", "+Over", "-Over", "-Panel" }, log);
    }

    /// <summary>
    /// The new position has no effect until the step, so the events are in the log when this
    /// returns.
    /// </summary>
    private static void Move(UiFixture ui, Vector2 at)
    {
        ui.World.Input.SetMousePosition(at);
        ui.Host.Step();
    }

    /// <summary>
    /// Press and release need a step each: set together before one step, the button would simply
    /// read as up. The pointer stays at the given point afterwards.
    /// </summary>
    internal static void Click(UiFixture ui, Vector2 at)
    {
        ui.World.Input.SetMousePosition(at);
        ui.World.Input.SetMouseButton(MouseButton.Left, true);
        ui.Host.Step();
        ui.World.Input.SetMouseButton(MouseButton.Left, false);
        ui.Host.Step();
    }
}
