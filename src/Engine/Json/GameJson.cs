using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Engine;

/// <summary>
/// The game's JSON: saves and loaded data travel as the engine's serialized fields in declared order,
/// enumerations as their numbers, no type names. Reading fills an existing object in place, the way a
/// save file is loaded back into the game data the whole application shares.
/// </summary>
public static class GameJson
{
    private static readonly JsonSerializerSettings IndentedSettings = CreateSettings(Formatting.Indented);
    private static readonly JsonSerializerSettings CompactSettings = CreateSettings(Formatting.None);

    // Texts stay texts (an id that looks like a date is not a date), and numbers keep the digits they were written with.
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace,
    };

    private static JsonSerializerSettings CreateSettings(Formatting formatting) => new()
    {
        ContractResolver = GameJsonContractResolver.Instance,
        Formatting = formatting,
        TypeNameHandling = TypeNameHandling.None,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        ConstructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
    };

    /// <summary>The JSON text of <paramref name="value"/>'s serialized fields; pretty-printed unless asked otherwise.</summary>
    public static string Serialize(object value, bool indented = true)
        => JsonConvert.SerializeObject(value, indented ? IndentedSettings : CompactSettings);

    /// <summary>
    /// Overwrites <paramref name="target"/> from <paramref name="json"/>: each member present replaces its
    /// field (lists and records with new objects), absent members leave their fields as they are, members
    /// that match no field are ignored. The whole text is read and converted before any field is set, so a
    /// text that fails leaves <paramref name="target"/> untouched.
    /// </summary>
    /// <exception cref="GameJsonException">The text is not JSON, not an object, or holds a value its field cannot take.</exception>
    public static void PopulateObject(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var root = Parse(json, type) as JObject
            ?? throw new GameJsonException($"Could not read JSON into {type.Name}: the text is not a JSON object.");

        var serializer = JsonSerializer.Create(CompactSettings);
        if (serializer.ContractResolver.ResolveContract(type) is not JsonObjectContract contract)
            throw new GameJsonException($"Could not read JSON into {type.Name}: it is not a record with fields.");

        var values = new List<(JsonProperty Property, object Value)>();
        foreach (var member in root.Properties())
        {
            var property = contract.Properties.GetProperty(member.Name, StringComparison.Ordinal);
            if (property == null || property.Ignored || !property.Writable) continue;
            try
            {
                values.Add((property, member.Value.ToObject(property.PropertyType!, serializer)));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                throw new GameJsonException($"Could not read JSON into {type.Name}: member \"{member.Name}\" at {member.Path}: {e.Message}", e);
            }
        }

        foreach (var (property, value) in values) property.ValueProvider!.SetValue(target, value);
    }

    /// <summary>
    /// <see cref="PopulateObject"/> for a file the game wrote itself: such a file never holds <c>null</c>
    /// (every record and list is written, a missing text as "") nor a number that is not finite, so a text
    /// holding either is broken, and refused before any field is set.
    /// </summary>
    /// <exception cref="GameJsonException">The text is broken, or would be for <see cref="PopulateObject"/>.</exception>
    public static void PopulateSavedObject(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = Parse(json, target.GetType());
        var broken = FindNullOrNonFinite(root);
        if (broken != null)
            throw new GameJsonException($"Could not read JSON into {target.GetType().Name}: member at \"{broken.Path}\" is {broken}, which no save holds.");
        PopulateObject(json, target);
    }

    private static JToken FindNullOrNonFinite(JToken token)
    {
        switch (token.Type)
        {
            case JTokenType.Null:
                return token;
            case JTokenType.Float:
                return double.IsFinite(token.Value<double>()) ? null : token;
            case JTokenType.String:
                // A number field reads "NaN" and "Infinity" from a text as well.
                var text = token.Value<string>();
                return text is "NaN" or "Infinity" or "-Infinity" ? token : null;
        }
        foreach (var child in token.Children())
        {
            var broken = FindNullOrNonFinite(child);
            if (broken != null) return broken;
        }
        return null;
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; a data asset is created as loading would and then filled.</summary>
    /// <exception cref="GameJsonException">The text is not JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string json)
    {
        if (typeof(DataAsset).IsAssignableFrom(typeof(T)))
        {
            var asset = DataAsset.Create(typeof(T));
            PopulateObject(json, asset);
            return (T)(object)asset;
        }

        var token = Parse(json, typeof(T));
        try
        {
            return token.ToObject<T>(JsonSerializer.Create(CompactSettings));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            throw new GameJsonException($"Could not read JSON into {typeof(T).Name}: {e.Message}", e);
        }
    }

    private static JToken Parse(string json, Type into)
    {
        if (json == null) throw new GameJsonException($"Could not read JSON into {into.Name}: there is no text.");
        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            var token = JToken.ReadFrom(reader, LoadSettings);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new GameJsonException($"Could not read JSON into {into.Name}: more text follows the value at line {reader.LineNumber}, position {reader.LinePosition}.");
            }
            return token;
        }
        catch (JsonReaderException e)
        {
            throw new GameJsonException($"Could not read JSON into {into.Name}: {e.Message}", e);
        }
    }
}
