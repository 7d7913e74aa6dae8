using System.Numerics;
using AI.Base.Interfaces;
using Characters;
using Characters.BaseSystem;
using Characters.Enemy;
using Engine;
using WeaponSystem.MeleeWeapons;

namespace AI.EnemyStates;

// Heads for the main base until the model stands within its weapon's reach.
public class WalkingTowardsEnemy : IState
{
    // Slack on the weapon range, so an enemy at the edge of its reach does not stop and start.
    private const float RangeMargin = 0.1f;
    private const float SpeedSmoothRate = 2.0f;

    private readonly MainBase _mainBase;
    private readonly CharacterDataHolder _characterDataHolder;
    private readonly EnemyMovementController _enemyMovementController;
    private readonly Transform _modelTransform;
    private readonly WorldText _aiText;
    private Character _enemy;

    public WalkingTowardsEnemy(MainBase mainBase, CharacterDataHolder characterDataHolder, EnemyMovementController enemyMovementController,
        Transform modelTransform, WorldText aiText)
    {
        _mainBase = mainBase;
        _characterDataHolder = characterDataHolder;
        _enemyMovementController = enemyMovementController;
        _modelTransform = modelTransform;
        _aiText = aiText;
    }

    public void Tick()
    {
        // Read every tick: a weapon asset tuned during play takes effect at once.
        float range = ((WeaponSO)_characterDataHolder.Weapon.ObjectUIIdentifierSo).MinimumRange;
        var target = _enemy.Transform.Position;
        if (Vector3.Distance(_modelTransform.Position, target) > range + RangeMargin)
        {
            _enemyMovementController.MoveCharacter(target, false);
            _enemyMovementController.IncreaseSpeedSmoothly(SpeedSmoothRate);
        }
        else
        {
            _enemyMovementController.StopCharacter(false);
        }
    }

    public void OnEnter()
    {
        _aiText.Text = "Walking Towards Enemy";
        _enemy = _mainBase;
    }

    public void OnExit()
    {
    }
}
