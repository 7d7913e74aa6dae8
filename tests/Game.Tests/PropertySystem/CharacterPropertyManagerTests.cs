/*
 * Checks how a property manager builds its live rows from an asset or from saved records, changes
 * them and announces the changes on the bus. PropertyFixture injects the managers and holds what
 * they share: the bus, the saved records and the list of published messages. A temporary change
 * writes the live row and then announces it; a permanent one also updates the record of a saveable
 * asset and stays silent. TakeOffHealth is held to the same results as a temporary change of
 * health. Further tests measure allocations and check lookups, including queries the table lacks.
 */
using Content;
using Engine;
using TestSupport;
using Events;
using PropertySystem;
using PropertySystem.Save;

namespace Game.Tests.PropertySystem;

public class CharacterPropertyManagerTests
{
    private readonly PropertyFixture _fixture = new();

    /// <summary>
    /// The assets share the name Tank, which is also the id of their records, so saveable assets
    /// made in one test meet in the same records.
    /// </summary>
    private static CharacterPropertiesSO Asset(bool isSaveable, params (PropertyQuery, float)[] rows) =>
        PropertyAssets.Create("Tank", isSaveable, rows);

    [Fact]
    public void On_a_non_saveable_asset_the_live_rows_are_level_0_copies_and_the_asset_stays_as_it_was()
    {
        var asset = Asset(false, (PropertyQuery.Health, 100f), (PropertyQuery.Speed, 3f));
        // Kept to show at the end that neither building the manager nor changing its row touched
        // the asset's own row.
        var assetHealth = asset.PropertySaveDatas[0];
        // An upgraded asset row still gives a fresh row: the level travels only through saves.
        assetHealth.Set("<PermanentValueLevel>k__BackingField", 3);

        var manager = _fixture.Injected(asset);
        var health = manager.GetProperty(PropertyQuery.Health);
        manager.SetPropertyTemporarily(PropertyQuery.Health, 40f);

        Assert.NotSame(assetHealth, health);
        // The tuple reads query, permanent value, temporary value and level. The change to 40
        // shows in the temporary value alone, and the level is 0 although the asset's row stands
        // at 3.
        Assert.Equal((PropertyQuery.Health, 100f, 40f, 0), PropertyFixture.Values(health));
        Assert.Equal((PropertyQuery.Speed, 3f, 3f, 0), PropertyFixture.Values(manager.GetProperty(PropertyQuery.Speed)));
        Assert.Equal((PropertyQuery.Health, 100f, 100f, 3), PropertyFixture.Values(assetHealth));
        Assert.Empty(_fixture.Records);
    }

    [Fact]
    public void On_a_saveable_asset_the_first_manager_records_the_assets_own_rows_and_a_second_adds_none()
    {
        var asset = Asset(true, (PropertyQuery.Health, 100f), (PropertyQuery.Speed, 3f));

        var first = _fixture.Injected(asset);
        // A snapshot taken before the second manager exists; comparing it later shows that no
        // record was added or replaced.
        var recorded = _fixture.Records.ToList();
        var second = _fixture.Injected(asset);
        // This change must stay with the first manager: the second one and the asset still read 3
        // below.
        first.SetPropertyTemporarily(PropertyQuery.Speed, 1f);

        Assert.Equal(new[] { "Tank", "Tank" }, recorded.Select(r => r.Id));
        // The record holds the asset's own row object, so a change written to the record also
        // changes the asset.
        Assert.Same(asset.PropertySaveDatas[0], recorded[0].PropertyData);
        Assert.Same(asset.PropertySaveDatas[1], recorded[1].PropertyData);
        Assert.Equal(recorded, _fixture.Records);
        // Each manager has rows of its own, apart from the records and from each other.
        Assert.NotSame(first.GetProperty(PropertyQuery.Health), second.GetProperty(PropertyQuery.Health));
        Assert.NotSame(asset.PropertySaveDatas[0], second.GetProperty(PropertyQuery.Health));
        Assert.Equal((PropertyQuery.Health, 100f, 100f, 0), PropertyFixture.Values(second.GetProperty(PropertyQuery.Health)));
        Assert.Equal(3f, second.GetProperty(PropertyQuery.Speed).TemporaryValue);
        Assert.Equal(3f, asset.PropertySaveDatas[1].TemporaryValue);
    }

    [Fact]
    public void A_saveable_asset_takes_its_live_rows_from_the_saved_records_level_included()
    {
        // Its values differ from the asset's 5, so the result shows which source the live row came
        // from.
        var saved = PropertyFixture.Row(PropertyQuery.Damage, 12f, 11f, level: 3);
        _fixture.Records.Add(new PropertySaveableData("Tank", saved));
        _fixture.Records.Add(new PropertySaveableData("tank", PropertyFixture.Row(PropertyQuery.Health, 1f, 1f)));
        var asset = Asset(true, (PropertyQuery.Damage, 5f), (PropertyQuery.Health, 100f));

        var manager = _fixture.Injected(asset);

        Assert.Equal((PropertyQuery.Damage, 12f, 11f, 3), PropertyFixture.Values(manager.GetProperty(PropertyQuery.Damage)));
        Assert.NotSame(saved, manager.GetProperty(PropertyQuery.Damage));
        // "tank" is another entity: Tank's Health record is created from the asset.
        Assert.Equal(100f, manager.GetProperty(PropertyQuery.Health).PermanentValue);
        // The two records put in above, and one made for Tank's Health.
        Assert.Equal(3, _fixture.Records.Count);
    }

    [Fact]
    public void SetPropertyTemporarily_changes_the_live_row_and_announces_every_call_after_the_change()
    {
        var manager = _fixture.Injected(Asset(false, (PropertyQuery.Health, 100f), (PropertyQuery.Speed, 3f)));
        // Fetched before the changes: the row is altered in place, so a caller may keep the
        // reference and see new values.
        var speed = manager.GetProperty(PropertyQuery.Speed);
        var seenByHandlers = new List<float>();
        // Reads the row from inside the publish, so it would see the old 3 if the announcement
        // came before the write.
        _fixture.Bus.Subscribe<OnPropertyUpgraded>(m =>
            seenByHandlers.Add(m.CharacterPropertyManager.GetProperty(m.PropertyQuery).TemporaryValue));

        manager.SetPropertyTemporarily(PropertyQuery.Speed, 2.5f);
        // Setting the same value again is still announced, which makes two messages.
        manager.SetPropertyTemporarily(PropertyQuery.Speed, 2.5f);

        Assert.Same(speed, manager.GetProperty(PropertyQuery.Speed));
        Assert.Equal((PropertyQuery.Speed, 3f, 2.5f, 0), PropertyFixture.Values(speed));
        Assert.Equal(2, _fixture.Published.Count);
        Assert.All(_fixture.Published, m => Assert.Same(manager, m.CharacterPropertyManager));
        Assert.All(_fixture.Published, m => Assert.Equal(PropertyQuery.Speed, m.PropertyQuery));
        Assert.Equal(new[] { 2.5f, 2.5f }, seenByHandlers);
    }

    [Fact]
    public void Changes_after_the_first_of_each_property_allocate_nothing_and_each_names_its_own_manager_and_property()
    {
        // Each try is a pair of managers of its own, each past the first change of each property.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            var asset = Asset(false, (PropertyQuery.Health, 100f), (PropertyQuery.Speed, 3f));
            var manager = _fixture.Injected(asset);
            var other = _fixture.Injected(asset);
            // Room for the 12 messages to come is reserved now, since a list growing inside the
            // measured part would count as an allocation. Clear keeps this room.
            _fixture.Published.Capacity = 64;
            // The first change of each property used below is made outside the measurement, on
            // both managers.
            manager.SetPropertyTemporarily(PropertyQuery.Health, 90f);
            manager.SetPropertyTemporarily(PropertyQuery.Speed, 2f);
            other.SetPropertyTemporarily(PropertyQuery.Health, 50f);
            _fixture.Published.Clear();

            long spent = SteadyAllocation.Measure(() =>
            {
                for (int hit = 0; hit < 10; hit++) manager.SetPropertyTemporarily(PropertyQuery.Health, 80f - hit);
                manager.SetPropertyTemporarily(PropertyQuery.Speed, 1f);
                other.SetPropertyTemporarily(PropertyQuery.Health, 40f);
            });

            // Done after measuring, because these queries and strings allocate. The names show
            // that messages of two managers and two properties are not mixed up.
            var said = _fixture.Published.Select(m => (ReferenceEquals(m.CharacterPropertyManager, manager) ? "manager" : "other", m.PropertyQuery)).ToList();
            Assert.Equal(Enumerable.Repeat(("manager", PropertyQuery.Health), 10).Append(("manager", PropertyQuery.Speed)).Append(("other", PropertyQuery.Health)), said);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_hit_on_a_fresh_character_allocates_nothing_and_names_its_own_manager(bool isSaveable)
    {
        // A first hit happens once in a character's life: each try is a fresh manager of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            var asset = Asset(isSaveable, (PropertyQuery.Health, 100f), (PropertyQuery.Speed, 3f));
            // Only built here, not changed: the measured call must be this manager's first change,
            // so whatever its message needs has to exist once injection is done.
            var manager = _fixture.Injected(asset);
            // Reserved ahead, so that recording the message does not grow the list while
            // allocations are measured.
            _fixture.Published.Capacity = 64;
            // A change on another manager warms the bus's path for the message type, not this manager's.
            _fixture.Injected(asset).SetPropertyTemporarily(PropertyQuery.Health, 50f);
            _fixture.Published.Clear();

            long spent = SteadyAllocation.Measure(() => manager.SetPropertyTemporarily(PropertyQuery.Health, 90f));

            var said = Assert.Single(_fixture.Published);
            Assert.Same(manager, said.CharacterPropertyManager);
            Assert.Equal(PropertyQuery.Health, said.PropertyQuery);
            Assert.Equal(90f, manager.GetProperty(PropertyQuery.Health).TemporaryValue);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    // Tables as assets lay them out: health first, health after other rows, health listed twice, max health
    // before health, and no max health at all.
    public static TheoryData<bool, (PropertyQuery, float)[]> HealthTables => new()
    {
        { false, new[] { (PropertyQuery.Health, 100f), (PropertyQuery.MaxHealth, 120f) } },
        { true, new[] { (PropertyQuery.Speed, 3f), (PropertyQuery.Damage, 5f), (PropertyQuery.Health, 80f), (PropertyQuery.MaxHealth, 80f) } },
        { false, new[] { (PropertyQuery.Health, 60f), (PropertyQuery.Health, 90f), (PropertyQuery.MaxHealth, 90f) } },
        { true, new[] { (PropertyQuery.MaxHealth, 50f), (PropertyQuery.Health, 40f) } },
        { false, new[] { (PropertyQuery.Health, 30f) } },
    };

    // A hit takes its damage off health in one call; it must leave the rows and tell the handlers exactly
    // what setting health to its value less the damage does, hit after hit, past zero too.
    [Theory]
    [MemberData(nameof(HealthTables))]
    public void Taking_damage_off_health_changes_and_announces_as_setting_health_to_its_value_less_the_damage(bool isSaveable, (PropertyQuery, float)[] rows)
    {
        // Two managers start from equal rows, one hit through TakeOffHealth and one changed
        // through the plain setter. With a saveable asset the second takes its rows from the
        // records the first one made, with the same values.
        var taken = _fixture.Injected(Asset(isSaveable, rows));
        var set = _fixture.Injected(Asset(isSaveable, rows));
        var seen = new List<(string Manager, PropertyQuery Query, float Health)>();
        // Reads health at the moment of each announcement, so the comparison covers the time of
        // the write as well as the final value.
        _fixture.Bus.Subscribe<OnPropertyUpgraded>(m => seen.Add((ReferenceEquals(m.CharacterPropertyManager, taken) ? "taken" : "set",
            m.PropertyQuery, m.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue)));
        var healthRow = taken.GetProperty(PropertyQuery.Health);
        var expected = new List<(string, PropertyQuery, float)>();
        var returned = new List<float>();

        // From 100 these give 93, 93, 67.5 and -132.5: a hit of 0 is announced too, and health is
        // not held at zero.
        foreach (float damage in new[] { 7f, 0f, 25.5f, 200f })
        {
            returned.Add(taken.TakeOffHealth(damage));
            set.SetPropertyTemporarily(PropertyQuery.Health, set.GetProperty(PropertyQuery.Health).TemporaryValue - damage);
            float now = set.GetProperty(PropertyQuery.Health).TemporaryValue;
            // The taken entry comes first because TakeOffHealth is called first in each round; the
            // order of the list is compared too.
            expected.Add(("taken", PropertyQuery.Health, now));
            expected.Add(("set", PropertyQuery.Health, now));
        }

        Assert.Equal(expected, seen);
        // TakeOffHealth returns the health left after the hit, so the caller needs no second
        // lookup.
        Assert.Equal(expected.Where(e => e.Item1 == "set").Select(e => e.Item3), returned);
        Assert.Same(healthRow, taken.GetProperty(PropertyQuery.Health));
        Assert.Equal(PropertyFixture.Values(set.GetProperty(PropertyQuery.Health)), PropertyFixture.Values(healthRow));
        // The same message object each time, the one the table's own changes announce with.
        Assert.Single(_fixture.Published.Where(m => ReferenceEquals(m.CharacterPropertyManager, taken)).Distinct());
        taken.SetPropertyTemporarily(PropertyQuery.Health, 1f);
        // The first message came from the first hit, the last from the setter just above, and they
        // are one object. A handler that keeps it holds the manager's reused message, not a
        // snapshot of that change.
        Assert.Same(_fixture.Published[0], _fixture.Published[^1]);
        var maxHealth = taken.GetProperty(PropertyQuery.MaxHealth);
        // The table without max health has no row to change, so the last check does not apply to
        // it.
        if (maxHealth == null) return;
        // The row is changed directly, past the manager, so MaxHealth must read the live row and
        // not a value remembered from injection.
        maxHealth.SetDataInternally(maxHealth.PermanentValue, 333f);
        Assert.Equal(333f, taken.MaxHealth);
    }

    // Nobody listens to an enemy's health, so a hit asks the bus only when its handlers have changed: each
    // handler must still hear every change made while it is subscribed, and none made before or after.
    [Fact]
    public void Handlers_that_come_and_go_between_hits_hear_exactly_the_health_changes_made_while_they_are_subscribed()
    {
        // Leaves out the fixture's own listener, which would hear every change, so the bus starts
        // without a handler for this message.
        var fixture = new PropertyFixture(hearEveryChange: false);
        var asset = Asset(false, (PropertyQuery.Health, 100f), (PropertyQuery.MaxHealth, 100f));
        var hit = fixture.Injected(asset);
        var other = fixture.Injected(asset);
        var heard = new List<string>();
        // Tells the bus which manager a message belongs to, so a handler subscribed for one sender
        // is passed over for another's changes.
        Func<OnPropertyUpgraded, object> managerOf = m => m.CharacterPropertyManager;
        // Each call makes a handler that writes its label, the manager and the health it sees. The
        // handlers are kept in variables because unsubscribing needs the same delegate again.
        Action<OnPropertyUpgraded> Hears(string who) => m => heard.Add(
            $"{who}:{(ReferenceEquals(m.CharacterPropertyManager, hit) ? "hit" : "other")}={m.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue}");
        Action<OnPropertyUpgraded> ownHit = Hears("own"), ownOther = Hears("own other"), everyone = Hears("all");
        // One that joins from inside a publish, in the middle of a run of hits.
        Action<OnPropertyUpgraded> late = Hears("late");
        // Declared before it is assigned, because the lambda names itself to unsubscribe.
        Action<OnPropertyUpgraded> joiner = null;
        joiner = m =>
        {
            // The joiner swaps itself for the late handler while the bus is publishing, and writes
            // nothing to the list itself.
            fixture.Bus.Unsubscribe(joiner);
            fixture.Bus.Subscribe(late);
        };

        hit.TakeOffHealth(1f);                                           // 99, heard by nobody
        hit.TakeOffHealth(1f);                                           // 98
        fixture.Bus.SubscribeForSender(other, managerOf, ownOther);
        hit.TakeOffHealth(1f);                                           // 97, another's handler only
        other.TakeOffHealth(10f);                                        // 90
        fixture.Bus.SubscribeForSender(hit, managerOf, ownHit);
        hit.TakeOffHealth(1f);                                           // 96
        fixture.Bus.UnsubscribeForSender(hit, ownHit);
        hit.TakeOffHealth(1f);                                           // 95
        fixture.Bus.Subscribe(everyone);
        hit.TakeOffHealth(1f);                                           // 94
        fixture.Bus.Unsubscribe(everyone);
        fixture.Bus.Subscribe(joiner);
        // The health is written before the publish, so it stays at 93 despite the exception, and
        // the swap of handlers holds: the next hit is heard by the late one.
        Assert.Throws<InvalidOperationException>(() => hit.TakeOffHealth(1f)); // 93: a change of handlers mid-publish is reported
        hit.TakeOffHealth(1f);                                           // 92, the late one hears it
        fixture.Bus.Unsubscribe(late);
        hit.TakeOffHealth(1f);                                           // 91
        fixture.Bus.UnsubscribeForSender(other, ownOther);
        other.TakeOffHealth(10f);                                        // 80

        // Eleven hits, four entries: the others fell while no recording handler for that manager
        // was subscribed. A stale idea of who listens would add an entry or lose one.
        Assert.Equal(new[] { "own other:other=90", "own:hit=96", "all:hit=94", "late:hit=92" }, heard);
        // Nine hits of 1 leave 91 and two of 10 leave 80, whether or not anyone heard them.
        Assert.Equal(91f, hit.GetProperty(PropertyQuery.Health).TemporaryValue);
        Assert.Equal(80f, other.GetProperty(PropertyQuery.Health).TemporaryValue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_two_rows_of_one_query_the_first_is_used(bool isSaveable)
    {
        var manager = _fixture.Injected(Asset(isSaveable, (PropertyQuery.Damage, 5f), (PropertyQuery.Damage, 9f)));
        var first = manager.GetProperty(PropertyQuery.Damage);

        manager.SetPropertyTemporarily(PropertyQuery.Damage, 1f);

        // 5 is the first row's value, not the second row's 9. The temporary change below must land
        // in that same row.
        Assert.Equal(5f, first.PermanentValue);
        Assert.Same(first, manager.GetProperty(PropertyQuery.Damage));
        Assert.Equal(1f, first.TemporaryValue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_query_number_finds_the_first_row_of_the_table_that_carries_it(bool isSaveable)
    {
        // Out of order, a repeat, and numbers no named query has (a perk asset may carry any), below and above.
        var rows = new (PropertyQuery, float)[]
        {
            (PropertyQuery.Speed, 1f), (PropertyQuery.Health, 2f), ((PropertyQuery)99, 3f), (PropertyQuery.Damage, 4f),
            (PropertyQuery.Health, 5f), ((PropertyQuery)(-3), 6f), (PropertyQuery.MaxHealth, 7f), ((PropertyQuery)40, 8f),
        };
        var manager = _fixture.Injected(Asset(isSaveable, rows));

        // Runs past the lowest number in the table, -3, and the highest, 99, and through the gaps
        // between, so a lookup indexed by number is tried outside its bounds too.
        for (int number = -5; number <= 120; number++)
        {
            var query = (PropertyQuery)number;
            // A plain search gives the expected row: Health is found at index 1 with 2, not at
            // index 4 with 5. A result of -1 means no row, and GetProperty must then give null.
            int first = Array.FindIndex(rows, r => r.Item1 == query);
            var row = manager.GetProperty(query);
            if (first < 0) Assert.Null(row);
            else Assert.Equal((query, rows[first].Item2), (row.PropertyQuery, row.PermanentValue));
        }
    }

    [Fact]
    public void SetPropertyPermanently_on_a_saveable_asset_updates_the_live_row_and_the_record_and_announces_nothing()
    {
        var asset = Asset(true, (PropertyQuery.Health, 100f), (PropertyQuery.Damage, 5f));
        var manager = _fixture.Injected(asset);
        // Puts the temporary value at 2 first, to show that a permanent change overwrites it as
        // well: both values read 7 afterwards.
        manager.SetPropertyTemporarily(PropertyQuery.Damage, 2f);
        // The temporary change above was announced; it is cleared away so that the empty list
        // below speaks for the permanent change alone.
        _fixture.Published.Clear();

        manager.SetPropertyPermanently(PropertyQuery.Damage, 7f);

        // Single fails on a second Damage record, so the existing one must have been updated in
        // place.
        var record = _fixture.Records.Single(r => r.PropertyData.PropertyQuery == PropertyQuery.Damage);
        Assert.Equal((PropertyQuery.Damage, 7f, 7f, 0), PropertyFixture.Values(manager.GetProperty(PropertyQuery.Damage)));
        Assert.Equal((PropertyQuery.Damage, 7f, 7f, 0), PropertyFixture.Values(record.PropertyData));
        Assert.Equal(2, _fixture.Records.Count);
        Assert.Empty(_fixture.Published);
        // The record holds the asset's row, so a later object of this kind starts from the new value.
        Assert.Equal(7f, _fixture.Injected(asset).GetProperty(PropertyQuery.Damage).TemporaryValue);
    }

    [Fact]
    public void SetPropertyPermanently_on_a_non_saveable_asset_touches_no_record()
    {
        var asset = Asset(false, (PropertyQuery.Damage, 5f));
        var manager = _fixture.Injected(asset);

        manager.SetPropertyPermanently(PropertyQuery.Damage, 7f);

        Assert.Equal((PropertyQuery.Damage, 7f, 7f, 0), PropertyFixture.Values(manager.GetProperty(PropertyQuery.Damage)));
        // The asset keeps its 5, so the permanent change lasts no longer than this manager and a
        // later one starts from 5 again.
        Assert.Equal(5f, asset.PropertySaveDatas[0].PermanentValue);
        Assert.Empty(_fixture.Records);
        Assert.Empty(_fixture.Published);
    }

    [Fact]
    public void GetProperty_gives_null_for_a_missing_query_and_for_everything_before_injection()
    {
        var asset = Asset(false, (PropertyQuery.Health, 100f));

        // The constructor alone builds no rows; they come with injection, and until then a lookup
        // gives null instead of failing.
        Assert.Null(new CharacterPropertyManager(asset).GetProperty(PropertyQuery.Health));
        Assert.Null(_fixture.Injected(asset).GetProperty(PropertyQuery.Speed));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Setting_a_missing_query_fails_to_the_caller_naming_it_and_changes_and_announces_nothing(bool temporarily, bool injected)
    {
        // The table has no AttackSpeed row, so the query is missing after injection as well as
        // before it.
        var asset = Asset(true, (PropertyQuery.Health, 100f));
        var manager = injected ? _fixture.Injected(asset) : new CharacterPropertyManager(asset);
        // 1 for an injected manager, which has recorded its Health row, and 0 for one that was not
        // injected.
        var recordsBefore = _fixture.Records.Count;

        // The call is wrapped and not yet run, so that Assert.Throws can catch its exception. That
        // check wants exactly KeyNotFoundException, not a type derived from it.
        Action set = temporarily
            ? () => manager.SetPropertyTemporarily(PropertyQuery.AttackSpeed, 2f)
            : () => manager.SetPropertyPermanently(PropertyQuery.AttackSpeed, 2f);

        var error = Assert.Throws<KeyNotFoundException>(set);
        Assert.Contains(nameof(PropertyQuery.AttackSpeed), error.Message);
        Assert.Empty(_fixture.Published);
        Assert.Equal(recordsBefore, _fixture.Records.Count);
        // The failed call must leave the rows that do exist alone: the asset's Health still reads
        // 100 for both values.
        Assert.Equal((PropertyQuery.Health, 100f, 100f, 0), PropertyFixture.Values(asset.PropertySaveDatas[0]));
    }
}
