using Database;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Perks;

/// <summary>
/// Counts the run's experience and levels the player up, offering perk cards at each level; it also
/// ends the run after five minutes of game time, a run the base survived.
/// </summary>
public class XPManager : GameBehaviour
{
    public const float SceneLoadDelaySeconds = 300.0f;

    [Serialized] private int startingLevel = 0;
    [Serialized] private int baseXpNeeded = 100;
    [Serialized] private float xpGrowthRate = 1.2f;

    private GameDatabase _gameDatabase;
    private IEventBus _eventBus;
    private int _currentLevel;
    private int _currentXP;
    private int _xpToNextLevel;
    private IObjectResolver _objectResolver;

    public int CurrentLevel => _currentLevel;
    public int CurrentXP => _currentXP;
    public int XpToNextLevel => _xpToNextLevel;

    [Inject]
    public void Inject(GameDatabase gameDatabase, IEventBus eventBus, IObjectResolver objectResolver)
    {
        _gameDatabase = gameDatabase;
        _eventBus = eventBus;
        _objectResolver = objectResolver;
    }

    protected override void OnCreate()
    {
        _currentLevel = startingLevel;
        _currentXP = 0;
        _xpToNextLevel = ThresholdOf(_currentLevel);
    }

    protected override void OnStart()
    {
        InjectPerks();
        // Game time: the clock stands still while the cards are offered, and the call dies with this scene.
        Invoke(nameof(LoadFirstScene), SceneLoadDelaySeconds);
    }

    /// <summary>The only way experience enters the game; one call may pay for several level-ups.</summary>
    public void AddXP(int amount)
    {
        // Saturating, so a flood of experience cannot wrap round to a debt.
        _currentXP = (int)Math.Clamp((long)_currentXP + amount, int.MinValue, int.MaxValue);
        // A threshold below 1 would be paid by every call for ever; such a level is never left.
        while (_xpToNextLevel >= 1 && _currentXP >= _xpToNextLevel)
        {
            _currentXP -= _xpToNextLevel;
            LevelUp();
        }
    }

    private int CalculateXpNeededForLevel(int level)
    {
        float p = MathF.Pow(xpGrowthRate, level - 1);
        float x = p * baseXpNeeded;
        if (float.IsNaN(x)) return 0;
        // From level 94 on with the defaults the threshold outgrows an int; it stays at the largest one.
        if (x >= int.MaxValue) return int.MaxValue;
        if (x <= int.MinValue) return int.MinValue;
        return (int)MathF.Round(x, MidpointRounding.ToEven);
    }

    private int ThresholdOf(int level)
    {
        int threshold = CalculateXpNeededForLevel(level);
        if (threshold < 1)
        {
            Log.Error($"XPManager: level {level} would need {threshold} XP (baseXpNeeded {baseXpNeeded}, xpGrowthRate {xpGrowthRate}); " +
                      "a level needs at least 1 XP, so the player stays at this level");
        }
        return threshold;
    }

    private void LevelUp()
    {
        _xpToNextLevel = ThresholdOf(_currentLevel + 1);
        var perks = _gameDatabase.GetPerksForLevel(_currentLevel);
        if (perks != null && perks.Count > 0)
        {
            _eventBus.Publish(new OnLevelUpgraded(perks));
        }
        _currentLevel += 1;
        Log.Info(string.Format("LEVEL UP! New Level: {0}", _currentLevel));
    }

    /// <summary>Perk assets outlive the run; each run hands them its own bus before any card is offered.</summary>
    private void InjectPerks()
    {
        foreach (var row in _gameDatabase.PerksByLevel)
        {
            if (!row.PerkGroup || row.PerkGroup.Perks == null)
            {
                Log.Warning($"XPManager: the perk table's row for level {row.Level} names no perk group; that level offers nothing");
                continue;
            }
            foreach (var perk in row.PerkGroup.Perks)
            {
                if (perk) _objectResolver.Inject(perk);
            }
        }
    }

    private void LoadFirstScene()
    {
        Scenes.Load(0);
    }
}
