/*
 * Pins down what copying a template yields: the same tree of objects, with references into the
 * template redirected to the copy, references outside it kept, and serializable values duplicated.
 * The behaviours declared first are fixtures holding the kinds of field and callback the tests
 * need. Each test opens a HeadlessHost, builds and fills a template, calls Instantiate and
 * compares the copy with its source. The order matters: fields are set on the template before
 * copying, since the copy's callbacks already run inside Instantiate when the template is active.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

internal sealed class SampleAsset : DataAsset
{
    public float Speed = 3f;
}

[Serializable]
internal sealed class Row
{
    public int Level;
    public List<string> Names = new();
}

/// <summary>A serializable value naming an object, as a weapon's output names one of its own zones.</summary>
[Serializable]
internal struct Slot
{
    public Slot(Transform point, Vector3 offset) { Point = point; Offset = offset; }
    /// <summary>
    /// The attribute targets the compiler-made backing field, so the copy has to reach a private
    /// field inside a struct, not just public ones.
    /// </summary>
    [field: Serialized] public Transform Point { get; private set; }
    public Vector3 Offset;
}

internal sealed class Slotted : GameBehaviour
{
    public List<Slot> Slots = new();
    public Slot Single;
}

/// <summary>
/// One field for each way a copy may treat a value; the copy test fills them all on a template and
/// checks each on the result.
/// </summary>
internal sealed class Linked : GameBehaviour
{
    public Transform Muzzle;            // inside the template: remapped
    public Linked Partner;              // sibling component inside: remapped
    public GameObject Outside;          // outside object: kept
    public SampleAsset Data;            // data asset: kept
    public Row Record = new();          // serializable record: copied
    public List<Transform> Points = new(); // list of inner references: copied and remapped
    [Serialized] private int _hidden;
    [field: Serialized] public int Stored { get; private set; }
    private int _plainPrivate = 5;      // not serialized: keeps the constructor's value
    public bool CreatedBeforeReturn;

    /// <summary>
    /// Sets the unserialized field to 99 as well, so a copy that reads 5 proves the value came from
    /// its own initializer and was not carried over.
    /// </summary>
    public void SetHidden(int v, int stored) { _hidden = v; Stored = stored; _plainPrivate = 99; }
    public int Hidden => _hidden;
    public int PlainPrivate => _plainPrivate;

    /// <summary>
    /// Runs only on live objects, so the flag tells whether creation was called back before
    /// Instantiate or SetActive returned.
    /// </summary>
    protected internal override void OnCreate() => CreatedBeforeReturn = true;
}

/// <summary>An object outside the template, so every copy writes to the same one.</summary>
internal sealed class LogBook : GameBehaviour
{
    public readonly List<string> Lines = new();
}

/// <summary>Writes each of its callbacks into one shared log, under its own name.</summary>
internal sealed class CallbackLog : GameBehaviour
{
    public string Label;
    public LogBook Book;

    /// <summary>
    /// Book is used without a null check, so label and book must already be copied when this first
    /// callback runs. On the template itself both are set after AddComponent, which works only
    /// because templates get no callbacks.
    /// </summary>
    protected internal override void OnCreate() => Book.Lines.Add(Label + ".create");
    protected internal override void OnEnabled() => Book.Lines.Add(Label + ".enable");
    protected internal override void OnStart() => Book.Lines.Add(Label + ".start");
    protected internal override void OnUpdate() => Book.Lines.Add(Label + ".update");
}

public class InstantiateTests
{
    [Fact]
    public void A_copy_keeps_the_template_s_shape_and_calls_back_children_first_in_the_template_s_order()
    {
        using var host = new HeadlessHost();
        var book = new GameObject("log").AddComponent<LogBook>();
        var log = book.Lines;
        // root (a, b) > first (c) > deep (d); root > second (e): every level, siblings, and two behaviours on one object
        var root = GameObject.CreateTemplate("root");
        var first = new GameObject("first", root.Transform);
        var deep = new GameObject("deep", first.Transform);
        var second = new GameObject("second", root.Transform);
        // Root appears twice to put two behaviours on one object; their order of adding, a then b,
        // is the order the copy must call them in.
        foreach (var (go, label) in new[] { (root, "a"), (root, "b"), (first, "c"), (deep, "d"), (second, "e") })
        {
            var b = go.AddComponent<CallbackLog>();
            b.Label = label;
            b.Book = book;
        }
        var linked = first.AddComponent<Linked>();
        linked.Muzzle = deep.Transform;
        // A component that refers to itself: the copy must point at itself, not back at the
        // template's component.
        linked.Partner = linked;

        var copy = EngineObject.Instantiate(root);
        // Children come before their parent, so d precedes c, and both precede e, the next
        // sibling; the root's a and b come last. Each behaviour is created and enabled before the
        // next one is created.
        Assert.Equal("d.create d.enable c.create c.enable e.create e.enable a.create a.enable b.create b.enable", string.Join(" ", log));

        log.Clear();
        host.Step();
        // The first frame runs every start before any update, both in the order of creation seen
        // above.
        Assert.Equal("d.start c.start e.start a.start b.start d.update c.update e.update a.update b.update", string.Join(" ", log));

        // Writes a tree as text, recursively: name, component types in order with any label, then
        // the children. Dropping "(Clone)" lets the copy's root match the template's, so a single
        // comparison covers names, components and nesting.
        static string Shape(Transform t) => t.GameObject.Name.Replace("(Clone)", "") + "["
            + string.Join(",", t.GameObject.GetComponents<Component>().Select(c => c.GetType().Name + (c is CallbackLog l ? ":" + l.Label : "")))
            + "](" + string.Join(" ", t.Children.Select(Shape)) + ")";
        Assert.Equal(Shape(root.Transform), Shape(copy.Transform));
        var copiedLink = copy.Transform.Find("first").GameObject.GetComponent<Linked>();
        // Both finds walk down the copy, so this fails if Muzzle still names the template's own
        // "deep".
        Assert.Same(copy.Transform.Find("first").Find("deep"), copiedLink.Muzzle);
        Assert.Same(copiedLink, copiedLink.Partner);
    }


    [Fact]
    public void Copy_remaps_inner_references_keeps_outer_ones_and_copies_records()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var asset = DataAsset.Create<SampleAsset>();
        var template = GameObject.CreateTemplate("gun");
        var muzzle = new GameObject("muzzle", template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 1, 2);
        var main = template.AddComponent<Linked>();
        var partner = muzzle.AddComponent<Linked>();
        main.Muzzle = muzzle.Transform;
        main.Partner = partner;
        main.Outside = outside;
        main.Data = asset;
        main.Record = new Row { Level = 4, Names = { "a" } };
        main.Points.Add(muzzle.Transform);
        main.SetHidden(7, 8);
        Assert.False(main.CreatedBeforeReturn); // templates are never called back

        // Copying through a component copies its whole object and returns the matching component
        // of the copy.
        var copy = EngineObject.Instantiate(main, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(main, copy);
        Assert.True(copy.CreatedBeforeReturn);
        Assert.NotSame(muzzle.Transform, copy.Muzzle);
        // The muzzle is the template's only child, so child 0 of the copy is its counterpart.
        Assert.Same(copy.Transform.GetChild(0), copy.Muzzle);
        Assert.Same(copy.Muzzle.GetComponent<Linked>(), copy.Partner);
        Assert.Same(outside, copy.Outside);
        Assert.Same(asset, copy.Data);
        Assert.NotSame(main.Record, copy.Record);
        Assert.Equal(4, copy.Record.Level);
        // The list within the record must be new too; a shallow copy of Row would share it, and a
        // change in one would show in the other.
        Assert.NotSame(main.Record.Names, copy.Record.Names);
        Assert.Equal(new[] { "a" }, copy.Record.Names);
        Assert.Same(copy.Muzzle, Assert.Single(copy.Points));
        Assert.Equal(7, copy.Hidden);
        Assert.Equal(8, copy.Stored);
        Assert.Equal(5, copy.PlainPrivate);
        // The muzzle keeps its local offset (0, 1, 2) below a root placed at (10, 0, 0) without
        // rotation, which gives (10, 1, 2).
        Assert.Equal(new Vector3(10, 1, 2), copy.Muzzle.Position);
        Assert.False(copy.GameObject.IsTemplate);
        Assert.Equal("gun(Clone)", copy.GameObject.Name);
        Assert.Same(host.World.Scenes.ActiveScene, copy.GameObject.Scene);
    }

    [Fact]
    public void Serializable_structs_naming_template_objects_point_at_the_copies()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("flamer");
        var nozzle = new GameObject("nozzle", template.Transform);
        var slotted = template.AddComponent<Slotted>();
        slotted.Slots.Add(new Slot(nozzle.Transform, new Vector3(1, 2, 3)));
        // This slot names an object outside the template, so one list holds both cases: the first
        // entry must be redirected and this one kept.
        slotted.Slots.Add(new Slot(outside.Transform, Vector3.UnitX));
        slotted.Single = new Slot(nozzle.Transform, Vector3.UnitY);

        var copy = EngineObject.Instantiate(slotted);

        var copiedNozzle = copy.Transform.GetChild(0);
        Assert.Same(copiedNozzle, copy.Slots[0].Point);
        Assert.Equal(new Vector3(1, 2, 3), copy.Slots[0].Offset);
        Assert.Same(outside.Transform, copy.Slots[1].Point);
        Assert.Same(copiedNozzle, copy.Single.Point);
        // Structs are copied by value, so redirecting the copy must not write through to the list
        // the template holds.
        Assert.Same(nozzle.Transform, slotted.Slots[0].Point); // the template keeps its own
        Assert.Same(nozzle.Transform, slotted.Single.Point);
    }

    [Fact]
    public void Copy_under_a_parent_takes_its_scene_and_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var template = GameObject.CreateTemplate("wagon");
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The pose passed in is in world space: the parent's offset of 5 and its quarter turn must
        // not shift the copy away from (1, 2, 3).
        AssertNear(new Vector3(1, 2, 3), copy.Transform.Position);
        var local = EngineObject.Instantiate(template, parent.Transform);
        // Without a pose the template's own local one is used. It is at the origin, so the copy
        // lands on its parent at (5, 0, 0).
        AssertNear(new Vector3(5, 0, 0), local.Transform.Position);
    }

    [Fact]
    public void Inactive_template_copy_is_created_only_when_activated()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("pooled");
        var l = template.AddComponent<Linked>();
        template.SetActive(false);
        // The copy inherits the template's inactive state, so creation is put off until
        // SetActive(true), which runs it before returning.
        var copy = EngineObject.Instantiate(l);
        Assert.False(copy.CreatedBeforeReturn);
        copy.GameObject.SetActive(true);
        Assert.True(copy.CreatedBeforeReturn);
    }

    /// <summary>
    /// Compares by distance rather than by component, and strictly: a gap equal to eps fails. The
    /// default suits single-precision results; callers with more rounding pass a wider one.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
