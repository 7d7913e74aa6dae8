namespace Characters.Enemy;

// An enemy that walks towards the main base, attacks it, and is crushed or knocked back by the trains.
public abstract class EnemyBehaviour : Character
{
}
