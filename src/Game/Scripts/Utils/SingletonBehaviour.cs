using Engine;

namespace Utilities;

/// <summary>
/// Keeps the first live component of type <typeparamref name="T"/>; any later one removes its whole object,
/// so a scene loaded twice never ends up with two managers.
/// </summary>
public abstract class SingletonBehaviour<T> : GameBehaviour where T : Component
{
    private static T instance;

    public static T Instance => instance;

    protected override void OnCreate()
    {
        if ((EngineObject)instance != null)
        {
            Destroy(GameObject);
            return;
        }

        instance = this as T;
    }
}
