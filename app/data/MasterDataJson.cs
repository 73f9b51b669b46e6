using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace App;

/// <summary>
/// The stored form of the master tables: one JSON document per table, {"Items":[...]}, each row's members named
/// after its fields. Only fields take part; the rows' read-only properties are views, not data.
/// </summary>
internal static class MasterDataJson
{
    internal static readonly JsonSerializerOptions Options = CreateOptions();

    public static TTable Read<TTable>(string text)
        where TTable : class => JsonSerializer.Deserialize<TTable>(text, Options) ?? throw new JsonException("the document is null");

    public static string Write<TTable>(TTable table)
        where TTable : class => JsonSerializer.Serialize(table, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(static info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object)
            {
                return;
            }

            for (var i = info.Properties.Count - 1; i >= 0; i--)
            {
                if (info.Properties[i].AttributeProvider is not FieldInfo)
                {
                    info.Properties.RemoveAt(i);
                }
            }
        });

        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
        };
        options.Converters.Add(new StageDataJsonConverter());
        options.MakeReadOnly();
        return options;
    }
}
