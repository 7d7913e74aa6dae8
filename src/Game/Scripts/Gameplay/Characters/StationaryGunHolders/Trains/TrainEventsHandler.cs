/*
 * Turns train messages from the event bus into work on the live engines of the tracks. It hears
 * nothing until injection delivers the bus; from then until Dispose, four subscriptions route each
 * message to its handler. Placing an engine picks a track by index, adding wagons and setting a
 * property find the engine by its properties asset, and the multiplying message walks every track.
 * The track list is the manager's own, so engines a track adds later are found here too.
 */
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using PropertySystem;
using Trains;

namespace Characters.StationaryGunHolders.Trains;

/// <summary>
/// Carries out the train messages of perks and of the timed start on the tracks: engines placed, wagons
/// added, properties set or multiplied on engines and their wagons' gun holders.
/// </summary>
public class TrainEventsHandler : IDisposable
{
    private readonly List<TrainSystem> _trainSystems;
    private IEventBus _eventBus;

    public TrainEventsHandler(List<TrainSystem> trainSystems)
    {
        _trainSystems = trainSystems;
    }

    /// <summary>
    /// TrainsManager injects this in OnStart, after its OnCreate has initialized the tracks, so a
    /// message cannot reach a track that still lacks its resolver and camera manager.
    /// </summary>
    [Inject]
    private void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
        SubscribeToEvents();
    }

    private void SubscribeToEvents()
    {
        _eventBus.Subscribe<OnEngineSelected>(HandleEngineSelected);
        _eventBus.Subscribe<OnWagonCreationSelected>(HandleWagonCreationSelected);
        _eventBus.Subscribe<OnTrainPropertyUpgraded>(HandleTrainPropertyUpgraded);
        _eventBus.Subscribe<OnAllTrainsUpgraded>(HandleAllTrainsUpgraded);
    }

    public void Dispose()
    {
        // The bus is null if injection never ran or Dispose already did, so a second call does
        // nothing.
        if (_eventBus == null) return;
        _eventBus.Unsubscribe<OnEngineSelected>(HandleEngineSelected);
        _eventBus.Unsubscribe<OnWagonCreationSelected>(HandleWagonCreationSelected);
        _eventBus.Unsubscribe<OnTrainPropertyUpgraded>(HandleTrainPropertyUpgraded);
        _eventBus.Unsubscribe<OnAllTrainsUpgraded>(HandleAllTrainsUpgraded);
        _eventBus = null;
    }

    /// <summary>
    /// The handler returns nothing, so the placement is started and not awaited: the publisher does
    /// not wait for the wagons.
    /// </summary>
    private void HandleEngineSelected(OnEngineSelected eventData) => OnEngineSelectedAsync(eventData).Forget();

    private void HandleWagonCreationSelected(OnWagonCreationSelected eventData) => OnWagonCreationSelected(eventData).Forget();

    private async Task OnEngineSelectedAsync(OnEngineSelected eventData)
    {
        int index = eventData.SystemIndex;
        // With two tracks, 0 and 1 pass, while -1 and 2 are logged and dropped.
        if (index < 0 || index >= _trainSystems.Count)
        {
            Log.Warning(string.Format("Invalid system index: {0}", index));
            return;
        }
        await _trainSystems[index].AddEngineToSystem(eventData.Engine, eventData.WagonCount);
    }

    private async Task OnWagonCreationSelected(OnWagonCreationSelected eventData)
    {
        var engine = FindEngineWithPropertySO(eventData.TrainEngine.CharacterPropertiesSO);
        if (engine == null) return;
        for (int i = 0; i < eventData.WagonCountToSpawn; i++)
        {
            if (engine == null) return; // its scene went while the wagons were coming
            engine.SpawnWagon();
            // This wait takes no cancellation token, so the null check at the top of the loop is
            // what stops it once the engine is gone.
            await GameTasks.Delay(0.15f);
        }
    }

    private void HandleTrainPropertyUpgraded(OnTrainPropertyUpgraded eventData)
    {
        foreach (var template in eventData.Engines)
        {
            var engine = FindEngineWithPropertySO(template.CharacterPropertiesSO);
            if (engine == null)
            {
                Log.Error("Engine is null");
                // One template without a live engine must not keep the remaining ones from being
                // upgraded.
                continue;
            }
            if (!engine.CharacterPropertyManager.IsLoaded) continue; // placed this frame: not started yet
            engine.CharacterPropertyManager.SetPropertyTemporarily(eventData.PropertyQuery, eventData.NewValue);
            foreach (var wagon in engine.Wagons)
            {
                var holder = wagon.GunHolderPropertyManager;
                if (!holder.IsLoaded) continue; // spawned this frame: its holder has no properties yet
                holder.SetPropertyTemporarily(eventData.PropertyQuery, eventData.NewValue);
            }
        }
    }

    private void HandleAllTrainsUpgraded(OnAllTrainsUpgraded eventData)
    {
        foreach (var system in _trainSystems)
        {
            foreach (var engine in system.EngineInstances)
            {
                // TrainSystem only adds to its list, so engines that have since been destroyed
                // still turn up here.
                if (engine == null) continue;
                // An engine that is not loaded is left out by itself; its wagons are still
                // visited.
                if (engine.CharacterPropertyManager.IsLoaded) Multiply(engine.CharacterPropertyManager, eventData);
                foreach (var wagon in engine.Wagons)
                {
                    var holder = wagon.GunHolderPropertyManager;
                    if (!holder.IsLoaded) continue; // spawned this frame: its holder has no properties yet
                    Multiply(holder, eventData);
                }
            }
        }
    }

    /// <summary>
    /// Starts from the current temporary value, so upgrades compound: 10 with a multiplier of 1.5
    /// becomes 15, and the same message again makes it 22.5.
    /// </summary>
    private static void Multiply(CharacterPropertyManager manager, OnAllTrainsUpgraded eventData)
    {
        float value = manager.GetProperty(eventData.PropertyQuery).TemporaryValue;
        manager.SetPropertyTemporarily(eventData.PropertyQuery, eventData.MultiplierValue * value);
    }

    /// <summary>
    /// The scan does not stop at a match, so if several live engines share the asset, the last one
    /// on the last track wins. Null means none was found.
    /// </summary>
    private TrainEngine FindEngineWithPropertySO(CharacterPropertiesSO propertiesSo)
    {
        TrainEngine found = null;
        foreach (var system in _trainSystems)
        {
            foreach (var engine in system.EngineInstances)
            {
                if (engine != null && engine.CharacterPropertiesSO == propertiesSo) found = engine;
            }
        }
        return found;
    }
}
