using DataSave.Runtime;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace PropertySystem;

/// <summary>
/// The live numeric properties (health, speed, damage...) of one character or train engine. Its rows are
/// its own, so two objects of one kind change their values independently; every change is announced.
/// Empty until the container injects it.
/// </summary>
public class CharacterPropertyManager
{
    // Queries past this number are looked up by walking the table; the game's own run from 0 to 22.
    private const int IndexedQueries = 64;

    // Health's row, its message and max health's row, as the table holds them, declared first with the bus:
    // every hit reads them, and through the table each row was one more look-up and a line of memory more.
    private PropertyData _health;
    private OnPropertyUpgraded _healthAnnouncement;
    private PropertyData _maxHealth;
    private IEventBus _eventBus;
    // The game's own bus, which can tell whether anyone hears a message: an enemy's health changes hundreds
    // of times a second in a crowded fight and nobody listens to them (train engines hear only their own).
    private EventBus _countingBus;
    private readonly CharacterPropertiesSO _characterPropertiesSo;
    private List<PropertyData> _propertySaveDatas = new();
    // The first live row of each query by its number, beside the query's change message (made when it
    // first changes; it says only which manager and which property): every hit, death test and speed read
    // asks for a row, a walk down the table for each of them was a large share of a crowded fight, and a
    // hit that finds its row finds its message on the same line.
    private LiveProperty[] _live = Array.Empty<LiveProperty>();
    private GameData _gameData;
    // The bus's count of handler changes when the health message was last found heard or unheard, and which.
    private int _healthHearingChecked = -1;
    private bool _healthHeard;

    /// <summary>Whether the rows are in: a character fills them when it starts, not when it is made.</summary>
    public bool IsLoaded { get; private set; }

    private struct LiveProperty
    {
        public PropertyData Row;
        public OnPropertyUpgraded Announcement;
    }

    public CharacterPropertyManager(CharacterPropertiesSO characterPropertiesSo)
    {
        _characterPropertiesSo = characterPropertiesSo;
    }

    [Inject]
    private void Inject(GameData gameData, IEventBus eventBus)
    {
        _gameData = gameData;
        _eventBus = eventBus;
        _countingBus = eventBus as EventBus;
        _healthHearingChecked = -1;
        BuildLiveTable();
        IndexLiveTable();
        IsLoaded = true;
    }

    /// <summary>
    /// The live row of <paramref name="query"/> (the first, should the asset list it twice), or null.
    /// The same object for the manager's whole life, so holding it and reading it later gives the current value.
    /// </summary>
    public PropertyData GetProperty(PropertyQuery query)
    {
        uint index = (uint)query;
        if (index < (uint)_live.Length) return _live[index].Row;
        // A number outside the table's known queries (a perk asset may carry any): ask the table itself.
        for (int i = 0; i < _propertySaveDatas.Count; i++)
        {
            if (_propertySaveDatas[i].PropertyQuery == query) return _propertySaveDatas[i];
        }

        return null;
    }

    /// <summary>About how many bytes of the manager's own object a hit's change reads: its first fields and its last.</summary>
    public const int ChangeReadBytes = 96;

    /// <summary>Asks the processor ahead for the rows a hit's health change reads behind the manager's own object, which should be fetched already.</summary>
    public void PrefetchHealthChange()
    {
        CacheHints.Prefetch(_health);
        CacheHints.Prefetch(_maxHealth);
    }

    /// <summary>
    /// Takes <paramref name="damage"/> off the live health and announces it, as <see cref="SetPropertyTemporarily"/>
    /// with health's current value less the damage would; returns the new health.
    /// </summary>
    public float TakeOffHealth(float damage)
    {
        var health = _health;
        if (health is null)
        {
            float lowered = GetProperty(PropertyQuery.Health).TemporaryValue - damage;
            SetPropertyTemporarily(PropertyQuery.Health, lowered);
            return lowered;
        }
        float newHealth = health.TemporaryValue - damage;
        health.SetDataInternally(health.PermanentValue, newHealth);
        // A message nobody would hear is not sent: the same handlers (none) are called either way.
        if (HealthIsHeard()) _eventBus.Publish(_healthAnnouncement);
        return newHealth;
    }

    // Asked of the bus again only once its handlers of the message have changed since it was last asked.
    private bool HealthIsHeard()
    {
        var bus = _countingBus;
        if (bus is null) return true;
        int changes = bus.HandlerChanges<OnPropertyUpgraded>();
        if (changes == _healthHearingChecked) return _healthHeard;
        _healthHeard = bus.WouldReach(_healthAnnouncement);
        _healthHearingChecked = changes;
        return _healthHeard;
    }

    /// <summary>The live value of max health.</summary>
    public float MaxHealth => (_maxHealth ?? GetProperty(PropertyQuery.MaxHealth)).TemporaryValue;

    /// <summary>Changes the live value and announces it, also when it is unchanged; handlers see the new value.</summary>
    public void SetPropertyTemporarily(PropertyQuery query, float temporaryValue)
    {
        var data = RequireProperty(query);
        data.SetDataInternally(data.PermanentValue, temporaryValue);
        _eventBus.Publish(Announcement(query));
    }

    /// <summary>Changes the base and the live value together and, for a saveable kind, the saved record; announces nothing.</summary>
    public void SetPropertyPermanently(PropertyQuery query, float newPermanentValue)
    {
        var data = RequireProperty(query);
        data.SetDataInternally(newPermanentValue, newPermanentValue);
        if (_characterPropertiesSo.IsSaveable) SaveToGameData(data);
    }

    private void SaveToGameData(PropertyData data)
    {
        var saves = _gameData.PropertySaves;
        var record = saves.GetProperty(data, _characterPropertiesSo.EntityId);
        record.PropertyData.SetDataInternally(data.PermanentValue, data.PermanentValue);
        saves.SaveProperty(record);
    }

    private void IndexLiveTable()
    {
        int size = 0;
        for (int i = 0; i < _propertySaveDatas.Count; i++)
        {
            int query = (int)_propertySaveDatas[i].PropertyQuery;
            if (query >= 0 && query < IndexedQueries) size = Math.Max(size, query + 1);
        }

        var live = new LiveProperty[Math.Max(size, _live.Length)];
        // Messages already handed out stay the ones this manager announces with.
        for (int i = 0; i < _live.Length; i++) live[i].Announcement = _live[i].Announcement;
        for (int i = _propertySaveDatas.Count - 1; i >= 0; i--)
        {
            var row = _propertySaveDatas[i];
            int query = (int)row.PropertyQuery;
            if (query >= 0 && query < size) live[query].Row = row;
        }
        // A fight's first hit on a character changes its health in the middle of a frame: that message is
        // made with the manager, the rarer changes' at their first.
        int health = (int)PropertyQuery.Health;
        if (health < live.Length && live[health].Row != null) live[health].Announcement ??= new OnPropertyUpgraded(this, PropertyQuery.Health);
        _live = live;
        _health = health < live.Length ? live[health].Row : null;
        _healthAnnouncement = health < live.Length ? live[health].Announcement : null;
        int maxHealth = (int)PropertyQuery.MaxHealth;
        _maxHealth = maxHealth < live.Length ? live[maxHealth].Row : null;
    }

    private void BuildLiveTable()
    {
        var assetRows = _characterPropertiesSo.PropertySaveDatas;

        if (!_characterPropertiesSo.IsSaveable)
        {
            // Fresh rows from the asset's values; the level is an upgrade that only saved records carry.
            _propertySaveDatas = new List<PropertyData>(assetRows.Count);
            for (int i = 0; i < assetRows.Count; i++)
            {
                var row = assetRows[i];
                _propertySaveDatas.Add(new PropertyData(row.PropertyQuery, row.PermanentValue, row.TemporaryValue));
            }

            return;
        }

        _propertySaveDatas.Clear();
        var saves = _gameData.PropertySaves;
        for (int i = 0; i < assetRows.Count; i++)
        {
            // The first fetch of a pair stores the asset's own row as the record; later objects of the kind
            // start from it, or from what the game-data file loaded into it.
            var record = saves.GetProperty(assetRows[i], _characterPropertiesSo.EntityId);
            if (record?.PropertyData == null) continue;
            _propertySaveDatas.Add(record.PropertyData.Clone());
        }
    }

    // Every hit changes health, so the message is made once per property: handlers read the value from the manager.
    private OnPropertyUpgraded Announcement(PropertyQuery query)
    {
        // A stray number past the indexed ones (only a perk asset could name one) gets a fresh message each time.
        uint index = (uint)query;
        if (index >= (uint)_live.Length) return new OnPropertyUpgraded(this, query);
        return _live[index].Announcement ??= new OnPropertyUpgraded(this, query);
    }

    private PropertyData RequireProperty(PropertyQuery query)
    {
        return GetProperty(query)
               ?? throw new KeyNotFoundException($"The property {query} is not in this object's property table.");
    }
}
