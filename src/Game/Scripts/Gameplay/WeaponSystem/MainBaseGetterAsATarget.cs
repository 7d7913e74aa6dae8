using Characters;
using Characters.BaseSystem;
using Engine.Injection;

/// <summary>Hands the flame and arc holders their target: always the main base.</summary>
public class MainBaseGetterAsATarget
{
    public Character CurrentTarget { get; private set; }
    private MainBase _mainBase;

    [Inject]
    private void Inject(MainBase mainBase)
    {
        _mainBase = mainBase;
    }

    public bool HasValidTarget => CurrentTarget != null && !CurrentTarget.IsCharacterDead;

    /// <summary>The argument is whatever the holder's own search found; the target is the main base all the same.</summary>
    public void UpdateTarget(Character character)
    {
        CurrentTarget = _mainBase;
    }
}
