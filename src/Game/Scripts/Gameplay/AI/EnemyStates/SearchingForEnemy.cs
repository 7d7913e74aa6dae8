using AI.Base.Interfaces;
using Characters.Enemy;
using Engine;

namespace AI.EnemyStates;

// A state for enemies that look for a target before walking; no built-in enemy uses it.
public class SearchingForEnemy : IState
{
    private readonly EnemyMovementController _enemyMovementController;

    public SearchingForEnemy(EnemyMovementController enemyMovementController)
    {
        _enemyMovementController = enemyMovementController;
    }

    public void Tick()
    {
        Log.Info("Searcing for enemy");
    }

    public void OnEnter()
    {
    }

    public void OnExit()
    {
    }
}
