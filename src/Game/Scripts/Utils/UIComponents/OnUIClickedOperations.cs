using Engine;

namespace CommonComponents;

/// <summary>Makes any object with a collider a button: pressing the pointer on it runs the scene's wired methods.</summary>
public class OnUIClickedOperations : GameBehaviour
{
    [Serialized] private GameEvent actionToTrigger;

    protected override void OnMouseDown()
    {
        actionToTrigger?.Invoke();
    }
}
