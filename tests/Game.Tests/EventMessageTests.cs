/*
 * Checks the message classes that travel over the event bus. Two tests build a few of them by hand
 * and look at null references and a passed list; the theory goes through the message types by
 * reflection against a table of parameters, properties and setters. For each row it compares the
 * shape first, then fills the constructor with distinct values from SampleValue and reads them
 * back through the properties. A message that gains, loses or renames a parameter or property
 * needs its row changed too.
 */
using System.Numerics;
using System.Reflection;
using Characters;
using Characters.Enemy;
using Engine;
using EventBusses;
using Events;
using PropertySystem;
using Trains;
using UI;

namespace Game.Tests;

public class EventMessageTests
{
    /// <summary>
    /// A concrete enemy for SampleValue to add to a game object. It is passed along and compared by
    /// reference, so it goes without an attacking state.
    /// </summary>
    private sealed class TestEnemy : EnemyBehaviour { protected override BaseAttacking CreateAttackingState() => null; }

    private sealed class TestIdentifier : ObjectUIIdentifierSO { }

    [Fact]
    public void Messages_with_null_references_reach_their_handlers_as_published()
    {
        var bus = new EventBus();
        var received = new List<object>();
        // The list's Add takes any object, so it can serve as the handler for all three message
        // types and keeps them in order of arrival.
        bus.Subscribe<OnEnemyCrushed>(received.Add);
        bus.Subscribe<OnCharacterDied>(received.Add);
        bus.Subscribe<OnLevelUpgraded>(received.Add);
        var crushed = new OnEnemyCrushed(null, new Vector3(1, 2, 3), null);
        var died = new OnCharacterDied(null);
        var levelled = new OnLevelUpgraded(null);

        bus.Publish(crushed);
        bus.Publish(died);
        bus.Publish(levelled);

        Assert.Equal(new object[] { crushed, died, levelled }, received);
        Assert.Null(crushed.CrushedEnemy);
        Assert.Equal(new Vector3(1, 2, 3), crushed.ImpactPoint);
    }

    [Fact]
    public void Train_property_upgrade_keeps_its_values_and_the_very_list()
    {
        var engines = new List<TrainEngine>();

        var message = new OnTrainPropertyUpgraded(PropertyQuery.Speed, 12.5f, engines);

        Assert.Equal(PropertyQuery.Speed, message.PropertyQuery);
        Assert.Equal(12.5f, message.NewValue);
        // The message holds the caller's own list and not a copy, so later changes to the list
        // show through the message.
        Assert.Same(engines, message.Engines);
    }

    // Constructor parameters in order; then the properties in declared order as Property=parameter:setting.
    [Theory]
    [InlineData(typeof(OnAllTrainsUpgraded), "propertyQuery multiplierValue", "PropertyQuery=propertyQuery:own MultiplierValue=multiplierValue:own")]
    [InlineData(typeof(OnBaseGotAttacked), "", "")]
    [InlineData(typeof(OnBaseDied), "", "")]
    [InlineData(typeof(OnCharacterAttacked), "attackedCharacter", "AttackedCharacter=attackedCharacter:own")]
    [InlineData(typeof(OnCharacterDeselected), "deselectedCharacter", "DeselectedCharacter=deselectedCharacter:own")]
    [InlineData(typeof(OnCharacterDied), "character", "Character=character:fixed")]
    [InlineData(typeof(OnCharacterSelected), "selectedCharacter", "SelectedCharacter=selectedCharacter:own")]
    [InlineData(typeof(OnCharacterSpawned), "character", "SpawnedCharacter=character:own")]
    [InlineData(typeof(OnCharacterUpgraded), "destroyedCharacter addedCharacter", "DestroyedCharacter=destroyedCharacter:own AddedCharacter=addedCharacter:own")]
    [InlineData(typeof(OnCoinCollectionIncreased), "coinCollectionPerSeconds", "CoinCollectionPerSeconds=coinCollectionPerSeconds:own")]
    [InlineData(typeof(OnCoinCountChanged), "currentCoinCount", "CurrentCoinCount=currentCoinCount:own")]
    [InlineData(typeof(OnEnemyBeingAttacked), "attackedEnemy enemyBeingAttackedPosition", "AttackedEnemy=attackedEnemy:own EnemyBeingAttackedPosition=enemyBeingAttackedPosition:own")]
    [InlineData(typeof(OnEnemyCrushed), "crushedEnemy impactPoint ragdollData", "CrushedEnemy=crushedEnemy:fixed ImpactPoint=impactPoint:fixed RagdollData=ragdollData:fixed")]
    [InlineData(typeof(OnEnemyKnockbacked), "knockbackedEnemy knockbackDirection knockbackData", "KnockbackedEnemy=knockbackedEnemy:fixed KnockbackDirection=knockbackDirection:fixed KnockbackData=knockbackData:fixed")]
    [InlineData(typeof(OnEngineSelected), "engine systemIndex wagonCount", "Engine=engine:fixed SystemIndex=systemIndex:fixed WagonCount=wagonCount:own")]
    [InlineData(typeof(OnLevelUpgraded), "perkActions", "PerkActions=perkActions:own")]
    [InlineData(typeof(OnNearbyEnemyFoundEvent), "enemy", "FoundEnemy=enemy:fixed")]
    [InlineData(typeof(OnPropertyUpgraded), "characterPropertyManager propertyQuery", "CharacterPropertyManager=characterPropertyManager:own PropertyQuery=propertyQuery:own")]
    [InlineData(typeof(OnTrainPropertyUpgraded), "propertyQuery newValue engines", "PropertyQuery=propertyQuery:own Engines=engines:own NewValue=newValue:own")]
    [InlineData(typeof(OnUpgradeButtonPressed), "", "")]
    [InlineData(typeof(OnWagonCreationSelected), "trainEngine wagonCountToSpawn", "TrainEngine=trainEngine:own WagonCountToSpawn=wagonCountToSpawn:own")]
    [InlineData(typeof(OnWeaponUpgraded), "weaponStagesSo damage baseDamage attackSpeed level objectUIIdentifierSo",
        "Stage=weaponStagesSo:open Damage=damage:open BaseDamage=baseDamage:open AttackSpeed=attackSpeed:open Level=level:open ObjectUIIdentifierSo=objectUIIdentifierSo:open")]
    public void Message_shape_and_constructor(Type messageType, string parameters, string properties)
    {
        // Kept until the test ends, as SampleValue creates game objects and data assets along the
        // way.
        using var host = new HeadlessHost();
        // Together with the next check this asks for a plain class: a struct has another base
        // type, and a record brings an interface with it.
        Assert.Equal(typeof(object), messageType.BaseType);
        Assert.Empty(messageType.GetInterfaces());
        Assert.Equal("Events", messageType.Namespace);

        // Looks at non-public constructors too, so a hidden second one fails the test.
        var constructor = Assert.Single(messageType.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
        var ctorParameters = constructor.GetParameters();
        Assert.Equal(parameters, string.Join(" ", ctorParameters.Select(p => p.Name)));

        var declared = messageType.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        // The parameter name in this text is taken from the table itself, so this line proves just
        // the names, order and setters of the properties. Whether the named parameter really fills
        // the property is settled by the values below.
        Assert.Equal(properties, string.Join(" ", declared.Select(p => $"{p.Name}={ParameterFilling(p, properties)}:{SettingOf(p)}")));

        // Distinct values per parameter, so a parameter stored in the wrong property shows.
        var arguments = ctorParameters.Select((p, i) => SampleValue(p.ParameterType, i)).ToArray();
        var message = constructor.Invoke(arguments);
        foreach (var property in declared)
        {
            // The names may differ, as with SpawnedCharacter, which is filled by "character", so
            // the table and not the property name leads to the argument.
            var index = Array.FindIndex(ctorParameters, p => p.Name == ParameterFilling(property, properties));
            AssertSameValue(arguments[index], property.GetValue(message));
        }

        // Open properties take a new value from anyone; the others offer nothing to change them with.
        foreach (var property in declared.Where(p => SettingOf(p) == "open"))
        {
            // The 50 lies well past the parameter positions, which end at 5, so the new number
            // differs from those passed to the constructor: an int becomes 150, a float 50.25.
            var replacement = SampleValue(property.PropertyType, 50);
            property.SetValue(message, replacement);
            AssertSameValue(replacement, property.GetValue(message));
        }
    }

    private static string SettingOf(PropertyInfo property)
    {
        // Asks for non-public setters as well; otherwise a private one would look like none and
        // "own" would read as "fixed".
        var setter = property.GetSetMethod(nonPublic: true);
        if (setter == null) return "fixed";
        // "other" stands for setters such as protected or internal ones. No row lists it, so such
        // a property fails the comparison.
        return setter.IsPublic ? "open" : setter.IsPrivate ? "own" : "other";
    }

    private static string ParameterFilling(PropertyInfo property, string table)
    {
        // The "=" in the search keeps a property from matching a longer name that begins with its
        // own.
        var entry = table.Split(' ').FirstOrDefault(e => e.StartsWith(property.Name + "="));
        // "Damage=damage:open" splits into Damage, damage and open, and the middle part is
        // returned. A property missing from the table gives "?", which makes the comparison of
        // shapes fail.
        return entry?.Split('=', ':')[1] ?? "?";
    }

    /// <summary>
    /// Makes a non-null value for a parameter type. Numbers, vectors and queries depend on the
    /// position, so two ints at 3 and 4 become 103 and 104 and a swap shows; objects are new on
    /// each call and differ by reference.
    /// </summary>
    private static object SampleValue(Type type, int i)
    {
        if (type == typeof(int)) return 100 + i;
        if (type == typeof(float)) return 0.25f + i;
        if (type == typeof(Vector3)) return new Vector3(i, i + 1, i + 2);
        // Starts at 1, so a query that was never stored, and so still has its default of 0, is not
        // taken for the right one.
        if (type == typeof(PropertyQuery)) return (PropertyQuery)(i + 1);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(type);
        if (type == typeof(CharacterPropertyManager)) return new CharacterPropertyManager(DataAsset.Create<CharacterPropertiesSO>());
        // Must stand before the general Component case, which would try to add EnemyBehaviour
        // itself and not the test class. The identifier asset below comes before the general
        // DataAsset case in the same way.
        if (type == typeof(EnemyBehaviour)) return GameObject.CreateTemplate("enemy" + i).AddComponent<TestEnemy>();
        if (typeof(Component).IsAssignableFrom(type)) return GameObject.CreateTemplate("object" + i).AddComponent(type);
        if (type == typeof(ObjectUIIdentifierSO)) return DataAsset.Create<TestIdentifier>();
        if (typeof(DataAsset).IsAssignableFrom(type)) return DataAsset.Create(type);
        // A message with a new kind of parameter stops here until a sample is added for it.
        throw new InvalidOperationException("no sample for " + type);
    }

    private static void AssertSameValue(object expected, object actual)
    {
        // Value types are boxed anew when read through reflection, so they can be compared by
        // value only. Anything else must be the very object that was passed in.
        if (expected.GetType().IsValueType) Assert.Equal(expected, actual);
        else Assert.Same(expected, actual);
    }
}
