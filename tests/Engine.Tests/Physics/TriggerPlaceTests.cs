using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// The trigger search knows each collider by a place it keeps while in the world, and a place given up is
/// given out again: a contact follows the collider, never the place it held.
/// </summary>
public class TriggerPlaceTests
{
    private static (BoxCollider Car, List<string> Journal) CarWithJournal(HeadlessHost host)
    {
        var journal = new List<string>();
        var car = Shape<BoxCollider>("car", Vector3.Zero, trigger: true);
        Body(car, kinematic: true);
        car.GameObject.AddComponent<ContactJournal>().Journal = journal;
        return (car, journal);
    }

    private static CapsuleCollider Enemy(string name, List<string> journal)
    {
        var enemy = Shape<CapsuleCollider>(name, new Vector3(0.5f, 0f, 0f));
        enemy.GameObject.AddComponent<ContactJournal>().Journal = journal;
        return enemy;
    }

    [Fact]
    public void A_newcomer_taking_the_place_of_one_destroyed_in_the_same_frame_begins_a_contact_of_its_own()
    {
        using var host = new HeadlessHost();
        var (_, journal) = CarWithJournal(host);
        var first = Enemy("first", journal);
        host.Step(2);

        // Gone at once, and a newcomer made where it stood before the next step: it is handed the place
        // the first one gave up, which the car's contact with the first one still notes.
        EngineObject.DestroyImmediate(first.GameObject);
        Enemy("second", journal);
        journal.Clear();
        host.Step();
        // The exit names a collider that is gone.
        Assert.Equal(new[] { "car exit ", "car enter second", "second enter car" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "car stay second", "second stay car" }, journal);
        Assert.Equal(1, host.World.Physics.TriggerContactCount);
        host.VerifyFailures();
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_between_two_steps_keeps_its_contact()
    {
        using var host = new HeadlessHost();
        var (_, journal) = CarWithJournal(host);
        var enemy = Enemy("enemy", journal);
        // Another collider comes and goes meanwhile, so places are given up and given out around it.
        var passer = Enemy("passer", journal);
        host.Step(2);

        enemy.Enabled = false;
        EngineObject.DestroyImmediate(passer.GameObject);
        Enemy("newcomer", journal);
        enemy.Enabled = true;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "car stay enemy", "enemy stay car", "car exit ", "car enter newcomer", "newcomer enter car" }, journal);
        Assert.Equal(2, host.World.Physics.TriggerContactCount);
        host.VerifyFailures();
    }
}
