namespace PropertySystem;

// The live numeric properties (health, speed, damage...) of one character or train engine.
public class CharacterPropertyManager
{
}
