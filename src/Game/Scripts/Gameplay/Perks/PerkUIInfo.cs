using System.Text.RegularExpressions;
using Engine;

namespace Perks;

// The look of a perk card, shared by every perk that wears it.
[AssetMenu("Scriptable Objects/Perks/Perk UI Info", nameof(PerkUIInfo), 0)]
public partial class PerkUIInfo : DataAsset
{
    [field: Serialized] public Sprite Background { get; private set; }
    [field: Serialized] public Color NameColor { get; private set; } = Color.White;
    [field: Serialized] public Color NewStatColor { get; private set; } = Color.White;

    [GeneratedRegex(@"\{([^}]+)\}")]
    private static partial Regex BracedStat();

    /// <summary>
    /// The card's text as rich text: each braced stat drops its braces and takes this look's stat colour,
    /// so "Deal {+20%} dmg" reads "Deal &lt;color=#FF8000&gt;+20%&lt;/color&gt; dmg" on an orange look.
    /// </summary>
    public string Highlight(string description)
    {
        if (string.IsNullOrEmpty(description)) return description ?? string.Empty;
        string open = "<color=#" + NewStatColor.ToHex() + ">";
        return BracedStat().Replace(description, match => open + match.Groups[1].Value + "</color>");
    }
}
