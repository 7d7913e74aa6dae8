using Engine;
using Engine.Injection;

namespace Initialization;

/// <summary>Loads the gameplay scene, the one after the root scope's scene.</summary>
public class AddressableStartupLoader : IStartable
{
    private readonly string _addressKey = "default";
    private readonly float _waitAfterDownload = 1.0f;

    public void Start() => LoadNextScene().Forget();

    // No wait inside: a failed load surfaces as an unobserved failure of this step, not in the container.
    private Task LoadNextScene()
    {
        try
        {
            Scenes.Load(Scenes.ActiveBuildIndex + 1);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
