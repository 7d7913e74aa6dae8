using Engine;

/// <summary>Shows the splash for a moment, then hands over to the scene with the root scope.</summary>
public class SplashController : GameBehaviour
{
    [Serialized] private float splashTime = 2.0f;

    protected override void OnStart()
    {
        App.TargetFrameRate = 60;
        LoadAssetLoaderScene().Forget();
    }

    private async Task LoadAssetLoaderScene()
    {
        await GameTasks.Delay(splashTime);
        Scenes.Load(1);
    }
}
