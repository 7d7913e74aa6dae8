using PerkSystem;

// One row of the level table: the group that the level's offers are drawn from.
[Serializable]
public class PerkByLevel
{
    public int Level;
    public PerkGroupHolder PerkGroup;
}
