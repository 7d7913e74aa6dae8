namespace Engine.Injection;

/// <summary>A registration or resolution the container cannot carry out; the message names the types involved.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message) : base(message) { }
    public InjectionException(string message, Exception inner) : base(message, inner) { }
}
