using Newtonsoft.Json;

namespace Engine;

/// <summary>A save text that could not be read into the game's records: malformed, of the wrong shape, or holding a value of the wrong kind.</summary>
public sealed class GameJsonException : JsonException
{
    public GameJsonException(string message, Exception innerException = null) : base(message, innerException) { }
}
