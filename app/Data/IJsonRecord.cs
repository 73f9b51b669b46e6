using System.Text.Json;

namespace App.Data;

/// <summary>A record the save files hold: it writes its own JSON form, members in declaration order.</summary>
public interface IJsonRecord
{
    void WriteJson(Utf8JsonWriter writer);
}

/// <summary>A record the save files can also read back.</summary>
public interface IJsonRecord<TSelf> : IJsonRecord
    where TSelf : class, IJsonRecord<TSelf>
{
    /// <summary>
    /// Reads the record, the reader on its first token. Members present are filled, missing ones keep the value of an
    /// empty record and unknown ones are ignored; a value of the wrong kind throws a <see cref="JsonException"/>.
    /// </summary>
    static abstract TSelf ReadJson(ref Utf8JsonReader reader);
}
