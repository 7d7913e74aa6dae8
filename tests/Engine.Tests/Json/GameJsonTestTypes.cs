/*
 * Declares the object graph that the JSON tests fill, write and read back. SampleData is the root:
 * it inherits Version from SampleDataBase and nests plain serializable classes, down to the rows
 * inside SampleSaves. Its members mix public, marked, unmarked, excluded and readonly fields, so a
 * single text shows which of them count as saved state. Declaration order matters, because the
 * tests compare property names in the order they are written.
 */
using Engine;

namespace Engine.Tests.Json;

// Shapes of the game's saved data: an asset of records, a list of rows built only through constructors
// with arguments, auto-properties kept in serialized fields, an enumeration, and an asset reference.

public enum SampleQuery { None = 0, Damage = 3, Speed = 22 }

public abstract class SampleDataBase : DataAsset
{
    public int Version;
}

public sealed class SampleData : SampleDataBase
{
    public SampleSettings Settings;
    public SampleProgress Progress;
    public SampleTutorial Tutorial;
    public SampleSaves Saves;
    public SampleQuery Favourite;
    public string Note;
    public SampleConfig Config;                       // an asset reference: content, not save
    [field: Serialized] public float Speed { get; set; }
    [Serialized] private int _hidden;                 // private, but marked
    private int _coins;                               // private and unmarked: memory only
    [NotSerialized] public int Scratch;
    [NonSerialized] public int Cached;
    /// <summary>
    /// Public but readonly: the member names expected in the text leave it out.
    /// </summary>
    public readonly int Fixed = 7;

    /// <summary>
    /// Has no storage of its own, so the text carries the value once, under the field's name
    /// _hidden.
    /// </summary>
    public int Hidden { get => _hidden; set => _hidden = value; }
    public int Coins { get => _coins; set => _coins = value; }
}

public sealed class SampleConfig : DataAsset
{
    public int Value;
}

[Serializable]
public class SampleSettings
{
    public bool IsCloseVibration;
    public bool IsCloseSound;
}

[Serializable]
public class SampleProgress
{
    /// <summary>
    /// A record read from text without mapCount ends up with this 2, whatever the replaced record
    /// held.
    /// </summary>
    public int mapCount = 2;
    public int Level;
    public List<SampleLevel> LevelInfos = new();
}

[Serializable]
public class SampleLevel
{
    public int Level;
    public bool IsOpen;
}

[Serializable]
public class SampleTutorial
{
    public bool IsCompleted;
    public int Section;
}

[Serializable]
public class SampleSaves
{
    [field: Serialized] public List<SampleRecord> Records { get; private set; } = new();
}

[Serializable]
public class SampleRecord
{
    public string Id;
    public SampleRow Row;

    public SampleRecord(string id, SampleRow row)
    {
        Id = id;
        Row = row;
    }
}

[Serializable]
public class SampleRow
{
    [field: Serialized] public SampleQuery Query { get; private set; }
    [field: Serialized] public float PermanentValue { get; private set; }
    [field: Serialized] public float TemporaryValue { get; private set; }
    /// <summary>
    /// Not a constructor argument, so it stays 0 unless an object initializer or the text sets it.
    /// </summary>
    [field: Serialized] public int Level { get; set; }

    public SampleRow(SampleQuery query, float permanentValue, float temporaryValue)
    {
        Query = query;
        PermanentValue = permanentValue;
        TemporaryValue = temporaryValue;
    }
}
