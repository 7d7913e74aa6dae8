using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>What a sphere's search hands over beside each collider: the first of a kind of component on its object.</summary>
internal sealed class Owner : Component
{
}

/// <summary>
/// A sphere's search can hand over, beside each collider, what its object carries of one kind, kept from
/// earlier searches; whatever happened to the object, its components or its parents since, the answer is
/// the one a look at each live collider and its object would give.
/// </summary>
public class SearchOwnerTests
{
    public static TheoryData<string> Changes => new()
    {
        "owner destroyed at once",
        "owner destroyed and another added",
        "none at first, one added",
        "a second added beside the first",
        "owner destroyed at the end of the frame",
        "object switched off",
        "object switched off and on again",
        "parent switched off",
        "parent switched off and on again",
        "moved under a switched-off parent",
        "moved from a switched-off parent to the top",
        "collider switched off",
        "object destroyed at once",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_search_hands_over_the_owner_a_fresh_look_would_find_after(string change)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var off = new GameObject("switched-off parent");
        off.SetActive(false);
        var all = new List<Collider>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject($"c{i}", parent.Transform);
            go.Transform.Position = new Vector3(i * 0.3f, 0, 0);
            all.Add(go.AddComponent<SphereCollider>());
            if (change != "none at first, one added" || i % 2 == 0) go.AddComponent<Owner>();
        }
        var changed = all[3].GameObject;
        var results = new List<Collider>();
        var owners = new List<Owner>();
        host.World.Physics.OverlapSphere(Vector3.Zero, 5f, results, owners);
        Assert.Equal(all, results);

        switch (change)
        {
            case "owner destroyed at once": EngineObject.DestroyImmediate(changed.GetComponent<Owner>()); break;
            case "owner destroyed and another added":
                EngineObject.DestroyImmediate(changed.GetComponent<Owner>());
                changed.AddComponent<Owner>();
                break;
            case "none at first, one added": changed.AddComponent<Owner>(); break;
            case "a second added beside the first": changed.AddComponent<Owner>(); break;
            case "owner destroyed at the end of the frame":
                EngineObject.Destroy(changed.GetComponent<Owner>());
                AssertAsALookFinds(host, all, results, owners); // still there until the frame ends
                host.Step();
                break;
            case "object switched off": changed.SetActive(false); break;
            case "object switched off and on again":
                changed.SetActive(false);
                AssertAsALookFinds(host, all, results, owners);
                changed.SetActive(true);
                break;
            case "parent switched off": parent.SetActive(false); break;
            case "parent switched off and on again":
                parent.SetActive(false);
                AssertAsALookFinds(host, all, results, owners);
                parent.SetActive(true);
                break;
            case "moved under a switched-off parent": changed.Transform.SetParent(off.Transform, true); break;
            case "moved from a switched-off parent to the top":
                changed.Transform.SetParent(off.Transform, true);
                AssertAsALookFinds(host, all, results, owners);
                changed.Transform.SetParent(null, true);
                break;
            case "collider switched off": all[3].Enabled = false; break;
            case "object destroyed at once": EngineObject.DestroyImmediate(changed); break;
        }

        AssertAsALookFinds(host, all, results, owners);
        host.VerifyFailures();
    }

    private static void AssertAsALookFinds(HeadlessHost host, List<Collider> all, List<Collider> results, List<Owner> owners)
    {
        int count = host.World.Physics.OverlapSphere(Vector3.Zero, 5f, results, owners);
        var live = all.Where(c => c != null && c.IsLive).ToList();
        Assert.Equal(live, results);
        Assert.Equal(live.Count, count);
        // The very component a look-up gives, destroyed ones passed by, the first of several.
        Assert.Equal(live.Select(c => c.GetComponent<Owner>()), owners);
    }
}
