using System.Text.Json;
using System.Text.Json.Serialization;

namespace App;

/// <summary>
/// The readers of the kind, character and background files, made at compile time: a reflection-driven serializer
/// spends far longer learning these types on its first use than reading the files, and the files are read while
/// the main screen is already showing.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(StageObjectKind))]
[JsonSerializable(typeof(PlayerSpec))]
[JsonSerializable(typeof(BgSpec))]
internal sealed partial class StageObjectJson : JsonSerializerContext
{
}
