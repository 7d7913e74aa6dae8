namespace AI.Base.Interfaces;

/// <summary>One behaviour of an AI. The machine holds states by reference and never creates or copies them.</summary>
public interface IState
{
    /// <summary>One frame of the state's work, while it is the current state.</summary>
    void Tick();

    void OnEnter();

    void OnExit();
}
