/*
 * Converts a UserData to and from JSON through System.Text.Json. Read parses the whole value into
 * a document, then copies each known member into a fresh object through a helper that checks its
 * kind. Write emits the private fields under the same names, which it can reach because the
 * converter is nested in UserData. A name changed in only one of the two methods loses that field
 * without an error, since Read passes over names it does not know.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace App;

public sealed partial class UserData
{
    /// <summary>
    /// The stored form: one member per persisted field, in declaration order, named after the field. Reading fills
    /// the members present (a missing one keeps the value of an empty object) and ignores unknown ones; a member of
    /// the wrong kind makes the whole text "not a UserData".
    /// </summary>
    internal sealed class JsonForm : JsonConverter<UserData>
    {
        public override UserData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Parsing moves the reader to the end of this value, where a converter must leave it.
            // The document is disposed on return, so only copied texts, numbers and lists may go
            // into the result.
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            // The serializer answers null for a reference type itself unless HandleNull is
            // overridden, so this serves direct calls.
            if (root.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the user data is " + root.ValueKind + ", not an object");
            }

            // Starts from the field initializers, not from CreateDefault: without "m_BgmVolume"
            // the volume is 0, not 0.5.
            var data = new UserData();
            // Members may come in any order; if a name occurs twice, the later value wins.
            foreach (var member in root.EnumerateObject())
            {
                var value = member.Value;
                switch (member.Name)
                {
                    case "m_UserName":
                        data.m_UserName = ReadString(value, member.Name);
                        break;
                    case "m_UserId":
                        data.m_UserId = ReadString(value, member.Name);
                        break;
                    case "m_IsReviewed":
                        data.m_IsReviewed = ReadBool(value, member.Name);
                        break;
                    case "m_IsOpenNewsEveryoneStage":
                        data.m_IsOpenNewsEveryoneStage = ReadBool(value, member.Name);
                        break;
                    case "m_CharacterId":
                        data.m_CharacterId = ReadInt(value, member.Name);
                        break;
                    case "m_ClearStageIndex":
                        data.m_ClearStageIndex = ReadInt(value, member.Name);
                        break;
                    case "m_BgmVolume":
                        data.m_BgmVolume = ReadFloat(value, member.Name);
                        break;
                    case "m_SeVolume":
                        data.m_SeVolume = ReadFloat(value, member.Name);
                        break;
                    case "m_Language":
                        // The cast accepts any integer; for a number without its own case,
                        // TextMasterData.GetText falls back to English.
                        data.m_Language = (LanguageType)ReadInt(value, member.Name);
                        break;
                    case "m_SkippedStageIndexList":
                        data.m_SkippedStageIndexList = ReadIntList(value, member.Name);
                        break;
                    case "m_ReleasedCharacterIdList":
                        data.m_ReleasedCharacterIdList = ReadIntList(value, member.Name);
                        break;
                    case "m_ClearedEveryoneStageIdList":
                        data.m_ClearedEveryoneStageIdList = ReadIntList(value, member.Name);
                        break;
                }
            }

            return data;
        }

        public override void Write(Utf8JsonWriter writer, UserData value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteString("m_UserName", value.m_UserName);
            writer.WriteString("m_UserId", value.m_UserId);
            writer.WriteBoolean("m_IsReviewed", value.m_IsReviewed);
            writer.WriteBoolean("m_IsOpenNewsEveryoneStage", value.m_IsOpenNewsEveryoneStage);
            writer.WriteNumber("m_CharacterId", value.m_CharacterId);
            writer.WriteNumber("m_ClearStageIndex", value.m_ClearStageIndex);
            // WriteNumber throws on NaN or infinity, so the volumes must be finite by the time
            // they get here.
            writer.WriteNumber("m_BgmVolume", value.m_BgmVolume);
            writer.WriteNumber("m_SeVolume", value.m_SeVolume);
            // Stored as its number, so renumbering LanguageType would change the language of
            // existing saves.
            writer.WriteNumber("m_Language", (int)value.m_Language);
            WriteIntList(writer, "m_SkippedStageIndexList", value.m_SkippedStageIndexList);
            WriteIntList(writer, "m_ReleasedCharacterIdList", value.m_ReleasedCharacterIdList);
            WriteIntList(writer, "m_ClearedEveryoneStageIdList", value.m_ClearedEveryoneStageIdList);
            writer.WriteEndObject();
        }

        /// <summary>
        /// An empty list is written as [], which ReadIntList turns back into an empty list.
        /// </summary>
        private static void WriteIntList(Utf8JsonWriter writer, string name, List<int> list)
        {
            writer.WriteStartArray(name);
            foreach (var n in list)
            {
                writer.WriteNumberValue(n);
            }

            writer.WriteEndArray();
        }

        // A null text reads as empty: a hand-edited or older file may say so, and an empty name is a valid state.
        private static string ReadString(JsonElement value, string name) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? string.Empty,
            JsonValueKind.Null => string.Empty,
            _ => throw WrongKind(name, value, "a text"),
        };

        /// <summary>
        /// Only the JSON literals count; 1 or "true" in quotes is refused.
        /// </summary>
        private static bool ReadBool(JsonElement value, string name) => value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(name, value, "true or false"),
        };

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws its own exception on a non-number.
        /// It returns false for 1.5 or 3000000000, which then ends in WrongKind.
        /// </summary>
        private static int ReadInt(JsonElement value, string name) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : throw WrongKind(name, value, "a 32-bit integer");

        /// <summary>
        /// A number too large for a float, such as 1e99, can parse as infinity, so finiteness is
        /// checked separately.
        /// </summary>
        private static float ReadFloat(JsonElement value, string name) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw WrongKind(name, value, "a number");

        private static List<int> ReadIntList(JsonElement value, string name)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw WrongKind(name, value, "an array");
            }

            var list = new List<int>(value.GetArrayLength());
            foreach (var entry in value.EnumerateArray())
            {
                // One bad entry, even a null, rejects the whole list; order and repeated ids are
                // kept as stored.
                list.Add(ReadInt(entry, name));
            }

            return list;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so the switch arms and conditionals above
        /// can use it in throw expressions.
        /// </summary>
        private static JsonException WrongKind(string name, JsonElement value, string expected) =>
            new("\"" + name + "\" is " + value.ValueKind + ", not " + expected);
    }
}
