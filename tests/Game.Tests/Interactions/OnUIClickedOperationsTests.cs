/*
 * Checks that OnUIClickedOperations raises its wired event when its button is pressed, at two
 * levels. The first test calls the mouse handler directly through a small subclass, so only the
 * component is involved. The second sends a pointer position and a button press through the
 * world's input, so the camera, the button's collider and the screen size decide whether the press
 * arrives.
 */
using CommonComponents;
using Engine;

namespace Game.Tests.Interactions;

public class OnUIClickedOperationsTests
{
    /// <summary>Presses the pointer on the button the way the desktop input does when it hits its collider.</summary>
    private sealed class PressableButton : OnUIClickedOperations
    {
        public void Press() => OnMouseDown();
    }

    [Theory]
    [InlineData(true, 3, 3)]
    [InlineData(false, 2, 0)] // a button with nothing wired does nothing, and does not fail
    public void Each_press_raises_the_wired_event_once(bool wired, int presses, int expected)
    {
        using var host = new HeadlessHost(new World(seed: 1));
        int raised = 0;
        PressableButton button = null;
        host.World.Scenes.Register(0, "Menu", _ =>
        {
            var go = new GameObject("Play");
            go.AddComponent<BoxCollider>();
            button = go.AddComponent<PressableButton>();
            // Left unwired, actionToTrigger keeps its starting value, and both presses must then
            // pass without throwing.
            if (wired)
            {
                var action = new GameEvent();
                action.AddListener(() => raised++);
                button.Set("actionToTrigger", action);
            }
        });
        host.World.Boot(0);
        host.Step();

        for (int i = 0; i < presses; i++) button.Press();

        Assert.Equal(expected, raised);
    }

    [Fact]
    public void A_mouse_press_over_the_button_collider_seen_by_the_main_camera_raises_its_event_and_a_miss_does_not()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        // Fixes the pixel space the presses below are given in: half of 1280 x 720 is (640, 360).
        host.World.Rendering.ScreenWidth = 1280;
        host.World.Rendering.ScreenHeight = 720;
        int raised = 0;
        host.World.Scenes.Register(0, "Menu", _ =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
            var go = new GameObject("Play");
            go.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(2f, 2f, 2f);
            var action = new GameEvent();
            action.AddListener(() => raised++);
            go.AddComponent<OnUIClickedOperations>().Set("actionToTrigger", action);
        });
        host.World.Boot(0);
        host.Step();

        foreach (var (x, y) in new[] { (640f, 360f), (20f, 20f) }) // the middle of the screen, then a corner
        {
            host.World.Input.SetMousePosition(new System.Numerics.Vector2(x, y));
            host.World.Input.RegisterMouseButtonPress(MouseButton.Left);
            host.Step();
        }

        // An exact count of one fails if the centre press is lost, and equally if the corner press
        // gets through as well.
        Assert.Equal(1, raised);
        Assert.Empty(host.World.Failures);
    }
}
