using Engine;
using Engine.Injection;

namespace Initialization;

/// <summary>Caps the frame rate and silences the log once the game is up.</summary>
public class GameManager : IStartable
{
    public void Start()
    {
        App.TargetFrameRate = 60;
        Log.Info("Logging check");
        Log.Enabled = false;
    }
}
