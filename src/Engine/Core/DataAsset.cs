namespace Engine;

/// <summary>
/// A data asset: configuration shared by reference between templates and scenes, alive for the whole
/// application. Built with its values in the game's content; its enable step runs when it is created.
/// </summary>
public abstract class DataAsset : EngineObject
{
    internal bool enabledStepRan;

    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }

    /// <summary>Creates an asset the way loading it would: constructed, then its enable step.</summary>
    public static T Create<T>(string name = null) where T : DataAsset, new()
    {
        var asset = new T { Name = name ?? typeof(T).Name };
        asset.RunEnable();
        return asset;
    }

    public static DataAsset Create(Type type, string name = null)
    {
        var asset = (DataAsset)Activator.CreateInstance(type, true);
        asset.Name = name ?? type.Name;
        asset.RunEnable();
        return asset;
    }

    internal void RunEnable()
    {
        enabledStepRan = true;
        OnEnabled();
    }

    /// <summary>Runs the enable step again after <see cref="Unload"/>, as loading the asset once more would (a new run).</summary>
    public void Load()
    {
        if (enabledStepRan) return;
        RunEnable();
    }

    /// <summary>Runs the disable step, as unloading the asset would.</summary>
    public void Unload()
    {
        if (!enabledStepRan) return;
        enabledStepRan = false;
        OnDisabled();
    }
}
