namespace _Main.Project.Scripts.Utils;

/// <summary>Object tags that scenes and code must spell the same way.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
}
