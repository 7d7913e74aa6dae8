namespace Content;

/// <summary>The four kinds of train the arena knows; each engine pulls wagons whose gun holders match it.</summary>
public enum EngineKind
{
    Debug,
    Electric,
    Flame,
    Rocket,
}
