namespace Engine.Injection;

/// <summary>A start-up entry point: the container calls <see cref="Start"/> once, after its scope is built.</summary>
public interface IStartable
{
    void Start();
}
