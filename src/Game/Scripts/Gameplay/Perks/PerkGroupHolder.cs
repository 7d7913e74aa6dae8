using Engine;
using Perks.PerkActions;

namespace PerkSystem;

// The perks one level can offer; an offer is a random handful of them.
[AssetMenu("Scriptable Objects/Perks/Perk Group", nameof(PerkGroupHolder))]
public class PerkGroupHolder : DataAsset
{
    public List<PerkAction> Perks;

    /// <summary>At most <paramref name="count"/> perks in random order; a perk listed twice may come twice.</summary>
    public List<PerkAction> GetRandomPerks(int count)
    {
        var drawn = new List<PerkAction>();
        if (Perks == null) return drawn;

        // One key per entry, drawn in list order; the stable sort keeps list order on equal keys.
        var keyed = new List<(float Key, PerkAction Perk)>(Perks.Count);
        foreach (var perk in Perks) keyed.Add((GameRandom.Value, perk));
        foreach (var entry in keyed.OrderBy(e => e.Key))
        {
            if (drawn.Count == count) break;
            drawn.Add(entry.Perk);
        }
        return drawn;
    }
}
