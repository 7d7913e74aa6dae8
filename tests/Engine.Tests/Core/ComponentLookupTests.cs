/*
 * Checks that asking an object for a component by type gives the first live match, whatever was
 * added, destroyed or asked before. The theory reads a string of steps, applies each to one
 * object, then compares LookUp, which goes through GetComponent, with Walk, which scans the
 * component list afresh. The two facts cover destroyed objects, copies of templates and the
 * transform each component reports.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Soldier and Medic share this base, so either can answer a look-up for Body, and the answer must
/// change when the first of them goes.
/// </summary>
internal class Body : GameBehaviour
{
}

internal sealed class Soldier : Body
{
}

internal sealed class Medic : Body
{
}

public class ComponentLookupTests
{
    /// <summary>
    /// A name here needs its own arm in both LookUp and Walk; without one it falls to the default
    /// arm, as Enrolled does, and is tested as IEnrolled.
    /// </summary>
    private static readonly string[] Kinds = { "Behaviour", "Body", "Soldier", "Medic", "Box", "Enrolled" };

    // Each kind's look-up, each made right after a look-up of the primed kind (whose answer the object may
    // keep), against a walk of the component list.
    private static void AssertEveryLookUpFindsTheFirstLiveMatch(GameObject go, string primed)
    {
        foreach (var kind in Kinds)
        {
            // Repeated for each kind, because the look-up being checked may itself replace the
            // kept answer. Nothing is primed before the first ? step.
            if (primed != null) LookUp(go, primed);
            Assert.Same(Walk(go, kind), LookUp(go, kind));
        }
    }

    private static Component LookUp(GameObject go, string kind) => kind switch
    {
        "Behaviour" => go.GetComponent<Behaviour>(),
        "Body" => go.GetComponent<Body>(),
        "Soldier" => go.GetComponent<Soldier>(),
        "Medic" => go.GetComponent<Medic>(),
        "Box" => go.GetComponent<BoxCollider>(),
        _ => (Component)go.GetComponent<IEnrolled>(),
    };

    /// <summary>
    /// Gives null when nothing matches, so GetComponent must then give null too. Whether the object
    /// is active plays no part.
    /// </summary>
    private static Component Walk(GameObject go, string kind)
        => go.Components.FirstOrDefault(c => !c.IsDestroyed && kind switch
        {
            "Behaviour" => c is Behaviour,
            "Body" => c is Body,
            "Soldier" => c is Soldier,
            "Medic" => c is Medic,
            "Box" => c is BoxCollider,
            _ => c is IEnrolled,
        });

    [Theory]
    // what happens to the object between look-ups, step by step:
    // +Kind adds a component, -Kind destroys the first of that kind at the end of the frame, !Kind at once,
    // ?Kind asks for it (so the next step meets an answer it may keep), off switches the object off
    [InlineData("?Body +Soldier ?Body +Medic ?Medic ?Body -Soldier ?Body ?Soldier")]
    [InlineData("+Medic +Soldier ?Soldier ?Body !Medic ?Body ?Behaviour +Medic ?Medic")]
    [InlineData("+Soldier +Soldier ?Soldier -Soldier ?Soldier -Soldier ?Soldier +Soldier ?Soldier")]
    [InlineData("+Box ?Box +Soldier ?Body !Box ?Box +Box ?Box off ?Soldier ?Box")]
    public void A_look_up_answers_the_first_live_component_of_its_kind_whatever_was_asked_before(string steps)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("enemy");
        string primed = null;
        foreach (var step in steps.Split(' '))
        {
            string kind = step.TrimStart('+', '-', '!', '?');
            switch (step[0])
            {
                case '+':
                    go.AddComponent(kind switch { "Soldier" => typeof(Soldier), "Medic" => typeof(Medic), _ => typeof(BoxCollider) });
                    break;
                case '-':
                    EngineObject.Destroy(LookUp(go, kind));
                    host.Step();
                    break;
                case '!':
                    EngineObject.DestroyImmediate(LookUp(go, kind));
                    break;
                case '?':
                    // Stays in force for the steps that follow. In the first row Body is asked of
                    // an empty object, so +Soldier must turn that null into the soldier; later
                    // -Soldier must turn the soldier into the medic.
                    primed = kind;
                    LookUp(go, kind);
                    break;
                default:
                    go.SetActive(false);
                    break;
            }
            AssertEveryLookUpFindsTheFirstLiveMatch(go, primed);
        }
    }

    [Fact]
    public void A_destroyed_object_and_a_copy_of_a_looked_up_template_answer_for_themselves()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("enemy");
        var own = template.AddComponent<Soldier>();
        Assert.Same(own, template.GetComponent<Body>());

        // Copied after the template has answered for Body, so an answer carried over with the copy
        // would show up as the template's soldier.
        var copy = EngineObject.Instantiate(template);
        var copied = copy.GetComponent<Body>();
        Assert.NotSame(own, copied);
        Assert.Same(copy, copied.GameObject);

        Assert.Same(copied, copy.GetComponent<Body>());
        EngineObject.Destroy(copy);
        host.Step();
        Assert.Null(copy.GetComponent<Body>());
        Assert.Same(own, template.GetComponent<Body>());
    }

    [Fact]
    public void Every_component_reaches_its_own_objects_transform_on_templates_copies_and_added_later()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("soldier");
        template.AddComponent<Soldier>();
        new GameObject("arm", template.Transform).AddComponent<BoxCollider>();
        var copy = EngineObject.Instantiate(template);
        var medic = copy.Transform.GetChild(0).GameObject.AddComponent<Medic>();
        // The medic was added to the copied arm after copying; detaching the arm must leave both
        // its components on the same transform.
        copy.Transform.GetChild(0).SetParent(null); // moving an object keeps its transform

        foreach (var go in new[] { template, template.Transform.GetChild(0).GameObject, copy, medic.GameObject })
            foreach (var c in go.Components)
                Assert.Same(go.Transform, c.Transform);
        Assert.NotSame(template.Transform, copy.Transform);
    }
}
