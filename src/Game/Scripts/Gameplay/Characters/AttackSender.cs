using Events;

namespace Characters;

/// <summary>
/// Who swung, for the bus: each attacking state acts on its own character's swings only, so it listens for
/// that character's attack messages alone, and every one of them names the sender the same way.
/// </summary>
public static class AttackSender
{
    public static readonly Func<OnCharacterAttacked, object> Of = message => message.AttackedCharacter;
}
