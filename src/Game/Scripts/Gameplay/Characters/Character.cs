using Engine;

namespace Characters;

// Everything that fights: enemies, the gun holders on the trains and the main base.
public class Character : GameBehaviour
{
}
