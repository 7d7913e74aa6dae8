/*
 * Builds perks, perk groups and looks as in-memory assets, setting the few fields the tests read,
 * so that a test can state its level table in a line or two.
 */
using Engine;
using Perks;
using Perks.PerkActions;
using PerkSystem;

namespace Game.Tests.Perks;

/// <summary>Perk assets made the way the content makes them, with only what a test looks at.</summary>
internal static class PerkFactory
{
    public static UpgradeAllTrains Named(string name)
        => DataAsset.Create<UpgradeAllTrains>(name).Set("PerkName", name).Set("Description", name + " {+1}");

    /// <summary>
    /// Numbers start at 0: Many(2) gives perk0 and perk1.
    /// </summary>
    public static List<PerkAction> Many(int count, string prefix = "perk")
    {
        var perks = new List<PerkAction>(count);
        for (int i = 0; i < count; i++) perks.Add(Named(prefix + i));
        return perks;
    }

    public static PerkGroupHolder Group(string name, params PerkAction[] perks)
    {
        var group = DataAsset.Create<PerkGroupHolder>(name);
        // The list is a copy, so the caller's array and the group can change apart.
        group.Perks = new List<PerkAction>(perks);
        return group;
    }

    public static PerkUIInfo Look(Color statColor) => DataAsset.Create<PerkUIInfo>("Look").Set("NewStatColor", statColor);
}
