using Engine;

namespace Trains;

// The car that drives a train along its track, crushing the enemies in its way.
public class TrainEngine : GameBehaviour
{
}
