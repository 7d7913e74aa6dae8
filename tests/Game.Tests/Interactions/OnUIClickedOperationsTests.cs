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
}
