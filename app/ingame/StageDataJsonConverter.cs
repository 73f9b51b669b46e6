using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>
/// Lets tables and save files hold a <see cref="StageData"/> as a nested value in its own text form. A value that
/// is not a stage reads as null (with the reason logged) so the holder can decide what to do with it.
/// </summary>
internal sealed class StageDataJsonConverter : JsonConverter<StageData>
{
    public override bool HandleNull => true;

    public override StageData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        if (document.RootElement.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var stage = StageData.Read(document.RootElement, out var reason);
        if (stage is null)
        {
            Debug.LogWarning("[StageData] Not a stage: " + reason + ".");
        }

        return stage;
    }

    public override void Write(Utf8JsonWriter writer, StageData? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        var sb = new StringBuilder();
        value.Write(sb);
        writer.WriteRawValue(sb.ToString(), skipInputValidation: true);
    }
}
