using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Destroys its own object in its per-frame step, so the frame's deferred destroys take it.</summary>
internal sealed class SelfDestroyer : GameBehaviour
{
    protected internal override void OnUpdate() => EngineObject.Destroy(GameObject);
}

public class UiFrameTests
{
    [Fact]
    public void The_ui_step_comes_after_the_frames_deferred_destroys_so_a_document_destroyed_this_frame_is_not_drawn()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element style=\"width: 10px; height: 10px; background-color: #FFFFFF\"/>");
        Assert.Equal(1, ui.Panel.DrawList.Count);
        var document = EngineObject.FindFirstObjectByType<UIDocument>();
        document.GameObject.AddComponent<SelfDestroyer>();
        ui.Host.Step(); // starts, destroys itself at the update; the destroy is carried out at the frame's end, then the UI step
        Assert.True(document == null);
        Assert.Null(root.parent);
        Assert.Equal(0, ui.Panel.DrawList.Count);
    }

    [Fact]
    public void Layout_and_geometry_events_run_at_time_scale_zero()
    {
        using var ui = new UiFixture();
        var root = ui.Show("<Element name=\"Box\" style=\"width: 10px; height: 10px\"/>");
        ui.World.Time.TimeScale = 0f;
        int changes = 0;
        root.Q("Box").RegisterCallback<GeometryChangedEvent>(_ => changes++);
        root.Q("Box").style.Width = 20f;
        ui.Host.Step();
        Assert.Equal((1, 20f), (changes, root.Q("Box").ResolvedWidth));
    }
}
