using AI.Base.Interfaces;
using Characters.Enemy;
using Engine;

namespace AI.EnemyStates;

// Stands still with physics on; for enemies that pause, none of the built-in ones does.
public class Waiting : IState
{
    private readonly EnemyMovementController _enemyMovementController;

    public Waiting(EnemyMovementController enemyMovementController)
    {
        _enemyMovementController = enemyMovementController;
    }

    public void Tick()
    {
        Log.Info("Waiting");
    }

    public void OnEnter()
    {
        _enemyMovementController.StopCharacter(true);
    }

    public void OnExit()
    {
    }
}
